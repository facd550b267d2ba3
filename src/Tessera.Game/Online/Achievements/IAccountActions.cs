namespace Tessera.Game.Online.Achievements;

/// <summary>
/// What the achievement panels and the game-over screen ask of the account controller. Until one is
/// installed (<see cref="AccountActions.Use"/>), every call does nothing: offline and logged out, the
/// panels work from local data alone.
/// </summary>
public interface IAccountActions
{
    /// <summary>Uploads the profile and the achievement counters (a push point found work to do).</summary>
    void PushProfileAndCounters();

    /// <summary>Uploads the achievement counters alone (the friend level rose).</summary>
    void PushCounters();

    /// <summary>Starts the log-in (from the friend track's log-in item).</summary>
    void LogIn();

    /// <summary>Starts the log-in from the friend track's log-in item; that row is drawn again once the account's counters are in.</summary>
    void LogInFromAchievements();

    /// <summary>Invites friends to play (from a friend goal).</summary>
    void InviteFriends();
}

using Tessera.Game.Shell.MainMenu;

namespace Tessera.Game.Online.Account;

/// <summary>
/// The friend track's level from the number of friends who play, as a log-in's friends reply writes it: the
/// one rule the achievement panel's refresh uses too (1 for one to four, one more per five, at most the
/// track's last level), except that no friends leaves the stored level alone.
/// </summary>
public static class FriendLevel
{
    /// <summary>The level, or null for no friends (the stored level is then left alone).</summary>
    public static int? Of(int friends) => friends <= 0 ? null : AchievementLevel.FromFriends(friends);
}

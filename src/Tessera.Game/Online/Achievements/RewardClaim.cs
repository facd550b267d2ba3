using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Achievements;

/// <summary>
/// The buttons of an achievement item: claim the reward it shows, log in (the friend track's log-in item) or
/// invite friends (a friend goal). A claim takes the track's next reward only: an item that is no longer the
/// one at the claimed count (a second press before it went away) pays nothing.
/// </summary>
public sealed class RewardClaim : Behaviour
{
    public AchievementTrack? Track { get; set; }

    /// <summary>The board that shows the item; set when it is placed.</summary>
    public AchievementBoard? Board { get; set; }

    /// <summary>The item's position in its track's list, counted from 0.</summary>
    public int Position { get; set; }

    /// <summary>The level the item was shown for: the next item after a claim is chosen by it.</summary>
    public int Level { get; set; }

    public void Claim()
    {
        if (Track is not { } track || Board is not { } board || Owner.IsDestroyPending) return;
        int claimed = Prefs.Get(track.Claimed);
        if (claimed != Position || claimed >= Level || claimed >= track.Length) return;

        int claim = claimed + 1;
        Prefs.Set(track.Claimed, claim);
        Prefs.Set(Keys.TotalGems, Saturating.Add(Prefs.Get(Keys.TotalGems), track.Reward(claim)));
        Prefs.Set(Keys.ProfileUploadPending, 1);
        // The balance on the panel (the game-over popup has no refresh of its own) shows the diamonds paid.
        board.ShowGems();
        SoundManager.Instance(Runtime)?.PlayOneShot(Clips.Reward);

        Runtime.Destroy(Owner);
        AchievementItems.Show(board, track, Level);
        if (claim >= track.Length) AchievementProgress.Of(Runtime).Complete(track);
    }

    /// <summary>Remembers that the log-in began here, so the friend row is rebuilt once the account's data arrives.</summary>
    public void LogIn()
    {
        Prefs.Set(Keys.LoginFromAchievements, 1);
        AccountActions.Of(Runtime).LogInFromAchievements();
    }

    public void InviteFriends() => AccountActions.Of(Runtime).InviteFriends();
}

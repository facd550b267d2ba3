using Tessera.Game.Shell;
using Tessera.Game.Shell.MainMenu;
using Tessera.Platform;
using Tessera.Rules.Protocol;

namespace Tessera.Game.Online.Achievements;

/// <summary>
/// Fills the four track containers of an achievement board ("PanelBomb", "PanelClassic", "PanelRush",
/// "PanelFriend"): from the levels stored on this device, or from the levels the game server holds, always
/// against the claimed counts stored here.
/// </summary>
public static class AchievementFill
{
    /// <summary>A score track still at level 0 with a high score above 0 gets its level from that score.</summary>
    public static void DeriveMissingLevels(Runtime rt)
    {
        foreach (var track in AchievementTrack.ScoreTracks)
            if (rt.Prefs.Get(track.Level) == 0 && rt.Prefs.Get(track.Progress) > 0)
                AchievementLevel.Derive(rt, track.Progress, track.Level);
    }

    /// <summary>The score tracks from the stored levels; the friend track offers the log-in.</summary>
    public static void FromLocal(AchievementBoard board)
    {
        foreach (var track in AchievementTrack.ScoreTracks)
            AchievementItems.Show(board, track, board.Runtime.Prefs.Get(track.Level));
        AchievementItems.ShowLogIn(board);
    }

    /// <summary>
    /// The friend track again from its stored level: the account controller calls it once a log-in begun
    /// from the board ("loginInAchie") has brought the account's counters in.
    /// </summary>
    public static void RedrawFriendTrack(AchievementBoard board)
    {
        var friend = AchievementTrack.Friend;
        AchievementItems.Show(board, friend, board.Runtime.Prefs.Get(friend.Level));
    }

    /// <summary>
    /// Asks the game server for the player's four levels, as a request of <paramref name="asker"/>: the reply
    /// text goes to <paramref name="onReply"/> unless the asker's screen has gone by then.
    /// </summary>
    public static void RequestServerLevels(Behaviour asker, Action<string> onReply) =>
        ServerRequest.Send(asker, ProtocolRequests.GetLevels(asker.Runtime.Prefs.Get(Keys.UserId)), onReply);

    /// <summary>
    /// The tracks from the server's levels, read in the order friend, Survival, Classic, Time Attack. A field
    /// that is no number leaves its track's container as it was; a reply that ends early stops there and
    /// answers false (the caller then does not open a panel on it). A level this device has reached and not
    /// pushed yet (the game just played set it) counts: the server's is the higher one only until the next
    /// push, and the panel offers what the menu's badge counts.
    /// </summary>
    public static bool FromServer(AchievementBoard board, string? reply)
    {
        var r = ReplyLayouts.Levels.Read(reply);
        for (int i = 0; i < r.Count; i++)
        {
            if (!r.Has(i)) return false;
            var track = TrackOf(r.FieldAt(i));
            if (r.TryNumber(i, out var level))
                AchievementItems.Show(board, track, Math.Max(level, board.Runtime.Prefs.Get(track.Level)));
        }
        return true;
    }

    private static AchievementTrack TrackOf(CounterField level)
    {
        var key = ProtocolKeys.Of(level);
        foreach (var track in AchievementTrack.ServerOrder)
            if (track.Level == key) return track;
        throw new ArgumentOutOfRangeException(nameof(level), level, "no track keeps this level");
    }

    /// <summary>Takes the shown items away, as a closing panel does.</summary>
    public static void ClearAll(AchievementBoard board)
    {
        foreach (var track in AchievementTrack.ServerOrder) AchievementItems.Clear(board.Runtime, board.Container(track));
    }
}

using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Account;

/// <summary>
/// How values pulled from the game server meet the local ones: the larger wins, equal values change nothing.
/// A local value above the server's is marked to be sent back. Fields are read in index order; a field that
/// is no number is skipped, and a reply that ends before a field it needs stops there, with what it already
/// applied kept and nothing after it done (no mark reported, so no write follows).
/// </summary>
public static class ProfileMerge
{
    /// <summary>The profile reply's number fields 0–3, in order.</summary>
    public static readonly IntKey[] ProfileKeys = { Keys.TotalGems, Keys.HighScoreSurvival, Keys.HighScoreClassic, Keys.HighScoreTimeAttack };

    /// <summary>The achievement-counters reply's eight fields, in order.</summary>
    public static readonly IntKey[] CounterKeys =
    {
        Keys.FriendRewardsClaimed, Keys.FriendAchievementLevel, Keys.SurvivalRewardsClaimed, Keys.SurvivalAchievementLevel,
        Keys.ClassicRewardsClaimed, Keys.ClassicAchievementLevel, Keys.TimeAttackRewardsClaimed, Keys.TimeAttackAchievementLevel,
    };

    /// <summary>What the local side holds more of after a profile merge, to be sent back.</summary>
    public sealed record Marks(bool Diamonds, bool Survival, bool Classic, bool TimeAttack, bool Rated)
    {
        public bool Any => Diamonds || Survival || Classic || TimeAttack || Rated;
    }

    /// <summary>Merges a profile reply; null when the reply ended early (nothing to send back then).</summary>
    public static Marks? Profile(Preferences prefs, string reply)
    {
        var f = ServerReply.Fields(reply);
        var marked = new bool[ProfileKeys.Length];
        for (int i = 0; i < ProfileKeys.Length; i++)
        {
            if (f.Length <= i) return null;
            if (!ServerReply.TryNumber(f[i], out var server)) continue;
            int local = prefs.Get(ProfileKeys[i]);
            if (server < local) marked[i] = true;
            else if (server > local) prefs.Set(ProfileKeys[i], server);
        }
        if (f.Length <= 4) return null;
        bool rated = false;
        if (ServerReply.TryNumber(f[4], out var serverRated))
        {
            if (serverRated != 0) prefs.Set(Keys.Rated, serverRated);
            else if (prefs.Get(Keys.Rated) == 1) rated = true;
            else prefs.Set(Keys.Rated, 0);
        }
        return new Marks(marked[0], marked[1], marked[2], marked[3], rated);
    }

    /// <summary>
    /// Merges an achievement-counters reply; a counter the server holds less of sets "SaveToPost". False when
    /// the reply ended early.
    /// </summary>
    public static bool Counters(Preferences prefs, string reply)
    {
        var f = ServerReply.Fields(reply);
        for (int i = 0; i < CounterKeys.Length; i++)
        {
            if (f.Length <= i) return false;
            if (!ServerReply.TryNumber(f[i], out var server)) continue;
            if (server < prefs.Get(CounterKeys[i])) prefs.Set(Keys.ProfileUploadPending, 1);
            else prefs.Set(CounterKeys[i], server);
        }
        return true;
    }

    /// <summary>The local values that belong to the account: all back to nothing at a log-out.</summary>
    public static void WipeAccountValues(Preferences prefs)
    {
        prefs.Set(Keys.UserId, "");
        IntKey[] wiped =
        {
            Keys.TotalGems, Keys.HighScoreClassic, Keys.HighScoreSurvival, Keys.HighScoreTimeAttack, Keys.Rated,
            Keys.ClassicAchievementLevel, Keys.SurvivalAchievementLevel, Keys.TimeAttackAchievementLevel,
            Keys.SurvivalRewardsClaimed, Keys.ClassicRewardsClaimed, Keys.TimeAttackRewardsClaimed,
            Keys.FriendAchievementLevel, Keys.FriendRewardsClaimed,
        };
        foreach (var k in wiped) prefs.Set(k, 0);
    }
}

using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Rules.Protocol;

namespace Tessera.Game.Online.Account;

/// <summary>
/// How values pulled from the game server meet the local ones: the larger wins, equal values change nothing.
/// A local value above the server's is marked to be sent back. Fields are read in index order; a field that
/// is no number is skipped, and a reply that ends before a field it needs stops there, with what it already
/// applied kept and nothing after it done (no mark reported, so no write follows).
/// </summary>
public static class ProfileMerge
{
    /// <summary>The keys of the profile reply's number fields, by index (the rate flag, last, is <see cref="Keys.Rated"/>).</summary>
    public static readonly IntKey[] ProfileKeys =
        [.. ReplyLayouts.Profile.Order.Where(f => f != ProfileField.Rated).Select(ProtocolKeys.Of)];

    /// <summary>The keys of the achievement-counters reply's eight fields, by index.</summary>
    public static readonly IntKey[] CounterKeys = [.. ReplyLayouts.Counters.Order.Select(ProtocolKeys.Of)];

    /// <summary>What the local side holds more of after a profile merge, to be sent back.</summary>
    public sealed record Marks(bool Diamonds, bool Survival, bool Classic, bool TimeAttack, bool Rated)
    {
        public bool Any => Diamonds || Survival || Classic || TimeAttack || Rated;
    }

    /// <summary>Merges a profile reply; null when the reply ended early (nothing to send back then).</summary>
    public static Marks? Profile(Preferences prefs, string reply)
    {
        var r = ReplyLayouts.Profile.Read(reply);
        var marked = new bool[r.Count];
        for (int i = 0; i < r.Count; i++)
        {
            if (!r.Has(i)) return null;
            if (!r.TryNumber(i, out var server)) continue;
            var field = r.FieldAt(i);
            marked[i] = field == ProfileField.Rated ? MergeRated(prefs, server) : MergeLarger(prefs, ProtocolKeys.Of(field), server);
        }
        bool M(ProfileField f) => marked[ReplyLayouts.Profile.IndexOf(f)];
        return new Marks(M(ProfileField.Diamonds), M(ProfileField.SurvivalScore), M(ProfileField.ClassicScore),
            M(ProfileField.TimeAttackScore), M(ProfileField.Rated));
    }

    /// <summary>The larger value stays; true when it is the local one, to be sent back.</summary>
    private static bool MergeLarger(Preferences prefs, IntKey key, int server)
    {
        int local = prefs.Get(key);
        if (server > local) prefs.Set(key, server);
        return server < local;
    }

    /// <summary>A rating the server knows of is taken; one only this device knows of is sent back.</summary>
    private static bool MergeRated(Preferences prefs, int server)
    {
        if (server != 0) prefs.Set(Keys.Rated, server);
        else if (prefs.Get(Keys.Rated) == 1) return true;
        else prefs.Set(Keys.Rated, 0);
        return false;
    }

    /// <summary>
    /// Merges an achievement-counters reply; a counter the server holds less of sets "SaveToPost". False when
    /// the reply ended early.
    /// </summary>
    public static bool Counters(Preferences prefs, string reply)
    {
        var r = ReplyLayouts.Counters.Read(reply);
        for (int i = 0; i < r.Count; i++)
        {
            if (!r.Has(i)) return false;
            if (!r.TryNumber(i, out var server)) continue;
            var key = ProtocolKeys.Of(r.FieldAt(i));
            if (server < prefs.Get(key)) prefs.Set(Keys.ProfileUploadPending, 1);
            else prefs.Set(key, server);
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

/*
 * Checks how account values pulled from the server are folded into the local preferences, and
 * which of them are then marked to be sent back. A test builds an in-memory `Preferences`, sets
 * the local side, passes a `</next>`-joined reply to `ProfileMerge`, then reads the preferences
 * and the result. `Profile` reports its marks in the object it returns, whereas `Counters` records
 * a local lead in `ProfileUploadPending`. The last test holds the two ways of turning friends into
 * a level to the same answers.
 */
using Tessera.Game.Online.Account;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Tests.Online.Account;

/// <summary>The merge of pulled values: the larger wins, a local lead is marked to go back, short replies stop where they end.</summary>
public sealed class ProfileMergeTests
{
    private static Preferences NewPrefs() => new(new MemoryPreferenceStorage());

    /// <summary>
    /// Fields are read by position, so the order of the arguments is the order in which the merge
    /// sees them.
    /// </summary>
    private static string Reply(params object[] fields) => string.Join("</next>", fields);

    [Theory]
    // field, local, server → local after, marked
    [InlineData(0, 80, 50, 80, true)]
    [InlineData(0, 50, 80, 80, false)]
    [InlineData(0, 70, 70, 70, false)]
    [InlineData(1, 300, 120, 300, true)]
    [InlineData(1, 0, 120, 120, false)]
    [InlineData(2, 900, 901, 901, false)]
    [InlineData(2, 901, 900, 901, true)]
    [InlineData(3, 40, 0, 40, true)]
    [InlineData(3, 0, 40, 40, false)]
    public void Each_number_of_the_profile_keeps_the_larger_and_marks_a_local_lead(int field, int local, int server, int after, bool marked)
    {
        var p = NewPrefs();
        var key = ProfileMerge.ProfileKeys[field];
        p.Set(key, local);
        // The other fields are 0 on both sides, a tie that marks nothing, so `m.Any` can only come
        // from the field under test.
        var values = new object[] { 0, 0, 0, 0, 0 };
        values[field] = server;
        var m = ProfileMerge.Profile(p, Reply(values))!;
        Assert.Equal(after, p.Get(key));
        Assert.Equal(marked, new[] { m.Diamonds, m.Survival, m.Classic, m.TimeAttack }[field]);
        Assert.Equal(marked, m.Any);
    }

    [Theory]
    // server, local → local after, marked
    [InlineData(1, 0, 1, false)]
    [InlineData(1, 1, 1, false)]
    [InlineData(0, 1, 1, true)]
    [InlineData(0, 0, 0, false)]
    [InlineData(0, 7, 0, false)]
    public void The_rate_flag_takes_a_set_server_flag_and_sends_back_a_local_one(int server, int local, int after, bool marked)
    {
        var p = NewPrefs();
        p.Set(Keys.Rated, local);
        // Only a local 1 is sent back: a local 7 against a server 0 becomes 0 and is not marked.
        var m = ProfileMerge.Profile(p, Reply(0, 0, 0, 0, server))!;
        Assert.Equal(after, p.Get(Keys.Rated));
        Assert.Equal(marked, m.Rated);
    }

    [Fact]
    public void A_short_profile_reply_applies_what_it_has_and_asks_for_no_write()
    {
        var p = NewPrefs();
        // The trailing separator leaves an empty third field. The two numbers before it are still
        // stored, but the null result means the caller has no marks to act on.
        Assert.Null(ProfileMerge.Profile(p, "5</next>7</next>"));
        Assert.Equal(5, p.Get(Keys.TotalGems));
        Assert.Equal(7, p.Get(Keys.HighScoreSurvival));
        Assert.Null(ProfileMerge.Profile(NewPrefs(), ""));

        var q = NewPrefs();
        q.Set(Keys.TotalGems, 9);
        // A field that is not a number is skipped without ending the merge: the local 9 stays
        // unmarked and the 500 after it is still stored.
        var m = ProfileMerge.Profile(q, Reply("abc", 500, 0, 0, 0))!;
        Assert.Equal(9, q.Get(Keys.TotalGems));
        Assert.Equal(500, q.Get(Keys.HighScoreSurvival));
        Assert.False(m.Diamonds);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void Each_counter_keeps_the_larger_and_a_local_lead_marks_the_push(int field)
    {
        var key = ProfileMerge.CounterKeys[field];
        var behind = NewPrefs();
        behind.Set(key, 5);
        var server = new object[] { 0, 0, 0, 0, 0, 0, 0, 0 };
        // One reply serves both directions: 3 is behind a local 5, which stays and sets the
        // pending flag, and ahead of a local 2, which is replaced without setting it.
        server[field] = 3;
        Assert.True(ProfileMerge.Counters(behind, Reply(server)));
        Assert.Equal(5, behind.Get(key));
        Assert.Equal(1, behind.Get(Keys.ProfileUploadPending));

        var ahead = NewPrefs();
        ahead.Set(key, 2);
        Assert.True(ProfileMerge.Counters(ahead, Reply(server)));
        Assert.Equal(3, ahead.Get(key));
        Assert.Equal(0, ahead.Get(Keys.ProfileUploadPending));
    }

    [Fact]
    public void An_empty_counters_reply_changes_nothing()
    {
        var p = NewPrefs();
        p.Set(Keys.ClassicAchievementLevel, 4);
        Assert.False(ProfileMerge.Counters(p, ""));
        Assert.Equal(4, p.Get(Keys.ClassicAchievementLevel));
        Assert.Equal(0, p.Get(Keys.ProfileUploadPending));
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    [InlineData(104, 21)]
    [InlineData(105, 21)] // the track has 21 levels: the log-in caps as the panel's refresh does
    [InlineData(1000, 21)]
    public void Friend_levels(int friends, int? level)
    {
        // A new level starts at 1 friend and then at every fifth, so 104 gives 104 / 5 + 1 = 21,
        // and 105 would give 22 without the cap. No friends is null here but 0 in the menu's
        // version, hence the `?? 0` below.
        Assert.Equal(level, FriendLevel.Of(friends));
        Assert.Equal(level ?? 0, Tessera.Game.Shell.MainMenu.AchievementLevel.FromFriends(friends));
    }
}

/*
 * Checks the names, numbers and high scores of the logged events, and the counters in the
 * preferences that supply the numbers. A test stores a counter, calls one EventLog method, then
 * compares the logged events as one string and reads the counter back. Start and end events raise
 * the counter first and use the new value, while a leave event logged alone uses the stored value
 * unchanged.
 */
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Shell;

public class EventLogTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so counters and events do not
    /// carry over from one case to the next.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private Runtime Rt => _host.Runtime;

    /// <summary>
    /// Taking the events also empties the list, so a second call returns only what was logged in
    /// between. Joining them makes one comparison cover order, count and parameters.
    /// </summary>
    private string Events() => string.Join(" | ", _host.TakeEvents());

    public static TheoryData<IntKey, string, int, string> StartEvents => new()
    {
        { Keys.ClassicStarts, "classic_start_", 4, "classic_start_5" },
        { Keys.ClassicStarts, "classic_start_", 0, "classic_start_1" },
        { Keys.SurvivalStarts, "bomb_start_", 9, "bomb_start_10" },
        { Keys.TimeAttackStarts, "rush_start_", 41, "rush_start_42" },
    };

    [Theory]
    [MemberData(nameof(StartEvents))]
    public void A_start_event_takes_its_number_from_the_counter_after_incrementing_it(IntKey counter, string stem, int before, string expected)
    {
        // With 9 stored, the call writes 10, returns 10 and logs "bomb_start_10"; the three checks
        // below must agree on that number.
        Rt.Prefs.Set(counter, before);
        int n = EventLog.LogNumbered(Rt, counter, stem);
        Assert.Equal(before + 1, n);
        Assert.Equal(before + 1, Rt.Prefs.Get(counter));
        Assert.Equal(expected, Events()); // no parameter
    }

    public static TheoryData<IntKey, IntKey, string> EndEvents => new()
    {
        { Keys.ClassicEnds, Keys.HighScoreClassic, "classic_end_7 highscore=250" },
        { Keys.SurvivalEnds, Keys.HighScoreSurvival, "bomb_end_7 highscore=250" },
        { Keys.TimeAttackEnds, Keys.HighScoreTimeAttack, "rush_end_7 highscore=250" },
    };

    [Theory]
    [MemberData(nameof(EndEvents))]
    public void An_end_event_carries_the_mode_high_score_as_it_stands(IntKey counter, IntKey highScore, string expected)
    {
        Rt.Prefs.Set(counter, 6);
        // The score is stored under the mode's own key and only the key is passed on, so 250 in
        // the event shows that the right preference was read.
        Rt.Prefs.Set(highScore, 250);
        EventLog.LogEnd(Rt, counter, highScore);
        Assert.Equal(expected, Events());
        Assert.Equal(7, Rt.Prefs.Get(counter));
    }

    [Theory]
    [InlineData("classic_end", 4, "classic_end_5 highscore=120 | classic_leave_5 highscore=120")]
    [InlineData("bomb_end", 0, "bomb_end_1 highscore=120 | bomb_leave_1 highscore=120")]
    [InlineData("rush_end", 12, "rush_end_13 highscore=120 | rush_leave_13 highscore=120")]
    public void Leaving_a_game_logs_the_end_event_then_the_leave_event_with_the_same_number(string counter, int before, string expected)
    {
        // Attribute arguments must be constants, so the row names the counter and the key is found
        // by that name. Single throws if the name is unknown or used twice.
        var key = Keys.AllInts.Single(k => k.Name == counter);
        Rt.Prefs.Set(key, before);
        // The counter rises once for the pair: 4 becomes 5 and both events carry 5. The score is
        // passed in as a value here, not read through a key.
        EventLog.LogEndAndLeave(Rt, key, 120);
        Assert.Equal(expected, Events());
        Assert.Equal(before + 1, Rt.Prefs.Get(key));
    }

    [Fact]
    public void The_leave_only_variant_uses_the_counter_as_it_stands_and_leaves_it_alone()
    {
        Rt.Prefs.Set(Keys.ClassicEnds, 5);
        EventLog.LogLeave(Rt, Keys.ClassicEnds, 80);
        Assert.Equal("classic_leave_5 highscore=80", Events());
        Assert.Equal(5, Rt.Prefs.Get(Keys.ClassicEnds));
    }

    [Fact]
    public void Plain_events_carry_no_parameter_and_the_counters_are_saved()
    {
        EventLog.Log(Rt, "open_shop_AP");
        EventLog.LogNumbered(Rt, Keys.ClassicStarts, "classic_start_");
        // The storage is inspected only after a frame has run, which gives the raised counter its
        // chance to be written out.
        _host.Frame();
        Assert.Equal("open_shop_AP | classic_start_1", Events());
        Assert.Equal(1, ((MemoryPreferenceStorage)_host.Storage).Data.Ints["ClassicStart"]);
    }
}

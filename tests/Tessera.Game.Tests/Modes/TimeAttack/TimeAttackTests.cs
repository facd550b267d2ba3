/*
 * Checks the TimeAttack clock: when it ticks, what refills, halts or pauses it, and how it leads
 * to the revive offer. The tests run frames on the headless host and watch the countdown label,
 * while the seconds themselves live in the session and only reach the label at a tick. A count of
 * pieces that fit nowhere, also kept in the session, halts the clock at 3 until a pointer release
 * sets it to 0. The last test covers the diamonds planted by drop count.
 */
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Modes.TimeAttack;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Modes.TimeAttack;

public class TimeAttackTests
{
    private static ModeGame Game(int gems = 0) =>
        new(GameModes.TimeAttack, p => p.Set(Keys.TotalGems, gems), new TopRandom());

    private static string Clock(ModeGame g) => g.Text("TextCountDown");

    // The clock's seconds are the session's; the label only shows them.
    private static void SetClock(ModeGame g, string value)
    {
        // Both the session and the label are written: NextTick detects a tick by a change of
        // label, so a stale label would pass for one.
        GameSession.Of(g.Rt).TimeAttack.Seconds = int.Parse(value);
        TimeAttackClock.Show(g.Rt.Find("TextCountDown"), int.Parse(value));
    }

    /// <summary>Runs frames until the clock label changes (at most 3 s); returns the new value.</summary>
    private static string NextTick(ModeGame g)
    {
        var before = Clock(g);
        // 180 frames are 3 s at 60 frames a second. If the clock stands still the old value comes
        // back, and the caller's comparison fails instead of the loop hanging.
        for (int i = 0; i < 180 && Clock(g) == before; i++) g.Host.Frame();
        return Clock(g);
    }

    /// <summary>
    /// Counts the offers by name in the whole scene, which shows a second panel that a null check
    /// on one panel would miss.
    /// </summary>
    private static int Panels(ModeGame g) => g.Rt.Hierarchy().Count(o => o.Name == "Rivivepanel(Clone)");

    /// <summary>Row 0 full but cell 9; an I1 there clears it.</summary>
    private static void Clear(ModeGame g)
    {
        // The completed row empties again, so this can be called several times in a row.
        g.Run("fill 0-8", "tray I1 I1 I1", "drag 1 9");
    }

    [Fact]
    public void Untouched_the_clock_reaches_0_on_its_thirtieth_tick_and_opens_the_offer()
    {
        var g = Game();
        Assert.Equal("30", Clock(g));
        var seen = new List<string>();
        for (int tick = 1; tick <= 30; tick++)
        {
            seen.Add(NextTick(g));
            // The offer may open only with the thirtieth tick, so each earlier one must leave no
            // panel.
            if (tick < 30) Assert.Null(g.Panel);
        }
        // The start value 30 was already on the label, so the thirty ticks show 29 down to 0.
        Assert.Equal(Enumerable.Range(0, 30).Reverse().Select(i => i.ToString()), seen);
        Assert.NotNull(g.Panel);
        Assert.Equal("5", g.Text("RiviveDiamond"));
        Assert.Equal(ScreenNames.ReviveOffer, g.Screen);
        Assert.Equal(1, g.Prefs.Get(Keys.MusicStoppedAtGameEnd));
        // It goes on below zero while the offer is open.
        Assert.Equal("-1", NextTick(g));
        Assert.Equal("-2", NextTick(g));
        Assert.Equal(1, Panels(g));
    }

    [Fact]
    public void The_label_shows_the_clock_and_a_changed_label_does_not_change_it()
    {
        var g = Game();
        Assert.Equal("29", NextTick(g));
        // Only the label is overwritten. The next tick shows 28, one less than the session's 29,
        // and not 2.
        g.Rt.Find("TextCountDown")!.Text!.Value = "3";
        Assert.Equal("28", NextTick(g));
        Assert.Equal(28, GameSession.Of(g.Rt).TimeAttack.Seconds);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)] // several clears between two ticks refill once
    public void A_clear_refills_the_clock_at_its_next_tick(int clears)
    {
        var g = Game();
        // Waiting for a tick first leaves nearly a full second for the clears below, so they land
        // between two ticks.
        NextTick(g);
        SetClock(g, "7");
        for (int i = 0; i < clears; i++) Clear(g);
        Assert.Equal("7", Clock(g)); // within the same second
        Assert.Equal("30", NextTick(g));
        Assert.Equal("29", NextTick(g));
    }

    [Fact]
    public void The_clock_ticks_once_per_second_of_game_time()
    {
        var g = Game();
        // The first tick lines the count up with a tick, so each measured span is a whole second.
        NextTick(g);
        for (int tick = 0; tick < 3; tick++)
        {
            var before = Clock(g);
            int frames = 0;
            for (; frames < 180 && Clock(g) == before; frames++) g.Host.Frame();
            Assert.InRange(frames, 59, 62); // a second is 60 frames; the tick lands on the fixed step after it
        }
    }

    [Fact]
    public void One_or_two_pieces_that_fit_nowhere_do_not_halt_the_clock()
    {
        var g = Game();
        // After the I1 lands on 0, cells 1, 10 and 11 are left: the I52 fits nowhere, the I1 fits.
        g.Run("fill 0-99", "empty 0,1,10,11", "tray I1 I52 I1", "drag 1 0");
        // Fewer than three pieces are without a place, so the clock has to keep running; the two
        // ticks below show that it does.
        Assert.InRange(GameSession.Of(g.Rt).TimeAttack.PiecesFittingNowhere, 1, 2);
        var before = Clock(g);
        Assert.NotEqual(before, NextTick(g));
        Assert.NotEqual(Clock(g), NextTick(g));
    }

    [Fact]
    public void A_no_fit_game_over_halts_the_clock_until_a_pointer_release_and_one_offer_stays_open()
    {
        var g = Game();
        SetClock(g, "3");
        g.Lose();
        // Three is the count that halts the clock, unlike the one or two in the test above.
        Assert.Equal(3, GameSession.Of(g.Rt).TimeAttack.PiecesFittingNowhere);
        g.Step(0.9);
        Assert.Equal("3", Clock(g));

        g.Run("press 360 700", "release 360 700"); // a tap on the panel
        // The release zeroes the count even though it places no piece, and the clock goes on from
        // 3.
        Assert.Equal(0, GameSession.Of(g.Rt).TimeAttack.PiecesFittingNowhere);
        Assert.Equal("2", NextTick(g));
        Assert.Equal("1", NextTick(g));
        Assert.Equal("0", NextTick(g));
        // The clock reached 0 under the open offer: no second end sequence.
        Assert.Equal(1, Panels(g));
        Assert.Equal(1, g.Session.ReviveOffers);
        Assert.Equal("-1", NextTick(g));
    }

    [Fact]
    public void Pausing_stops_the_clock_where_it_stands()
    {
        var g = Game();
        NextTick(g);
        g.Click("BtnPause");
        var at = Clock(g);
        g.Step(3);
        Assert.Equal(at, Clock(g));
        g.Click("BtnResume");
        // The next tick takes exactly one second off, so the 3 s spent in the pause were not
        // charged.
        Assert.Equal((int.Parse(at) - 1).ToString(), NextTick(g));
    }

    [Fact]
    public void The_shop_stops_the_clock_too()
    {
        var g = Game();
        NextTick(g);
        g.Click("BtnShop");
        g.Step(0.3);
        var at = Clock(g);
        g.Step(3);
        Assert.Equal(at, Clock(g));
        g.Click("BtnCloseShop");
        // 1.1 s is longer than one tick, so a clock that runs again must have moved.
        g.Step(1.1);
        Assert.NotEqual(at, Clock(g));
    }

    [Theory]
    [InlineData("BtnReviveDiamond")]
    [InlineData("ViewAdsBtn")]
    public void A_revive_after_the_clock_ran_out_refills_it_and_it_ticks_on(string control)
    {
        // The 5 gems cover the price of 5 that the first offer shows, so the diamond case can pay.
        var g = Game(gems: 5);
        // Starting from 1, a single tick reaches 0 and opens the offer.
        SetClock(g, "1");
        NextTick(g);
        Assert.NotNull(g.Panel);
        Assert.Equal("-1", NextTick(g));
        Assert.Equal("-2", NextTick(g));
        Assert.Equal("-3", NextTick(g));
        g.Click(control);
        g.Host.Frame();
        // The revive refills at once from -3, without waiting for a tick as a line clear does.
        Assert.Equal("30", Clock(g));
        Assert.Equal("29", NextTick(g));
        // 8 s outlast the offer's countdown, so a countdown left running after the revive would
        // have changed the scene.
        g.Step(8);
        Assert.Equal(SceneNames.GameplayTimeAttack, g.Rt.CurrentScene);
    }

    [Fact]
    public void A_game_lost_on_no_fit_with_no_release_after_holds_the_next_game_s_clock_until_its_first_release()
    {
        var g = Game();
        g.Lose();
        g.Step(7.5); // the countdown runs out untouched
        Assert.Equal(SceneNames.GameOver, g.Rt.CurrentScene);
        // The count outlives the change of scene because nothing was released, and the next game
        // starts with it.
        Assert.Equal(3, GameSession.Of(g.Rt).TimeAttack.PiecesFittingNowhere);

        GameLoader.OpenMode(g.Rt, GameModes.TimeAttack);
        for (int i = 0; i < 10; i++) g.Host.Frame();
        Assert.Equal(SceneNames.GameplayTimeAttack, g.Rt.CurrentScene);
        g.Step(3);
        // The new clock has its full 30 but does not move for 3 s; the release below starts it.
        Assert.Equal("30", Clock(g));
        g.Run("press 360 700", "release 360 700");
        Assert.Equal("29", NextTick(g));
    }

    [Fact]
    public void Every_tenth_drop_plants_a_diamond_that_pays_one_when_cleared()
    {
        var g = Game(gems: 1);
        // Nine cells of row 0 and then cell 20: row 0 is never completed, so no planting or
        // clearing disturbs the count of ten.
        int[] spots = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 20 };
        foreach (var s in spots)
        {
            Assert.Empty(g.Rt.FindAllWithTag(BoardCells.Diamond));
            g.DropI1(s);
        }
        var diamond = Assert.Single(g.Rt.FindAllWithTag(BoardCells.Diamond));
        Assert.Equal("diamond", diamond.Image!.Sprite!.Name);

        // The diamond sits on one of the filled cells, in row 0 or row 2. Filling that row up to
        // its last open cell lets one more drop clear it.
        int row = BoardCells.NumberOf(diamond.Name) / 10;
        var open = Enumerable.Range(row * 10, 10).Where(n => g.Cell(n).Tag == BoardCells.EmptySlot).ToList();
        foreach (var n in open.Take(open.Count - 1)) g.Run($"fill {n}");
        g.DropI1(open[^1]);
        // One gem at the start plus one for the diamond.
        Assert.Equal(2, g.Prefs.Get(Keys.TotalGems));
    }
}

/*
 * Takes lost games through the revive offer: paying with diamonds, watching a video, visiting the
 * shop, declining, or letting the countdown run out. Most tests begin with Lost, which leaves an
 * open panel, then press a control and step the host's time. They read the outcome from
 * preferences, events, the screen name and the board, and AssertPlayGoesOn holds the checks shared
 * by successful revives. The order of steps matters, since a video result needs another frame and
 * a used panel stays for about a second. The first offer of a game costs 5 diamonds and the second
 * 10.
 */
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Modes;
using Tessera.Game.Modes.Revive;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Modes.Revive;

public class ReviveTests
{
    /// <summary>
    /// Preferences are set before the game starts, and TopRandom is needed for Lose to leave
    /// nothing that fits. The events so far are drained at the end, so a later Events call returns
    /// just what the test itself caused.
    /// </summary>
    private static ModeGame Lost(string mode, int gems = 0, Action<Preferences>? prefs = null, Action<ModeGame>? beforeDrop = null)
    {
        var g = new ModeGame(mode, p => { p.Set(Keys.TotalGems, gems); prefs?.Invoke(p); }, new TopRandom());
        g.Lose(beforeDrop == null ? null : () => beforeDrop(g));
        Assert.NotNull(g.Panel);
        g.Step(0.3); // the card has popped in
        g.Events();
        return g;
    }

    /// <summary>
    /// Lose fills the cells below 70, so a revive must empty exactly rows 70-99 and leave the rest
    /// occupied. The panel has to be gone after 1.1 s, and the further 7 s outlast a full
    /// countdown, which shows that the old one no longer ends the game.
    /// </summary>
    private static void AssertPlayGoesOn(ModeGame g)
    {
        Assert.Equal(ScreenNames.Playing, g.Screen);
        Assert.Equal(1, g.Rt.Clock.TimeScale);
        Assert.Equal(0, g.Prefs.Get(Keys.MusicStoppedAtGameEnd));
        for (int n = 70; n <= 99; n++) Assert.Equal(BoardCells.EmptySlot, g.Cell(n).Tag);
        Assert.All(Enumerable.Range(0, 70), n => Assert.NotEqual(BoardCells.EmptySlot, g.Cell(n).Tag));
        g.AssertCountersMatchTags();
        for (int k = 1; k <= 3; k++)
            Assert.All(g.Rt.FindWithTag(Tray.TagOf(k))!.Descendants(), o => Assert.Equal(Rgba.White, o.Image!.Color));
        g.Step(1.1);
        Assert.Null(g.Panel);
        g.Step(7);
        Assert.NotEqual(SceneNames.GameOver, g.Rt.CurrentScene);
    }

    [Fact]
    public void No_drop_is_taken_behind_an_open_offer()
    {
        // The clock running out opens the offer on a board with room to spare.
        var g = new ModeGame(GameModes.TimeAttack, random: new TopRandom());
        // One second left on the clock opens the offer without filling the board, so cell 0 is
        // free and a refused drop can be blamed on the offer alone. The frame limit keeps the loop
        // from running forever if no panel appears.
        g.Session.TimeAttack.Seconds = 1;
        for (int i = 0; i < 120 && g.Panel == null; i++) g.Host.Frame();
        Assert.NotNull(g.Panel);
        g.Run("tray I1 I1 I1", "drag 1 0");
        Assert.Equal(0, g.Session.Score);
        Assert.Equal(BoardCells.EmptySlot, g.Cell(0).Tag);
        Assert.NotNull(g.Rt.FindWithTag(Tray.TagOf(1)));
        Assert.Equal(ScreenNames.ReviveOffer, g.Screen);
    }

    [Theory]
    [InlineData(GameModes.Classic, "classic_continue")]
    [InlineData(GameModes.Survival, "bomb_continue")]
    [InlineData(GameModes.TimeAttack, "rush_continue")]
    public void Exactly_enough_diamonds_revive_and_leave_none(string mode, string continueEvent)
    {
        var g = Lost(mode, gems: 5);
        Assert.Equal("5", g.Text("RiviveDiamond"));
        // Sounds from the loss are thrown away here, so the music start found below must come from
        // the revive.
        g.Host.TakeSounds();
        g.Click("BtnReviveDiamond");

        Assert.Equal(0, g.Prefs.Get(Keys.TotalGems));
        Assert.Equal("0", g.Text("TotalGems"));
        Assert.Equal(1, g.Prefs.Get(Keys.ProfileUploadPending));
        Assert.Contains(continueEvent, g.Events());
        Assert.Contains(g.Host.TakeSounds(), s => s.Source == "music" && s.Op == "play");
        if (mode == GameModes.TimeAttack) Assert.Equal("30", g.Text("TextCountDown"));
        AssertPlayGoesOn(g);
    }

    [Fact]
    public void The_revive_fade_is_slower_than_a_clear_and_spares_a_refilled_cell()
    {
        var g = Lost(GameModes.Classic, gems: 5);
        g.Click("BtnReviveDiamond");
        Assert.Equal("effect1", g.Image(70));
        g.Rt.Destroy(g.Panel); // the fade does not depend on the panel (a new offer may replace it early)
        // The fade is sampled on both sides of its steps: effect1 still at 0.45 s, effect2 at 0.55
        // s and the empty element0 at 0.75 s.
        g.Step(0.45);
        Assert.Equal("effect1", g.Image(70));
        // Cell 71 is made full in mid-fade. The remaining steps must pass over it, so it keeps
        // element3 while its neighbour 70 goes on to element0.
        g.Rt.Find("X71")!.Tag = BoardCells.FullSlot; // a piece landed there meanwhile
        g.Cell(71).Image!.Sprite = g.Session.CellImages[3];
        g.Step(0.1);
        Assert.Equal("effect2", g.Image(70));
        g.Step(0.2);
        Assert.Equal("element0", g.Image(70));
        Assert.Equal("element3", g.Image(71));
    }

    [Fact]
    public void Too_few_diamonds_open_the_revive_shop_and_the_offer_then_waits()
    {
        // Four diamonds are one short of the price, so the press opens the shop and takes nothing.
        var g = Lost(GameModes.Classic, gems: 4);
        g.Click("BtnReviveDiamond");

        Assert.NotNull(g.Rt.Find("Shop1(Clone)"));
        Assert.Equal(ScreenNames.ReviveShop, g.Screen);
        Assert.Contains("show_shop_classic_saveMe", g.Events());
        Assert.Equal(4, g.Prefs.Get(Keys.TotalGems));
        g.Step(0.5);
        Assert.Equal(0, g.Rt.Clock.TimeScale);

        g.Click("BtnCloseShop");
        g.Step(0.2);
        Assert.Null(g.Rt.Find("Shop1(Clone)"));
        Assert.Equal(ScreenNames.ReviveOffer, g.Screen);
        var shown = g.Text("Countdown");
        // Eight seconds would exhaust a running countdown. The same digit afterwards shows that it
        // stays halted once the shop has been opened, even with the shop closed again.
        g.Step(8);
        Assert.NotNull(g.Panel);
        Assert.Equal(shown, g.Text("Countdown"));
        Assert.Equal(SceneNames.Gameplay, g.Rt.CurrentScene);
    }

    [Fact]
    public void A_finished_video_revives_for_free_once_a_game()
    {
        var g = Lost(GameModes.Classic, gems: 2);
        g.Click("ViewAdsBtn");
        // The pending mark is set by the press and cleared by the finished result, so it can be
        // seen just between the click and the next frame.
        Assert.Equal(1, g.Prefs.Get(Keys.VideoRevivePending));
        g.Host.Frame(); // the result comes one frame after the showing

        Assert.Equal(new[] { "rewardedVideo" }, g.Host.Video.Shown);
        Assert.Equal(1, g.Prefs.Get(Keys.VideoReviveUsed));
        Assert.Equal(0, g.Prefs.Get(Keys.VideoRevivePending));
        Assert.Equal(2, g.Prefs.Get(Keys.TotalGems));
        Assert.Contains("continue_with_Ads", g.Events());
        AssertPlayGoesOn(g);

        // The next offer of this game asks 10 and has no video.
        g.Lose();
        g.Host.Frame();
        // The price follows the number of offers, not the diamonds spent: the first revive was
        // free, yet this one costs 10.
        Assert.Equal("10", g.Text("RiviveDiamond"));
        Assert.False(g.PanelPart("ViewAdsBtn").ActiveInHierarchy);
    }

    [Theory]
    [InlineData(AdResult.Skipped, "warning: The ad was skipped before reaching the end.")]
    [InlineData(AdResult.Failed, "error: The ad failed to be shown.")]
    public void A_video_that_does_not_finish_leaves_the_offer_waiting(AdResult result, string line)
    {
        var g = Lost(GameModes.Classic, gems: 0);
        g.Host.Video.NextResult = result;
        g.Click("ViewAdsBtn");
        g.Host.Frame();

        Assert.Contains(line, ((ListLog)g.Host.Log).Lines);
        // An unfinished video leaves the pending mark at 1 but does not use up the game's one
        // video revive, so the control can be pressed again below.
        Assert.Equal(1, g.Prefs.Get(Keys.VideoRevivePending));
        Assert.Equal(0, g.Prefs.Get(Keys.VideoReviveUsed));
        g.Step(8);
        Assert.NotNull(g.Panel);
        Assert.Equal(SceneNames.Gameplay, g.Rt.CurrentScene);

        // Still offered on the next panel of the same game; the stuck "PressAds" keeps that countdown silent.
        g.Host.Video.NextResult = AdResult.Finished;
        g.Click("ViewAdsBtn");
        g.Host.Frame();
        g.Step(1.2);
        g.Lose();
        g.Host.Frame();
        Assert.False(g.PanelPart("ViewAdsBtn").ActiveInHierarchy); // a video was watched now
    }

    [Fact]
    public void The_video_is_not_offered_when_none_is_ready()
    {
        var g = new ModeGame(GameModes.Classic, random: new TopRandom());
        // Readiness is switched off before the loss, because the panel opens during Lose. That is
        // why this test does not go through the Lost helper.
        g.Host.Video.Ready = false;
        g.Lose();
        g.Host.Frame();
        Assert.False(g.PanelPart("ViewAdsBtn").ActiveInHierarchy);
        Assert.True(g.PanelPart("BtnReviveDiamond").ActiveInHierarchy);
    }

    [Fact]
    public void The_video_control_after_the_countdown_showed_0_does_nothing()
    {
        var g = Lost(GameModes.Classic);
        // Just the label is changed while the real countdown has barely begun, so the press is
        // refused because of the digit shown.
        g.Rt.Find("Countdown")!.Text!.Value = "0";
        g.Click("ViewAdsBtn");
        Assert.Equal(0, g.Prefs.Get(Keys.VideoRevivePending));
        Assert.Empty(g.Host.Video.Shown);
    }

    [Fact]
    public void The_second_offer_of_a_game_costs_10_after_a_diamond_revive()
    {
        // Fifteen diamonds cover 5 and then 10 exactly, so a wrong price in either offer would
        // leave a remainder or block the second revive.
        var g = Lost(GameModes.Survival, gems: 15);
        g.Click("BtnReviveDiamond");
        g.Step(1.2);
        g.Lose();
        Assert.Equal("10", g.Text("RiviveDiamond"));
        g.Step(0.3);
        g.Click("BtnReviveDiamond");
        Assert.Equal(0, g.Prefs.Get(Keys.TotalGems));
    }

    [Fact]
    public void Presses_during_the_closing_second_charge_revive_and_end_nothing()
    {
        // Twelve diamonds leave 7 after the first payment, enough for a repeated charge of 5 to
        // show up as 2.
        var g = Lost(GameModes.Classic, gems: 12);
        var panel = g.Panel!;
        var revive = panel.GetBehaviour<RevivePanelController>()!;
        g.Click("BtnReviveDiamond");
        Assert.Equal(7, g.Prefs.Get(Keys.TotalGems));
        g.Step(0.3);
        Assert.True(panel.IsShown);
        // Host.Click is used directly since these presses may find nothing to click, which would
        // fail the test through g.Click. The calls below then reach the controller without its
        // buttons, so its own guard is tested as well.
        foreach (var name in new[] { "BtnReviveDiamond", "ViewAdsBtn", "BtnSkipRevive" }) g.Host.Click(name);
        revive.ReviveWithDiamonds();
        revive.Decline();
        revive.OnVideoResult(AdResult.Finished);
        g.Host.Frame();

        Assert.Equal(7, g.Prefs.Get(Keys.TotalGems));
        Assert.Empty(g.Host.Video.Shown);
        Assert.Equal(0, g.Prefs.Get(Keys.VideoReviveUsed));
        Assert.Equal(ScreenNames.Playing, g.Screen);
        Assert.Equal(SceneNames.Gameplay, g.Rt.CurrentScene);
        Assert.Equal(0, g.Prefs.Get(Keys.ClassicEnds));
    }

    [Fact]
    public void A_video_revive_after_leaving_the_revive_shop_by_the_back_key_runs_the_clock_again()
    {
        var g = Lost(GameModes.Classic, gems: 0);
        g.Click("BtnReviveDiamond");
        g.Step(0.5);
        Assert.Equal(0, g.Rt.Clock.TimeScale);
        g.Run("back");
        Assert.Equal(ScreenNames.ReviveOffer, g.Screen);
        // The back key returns to the offer with time still stopped, so the revive itself must set
        // the scale back to 1.
        Assert.Equal(0, g.Rt.Clock.TimeScale);

        g.Click("ViewAdsBtn");
        g.Host.Frame();
        Assert.Equal(1, g.Rt.Clock.TimeScale);
        AssertPlayGoesOn(g);
    }

    [Fact]
    public void A_game_over_right_after_a_revive_runs_only_its_own_countdown()
    {
        var g = Lost(GameModes.Classic, gems: 15);
        g.Click("BtnReviveDiamond"); // before the first countdown showed a digit
        var old = g.Panel!;
        g.Lose();                     // and lost again at once
        Assert.True(old.IsDestroyed); // one panel on screen: the new one
        Assert.Equal("10", g.Text("RiviveDiamond"));
        // The first countdown had a start of 0.3 s inside Lost. At 5.8 s the new one must still
        // show 1, and it ends the game within the next 0.4 s. A single counted end shows that the
        // old countdown added none.
        g.Step(5.8);
        Assert.Equal(SceneNames.Gameplay, g.Rt.CurrentScene);
        Assert.Equal("1", g.Text("Countdown"));
        g.Step(0.4);
        Assert.Equal(SceneNames.GameOver, g.Rt.CurrentScene);
        Assert.Equal(1, g.Prefs.Get(Keys.ClassicEnds));
    }

    public static TheoryData<string, int, int, int, string, int> Declines => new()
    {
        // mode, score, best before, best after, end event, IsPostFB after
        { GameModes.Classic, 50, 10, 50, "classic_end_1 highscore=50", 1 },
        { GameModes.Classic, 50, 100, 100, "classic_end_1 highscore=100", 0 },
        { GameModes.Survival, 50, 10, 50, "bomb_end_1 highscore=50", 1 },
        { GameModes.Survival, 50, 50, 50, "bomb_end_1 highscore=50", 0 },
        { GameModes.TimeAttack, 50, 10, 50, "rush_end_1 highscore=50", 1 },
        { GameModes.TimeAttack, 50, 100, 100, "rush_end_1 highscore=100", 1 }, // Time Attack always posts
    };

    [Theory]
    [MemberData(nameof(Declines))]
    public void Declining_records_the_game_and_opens_game_over(string mode, int score, int bestBefore, int bestAfter,
        string endEvent, int postFB)
    {
        var keys = GameMode.ById(mode)!;
        var g = Lost(mode, prefs: p => p.Set(keys.HighScore, bestBefore));
        // The score is replaced after the loss, so the result depends on what the session holds
        // when the offer is declined.
        g.Session.Score = score;
        g.Click("BtnSkipRevive");

        Assert.Equal(1, g.Prefs.Get(Keys.ReviveDeclined));
        Assert.Equal(bestAfter, g.Prefs.Get(keys.HighScore));
        Assert.Equal(postFB, g.Prefs.Get(Keys.ShareScorePending));
        // The flag needs a strictly better score: 50 over 10 sets it, 50 against 50 does not. It
        // differs from the share mark in Time Attack, where 50 against 100 still gives a share
        // mark of 1.
        Assert.Equal(score > bestBefore ? 1 : 0, g.Prefs.Get(keys.UpdateFlag));
        Assert.Equal(0, g.Prefs.Get(Keys.ProfileUploadPending));
        Assert.Equal(1, g.Prefs.Get(keys.EndCounter));
        Assert.Contains(endEvent, g.Events());
        Assert.Equal(ScreenNames.GameOver, g.Screen);
        Assert.Equal(SceneNames.GameOver, g.Rt.CurrentScene);
    }

    public static TheoryData<string, string> BombRevives => new()
    {
        { "BtnReviveDiamond", "element2" },
        { "ViewAdsBtn", "element1" },
    };

    [Theory]
    [MemberData(nameof(BombRevives))]
    public void A_revive_defuses_every_bomb_left_in_Survival(string control, string plainImage)
    {
        var g = Lost(GameModes.Survival, gems: 5, beforeDrop: g =>
        {
            // Cell 25 lies outside the rows a revive empties and must become an ordinary full
            // cell, while 85 lies inside them and must end up empty.
            foreach (var n in new[] { 25, 85 })
            {
                g.PlantBomb(n, 6);
            }
        });
        // The bombs were planted at 6 before the losing drop, and that drop counted them down
        // once.
        Assert.Equal("5", g.Text("TextX25"));
        g.Click(control);
        g.Host.Frame();

        Assert.Equal(BoardCells.FullSlot, g.Cell(25).Tag);
        Assert.Equal(plainImage, g.Image(25));
        Assert.Equal(BoardCells.EmptySlot, g.Cell(85).Tag);
        Assert.Empty(g.Rt.FindAllWithTag(BoardCells.Bomb));
        Assert.All(g.Rt.FindAllWithTag("TextSurvival"), l => Assert.Equal("", l.Text!.Value));
    }

    [Theory]
    [InlineData(GameModes.Classic, "BtnReviveDiamond")]
    [InlineData(GameModes.Classic, "ViewAdsBtn")]
    [InlineData(GameModes.Survival, "BtnReviveDiamond")]
    [InlineData(GameModes.Survival, "ViewAdsBtn")]
    [InlineData(GameModes.TimeAttack, "BtnReviveDiamond")]
    [InlineData(GameModes.TimeAttack, "ViewAdsBtn")]
    public void A_revive_that_leaves_nothing_fitting_opens_the_next_offer_and_the_game_can_end(string mode, string control)
    {
        // Three empty rows hold no upright five-bar: after the revive nothing fits.
        var g = Lost(mode, gems: 5);
        // The pieces are swapped while the offer is open, so the revive finds a tray that needs
        // five free cells in a column where just three are free.
        g.Run("tray I52 I52 I52");
        g.Click(control);
        g.Host.Frame();

        Assert.Equal(ScreenNames.ReviveOffer, g.Screen);
        Assert.Equal(2, g.Session.ReviveOffers);
        Assert.Equal("10", g.Text("RiviveDiamond"));
        // The old panel would normally linger while closing, so counting the clones shows that the
        // new offer replaced it.
        Assert.Equal(1, g.Rt.Hierarchy().Count(o => o.Name == RevivePanel.CloneName));
        int score = g.Session.Score;
        Assert.True(score > 0);

        // A countdown takes about 6 s, so 7.5 s is enough to end the game without a press, and the
        // score must be recorded just as after declining.
        g.Step(7.5); // the new countdown runs out untouched
        Assert.Equal(SceneNames.GameOver, g.Rt.CurrentScene);
        Assert.Equal(score, g.Prefs.Get(GameMode.ById(mode)!.HighScore));
    }
}

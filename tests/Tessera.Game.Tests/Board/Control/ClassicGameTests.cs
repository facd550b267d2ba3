/*
 * Plays Classic games through BoardGame and checks what follows a drop: the score counting up, the
 * lost board, the revive offer with its countdown, game over and a new game. NearlyLost sets up a
 * board one drop from defeat and LosingDrop makes that drop, so the end tests count their seconds
 * from the frame of the release. Results are read from the session, the controller, the stored
 * preferences and the texts on screen. Sounds and events are often taken once before the step
 * under test, so that only later ones are checked.
 */
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Board.Control;

public class ClassicGameTests
{
    /// <summary>Empty cells 88, 98, 99; dropping I1 on 98 clears nothing and leaves no spot for I21, T1 or Z4.</summary>
    private static BoardGame NearlyLost(Action<Tessera.Platform.Preferences>? prefs = null, int scoreBefore = 0)
    {
        // The fixed random source makes the refill after the losing drop predictable: the Z4 of
        // the summary.
        var g = new BoardGame(random: new TopRandom(), prefs: prefs);
        // Filling 98 completes nothing, because 99 keeps row 9 open and 88 keeps column 8 open.
        // The two cells left touch only at a corner, so no piece of two or more joined cells fits.
        g.FillAllBut(88, 98, 99);
        g.Session.Score = scoreBefore;
        g.Run("tray I21 T1 I1");
        return g;
    }

    /// <summary>Holds slot 3 over 98 and releases: the frame of the release is the end sequence's t = 0.</summary>
    private static void LosingDrop(BoardGame g)
    {
        // Holds and releases by hand instead of using the drag command, which runs a further frame
        // after the drop and would shift the frame counts of the tests.
        g.HoldOver(3, 98);
        var p = g.Rt.Input.PointerPosition;
        g.Host.Release(p.X, p.Y);
    }

    /// <summary>
    /// T1 is worth 4 points, so the display goes from 10 to 14. Three frames at 60 a second are
    /// 0.05 s, one point at 20 a second, and from the fifth reading on the text must stay at 14.
    /// </summary>
    [Fact]
    public void The_count_up_shows_every_score_from_the_old_to_the_new_at_20_a_second()
    {
        var g = new BoardGame();
        g.Session.Score = 10;
        g.Run("tray T1 I1 I1");
        g.HoldOver(1, 44);
        var p = g.Rt.Input.PointerPosition;
        g.Host.Release(p.X, p.Y);
        var seen = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            seen.Add(g.Text("CurrentScore"));
            g.Host.Frames(3);
        }
        Assert.Equal(new[] { "10", "11", "12", "13", "14", "14", "14", "14" }, seen);
        Assert.Equal(10, g.Controller.ScoreBeforeDrop);
    }

    /// <summary>
    /// The first T1 fills 43, 44, 45 and 54, which completes rows 4 and 5: 4 + 2 * 15 = 34. The
    /// second T1 has moved up to slot 1 by then, hence "drag 1" again, and adds 4. Counting to 38
    /// takes 1.9 s at 20 a second, so 3 s are enough.
    /// </summary>
    [Fact]
    public void Two_quick_drops_end_the_display_on_the_latest_score()
    {
        var g = new BoardGame();
        g.Run("fill 40-42,46-49,50-53,55-59", "tray T1 T1 I1", "drag 1 44");
        Assert.Equal(34, g.Session.Score);
        g.Run("drag 1 1");
        Assert.Equal(38, g.Session.Score);
        g.Step(3);
        Assert.Equal("38", g.Text("CurrentScore"));
    }

    [Fact]
    public void A_board_where_nothing_fits_greys_the_tray_and_opens_the_revive_panel()
    {
        var g = NearlyLost();
        g.Host.TakeSounds();
        LosingDrop(g);

        // The count covers the whole tray after the refill: I21, T1 and the newly dealt piece.
        Assert.Equal(3, g.Controller.PiecesFittingNowhere);
        Assert.Equal(ScreenNames.ReviveOffer, g.Rt.Prefs.Get(Keys.ScreenName));
        Assert.Equal(1, g.Rt.Prefs.Get(Keys.MusicStoppedAtGameEnd));
        Assert.Equal(1, g.Session.ReviveOffers);
        Assert.Equal("5", g.Text("RiviveDiamond"));
        Assert.NotNull(g.Rt.Find("Rivivepanel(Clone)"));
        for (int k = 1; k <= 3; k++)
            Assert.All(g.Slot(k)!.Descendants(), o => Assert.Equal(Tessera.Game.Shell.InGame.TrayLook.Dimmed, o.Image!.Color));
        var sounds = g.SoundsPlayed().ToList();
        Assert.Contains("stop music", sounds);
        Assert.Contains("oneshot gameover", sounds);
    }

    /// <summary>
    /// The panel already shows 5, and the tick after the first second shows 5 once more. The 0
    /// therefore comes after 6 s, not 5, and each of the six digits has its own tick.
    /// </summary>
    [Fact]
    public void The_countdown_shows_5_to_0_a_second_apart_and_opens_game_over_one_frame_after_0()
    {
        var g = NearlyLost();
        LosingDrop(g);
        g.Host.TakeSounds();

        var digits = new List<string>();
        var before = "5"; // shown from the panel's first frame
        for (int s = 1; s <= 6; s++)
        {
            // Checking after 59 frames and again after the 60th pins each change to its exact
            // frame.
            g.Host.Frames(59);
            Assert.Equal(before, g.Text("Countdown"));
            g.Host.Frame();
            digits.Add(before = g.Text("Countdown"));
        }
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, digits);
        Assert.Equal(6, g.SoundsPlayed().Count(s => s == "play tick"));
        Assert.Equal(SceneNames.Gameplay, g.Rt.CurrentScene);
        // The 0 stays up for one frame before the scene changes, so the scene is checked on both
        // sides of this frame.
        g.Host.Frame();
        Assert.Equal(SceneNames.GameOver, g.Rt.CurrentScene);
        Assert.Equal(ScreenNames.GameOver, g.Rt.Prefs.Get(Keys.ScreenName));
    }

    /// <summary>
    /// The losing I1 adds one point, so 1233 becomes 1234 in each case. Only a score strictly above
    /// the stored best replaces it.
    /// </summary>
    [Theory]
    [InlineData(1000, 1233, 1234, 1)] // beaten: raised and flagged for upload
    [InlineData(1234, 1233, 1234, 0)] // equalled: nothing written
    [InlineData(5000, 1233, 5000, 0)]
    public void The_end_records_the_high_score_and_logs_the_end_event(int high, int scoreBefore, int highAfter, int flagged)
    {
        var g = NearlyLost(p =>
        {
            p.Set(Keys.HighScoreClassic, high);
            p.Set(Keys.ClassicEnds, 2);
        }, scoreBefore);
        LosingDrop(g);
        g.Host.TakeEvents();
        // Longer than the 6 s of the countdown and the frame after it, so the game-over scene is
        // open.
        g.Step(7);

        Assert.Equal(SceneNames.GameOver, g.Rt.CurrentScene);
        Assert.Equal(highAfter, g.Rt.Prefs.Get(Keys.HighScoreClassic));
        // The game-over screen acts on the new-best flag in its first frame (its achievements come to the front) and clears it.
        Assert.Equal(0, g.Rt.Prefs.Get(Keys.ShareScorePending));
        Assert.Equal(flagged == 1 ? ScreenNames.GameOverAchievements : ScreenNames.RatePopup, g.Rt.Prefs.Get(Keys.ScreenName));
        Assert.Equal(flagged, g.Rt.Prefs.Get(Keys.ProfileUploadPending));
        // Two ends were stored beforehand; this one makes three, and the same number appears in
        // the name of the event.
        Assert.Equal(3, g.Rt.Prefs.Get(Keys.ClassicEnds));
        Assert.Equal(new[] { $"classic_end_3 highscore={highAfter}" }, g.Host.TakeEvents().Select(e => e.ToString()));
        g.Step(2.5); // the count-up runs ten points a frame
        Assert.Equal("1234", g.Text("CurrentScore"));
        Assert.Equal(highAfter.ToString(), g.Text("HighScore"));
    }

    /// <summary>
    /// The ticks at 1, 2 and 3 s show 5, 4 and 3, so 3.05 s is just after the 3. The 6 s that
    /// follow exceed what was left of the countdown, so a countdown still running would have ticked
    /// and changed the scene.
    /// </summary>
    [Fact]
    public void A_revive_pressed_while_3_shows_stops_the_countdown_silently()
    {
        var g = NearlyLost();
        LosingDrop(g);
        g.Step(3.05);
        Assert.Equal("3", g.Text("Countdown"));
        g.Session.Revive.PressRevive(g.Rt.Prefs);
        g.Host.TakeSounds();
        g.Step(6);
        Assert.Equal("3", g.Text("Countdown"));
        Assert.Empty(g.SoundsPlayed());
        Assert.Equal(SceneNames.Gameplay, g.Rt.CurrentScene);
    }

    /// <summary>
    /// The video is marked as pending right after the release, before any further frame has run.
    /// Eight seconds is longer than a whole countdown, so the scene would have changed had it
    /// started.
    /// </summary>
    [Fact]
    public void A_video_chosen_before_the_first_digit_shows_no_digit_at_all()
    {
        var g = NearlyLost();
        LosingDrop(g);
        g.Session.Revive.SetVideoPending(g.Rt.Prefs, true);
        g.Step(8);
        Assert.Equal("", g.Text("Countdown"));
        Assert.Equal(SceneNames.Gameplay, g.Rt.CurrentScene);
    }

    [Fact]
    public void With_effects_off_the_end_is_silent_but_the_digits_still_run()
    {
        var g = NearlyLost(p => p.Set(Keys.EffectsOn, 0));
        g.Host.TakeSounds();
        LosingDrop(g);
        // Just after the second tick, which shows 4.
        g.Step(2.05);
        Assert.Equal("4", g.Text("Countdown"));
        Assert.DoesNotContain(g.SoundsPlayed(), s => s.Contains("tick") || s.Contains("gameover"));
    }

    /// <summary>
    /// The 5 diamonds in store pay for the first revive exactly. The board is then filled up again
    /// in the same session, so the offer count goes on to 2 and the price to 10, while the pressed
    /// flag must be back at 0 for the new offer.
    /// </summary>
    [Fact]
    public void A_second_end_in_the_same_game_asks_10_diamonds()
    {
        var g = NearlyLost(p => p.Set(Keys.TotalGems, 5));
        LosingDrop(g);
        g.Step(0.3);
        Assert.True(g.Host.Click("BtnReviveDiamond"));
        g.Step(1.1);
        // The revived game is lost again.
        g.FillAllBut(88, 98, 99);
        g.Run("tray I21 T1 I1");
        LosingDrop(g);
        Assert.Equal(2, g.Session.ReviveOffers);
        Assert.Equal("10", g.Text("RiviveDiamond"));
        Assert.Equal(0, g.Rt.Prefs.Get(Keys.RevivePressed));
    }

    /// <summary>
    /// The pop-ups have to be closed in this order, achievements and then share, before the click
    /// on play again. Score, revive offers, cells and line counters must all start over, with 10
    /// empty cells in each row and column.
    /// </summary>
    [Fact]
    public void Play_again_starts_a_fresh_Classic_game()
    {
        var g = NearlyLost(scoreBefore: 50);
        LosingDrop(g);
        g.Step(7);
        // A new best: the achievements and the share offer are in front of the buttons.
        Assert.True(g.Host.Click("BtnCloseAchieGO"));
        g.Step(0.3);
        Assert.True(g.Host.Click("BtnCloseShare"));
        g.Step(0.3);
        Assert.True(g.Host.Click("BtnPlayAgain"));
        for (int i = 0; i < 5; i++) g.Host.Frame();

        Assert.Equal(SceneNames.Gameplay, g.Rt.CurrentScene);
        Assert.Equal(GameModes.Classic, g.Rt.Prefs.Get(Keys.GameMode));
        Assert.Equal(0, g.Session.Score);
        Assert.Equal(0, g.Session.ReviveOffers);
        Assert.All(g.Board(), row => Assert.Equal("..........", row));
        Assert.Equal(Enumerable.Repeat(10, 10), g.Rows);
        Assert.Equal(Enumerable.Repeat(10, 10), g.Columns);
    }

    /// <summary>
    /// The top is reached at 0.5 s. At 0.95 s the pop-up is nearly down again, and at 1.05 s it has
    /// to be gone.
    /// </summary>
    [Fact]
    public void The_pop_up_rises_to_world_height_2_and_back_then_goes_after_1_s()
    {
        var g = new BoardGame();
        g.Run("tray T1 I1 I1");
        g.HoldOver(1, 44);
        var p = g.Rt.Input.PointerPosition;
        g.Host.Release(p.X, p.Y);
        var popup = g.Rt.Find("TextBlock(Clone)")!;
        float start = popup.WorldPosition.Y;
        g.Step(0.5);
        Assert.Equal(ScorePopup.LayoutYOfWorld(2), popup.WorldPosition.Y, 1);
        g.Step(0.45);
        Assert.True(popup.WorldPosition.Y < start + 60, "most of the way back down");
        g.Step(0.1);
        Assert.Null(g.Rt.Find("TextBlock(Clone)"));
    }

    /// <summary>
    /// Music starts only if it was stopped by a game end and is also wanted, and starting it clears
    /// the flag. With music switched off the flag stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "play music", 0)]
    [InlineData(1, 0, null, 1)]
    [InlineData(0, 1, null, 0)]
    public void A_board_that_opens_after_a_game_end_restarts_the_music_if_it_is_wanted(int stopMusic, int bgMusic, string? sound, int stopAfter)
    {
        var g = new BoardGame();
        g.Rt.Prefs.Set(Keys.MusicStoppedAtGameEnd, stopMusic);
        g.Rt.Prefs.Set(Keys.MusicOn, bgMusic);
        g.Host.TakeSounds();
        // Opens the board a second time, now with the two preferences in place.
        g.Run("scene Gameplay");
        Assert.Equal(stopAfter, g.Rt.Prefs.Get(Keys.MusicStoppedAtGameEnd));
        var music = g.SoundsPlayed().Where(x => x.EndsWith("music")).ToList();
        if (sound == null) Assert.Empty(music); else Assert.Contains(sound, music);
    }

    /// <summary>
    /// The count of starts is read after the first board has opened, so only the tutorial board
    /// could change it. The tray must still be dealt in full.
    /// </summary>
    [Fact]
    public void A_board_opened_for_the_tutorial_deals_but_counts_and_logs_nothing()
    {
        var g = new BoardGame();
        g.Host.TakeEvents();
        int starts = g.Rt.Prefs.Get(Keys.ClassicStarts);
        g.Rt.Prefs.Set(Keys.GameMode, GameModes.Tutorial);
        g.Run("scene Gameplay");
        Assert.Equal(starts, g.Rt.Prefs.Get(Keys.ClassicStarts));
        Assert.DoesNotContain(g.Host.TakeEvents(), e => e.Name.Contains("start"));
        Assert.All(new[] { 1, 2, 3 }, k => Assert.NotNull(g.Slot(k)));
    }
}

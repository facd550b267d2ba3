/*
 * Checks the tutorial from its first hint to the scene it leaves for. Each test launches the game
 * through TutorialGame and then plays the guided drops at their fixed anchors, lets time pass or
 * skips. An accepted drop advances the step count, which chooses the next area to open, the next
 * piece and the next hint. The hint's six-second timer and the kept line-check offsets run across
 * steps, so several tests cover their effect on a later drop. The rest follow the way out, to the
 * menu or to a mode's board.
 */
using System.Numerics;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Modes.Tutorial;
using Tessera.Game.Shell;
using Tessera.Game.Shell.MainMenu;
using Tessera.Platform;

namespace Tessera.Game.Tests.Modes.Tutorial;

public class TutorialTests
{
    /// <summary>
    /// The top line is row 9 and the last is row 0; a dot is an empty cell. The gaps in rows 0 and
    /// 2 keep columns 3 to 6 incomplete when the I42 fills 13 to 16, so the first drop clears row 1
    /// alone.
    /// </summary>
    private static readonly string[] StartBoard =
    {
        "##########",
        "##########",
        "##########",
        "##########",
        "##########",
        "##########",
        "##########",
        "##.#.#.###",
        "###....###",
        "###.#..###",
    };

    /// <summary>
    /// Each guided drop: the board right after it (its rows cleared, the next area opened), the next piece,
    /// and the height the hand then points at. The last drop leaves no piece and no hint.
    /// </summary>
    public static readonly TheoryData<int, string[], string?, float?> Drops = new()
    {
        {
            1, new[]
            {
                "##########", "##########", "##########", "##########",
                "###...####", "###...####", "###...####",
                "##.#.#.###", "..........", "###.#..###",
            },
            "Sq9", -80
        },
        {
            2, new[]
            {
                "##########", "###...####", "###...####", "###...####",
                "..........", "..........", "..........",
                "##.#.#.###", "..........", "###.#..###",
            },
            "Sq9", 130
        },
        {
            3, new[]
            {
                "##.....###", "..........", "..........", "..........",
                "..........", "..........", "..........",
                "##.#.#.###", "..........", "###.#..###",
            },
            "I51", 250
        },
        {
            4, new[]
            {
                "..........", "..........", "..........", "..........",
                "..........", "..........", "..........",
                "##.#.#.###", "..........", "###.#..###",
            },
            null, null
        },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void Each_guided_drop_clears_its_rows_opens_the_next_area_and_points_at_it(
        int drop, string[] board, string? next, float? hint)
    {
        var g = TutorialGame.FromMenu();
        Assert.Equal(StartBoard, g.Board());
        // The earlier drops are replayed first, so each case checks one drop on the board the
        // others left.
        g.PlayGuidedDrops(drop - 1);

        g.Run($"drag 1 {TutorialGame.GuidedAnchors[drop - 1]}");

        Assert.Equal(drop, g.Tuto.AcceptedDrops);
        Assert.Equal(board, g.Board());
        Assert.Equal(next, g.Piece?.Name);
        if (next != null)
        {
            Assert.Equal(new Vector3(360, 135, 0), g.Piece!.LocalPosition);
            Assert.Equal(Tray.ScaleFor(g.Piece).X, g.Piece.LocalScale.X); // tray size, a five-long bar a little smaller
        }
        if (hint is { } h)
        {
            // Near the end of the hint's first pass the fingertip is at its height, over the new area.
            g.Step(1.9);
            Assert.InRange(g.Hand.LocalPosition.Y, h - 3, h + 3);
            // Dividing the distance from the board's edge by the cell pitch and cutting off the
            // fraction turns the fingertip's position into a row; the column is found the same
            // way.
            int row = (int)((g.Fingertip.Y - BoardCells.Bottom) / BoardCells.Pitch);
            int col = (int)((g.Fingertip.X - BoardCells.Left) / BoardCells.Pitch);
            // Entry number drop of the script holds the area this drop opened, so after drop 1 the
            // finger must be over a cell of entry 1.
            Assert.Contains(TutorialBoard.Script[drop].Opened, n => n == row * 10 + col);
        }
        else Assert.True(g.Policy.Hint!.IsKilled);
        // The tutorial scores nothing.
        Assert.Equal(0, GameSession.Of(g.Rt).Score);
        Assert.Empty(g.Host.TakeEvents());
    }

    [Fact]
    public void The_first_hint_points_at_the_gap_of_the_first_piece()
    {
        var g = TutorialGame.FromMenu();
        g.RunUntil(1.9);
        // The first hint rests at about -255, with 3 units of tolerance for the movement still in
        // progress.
        Assert.InRange(g.Hand.LocalPosition.Y, -258, -252);
        int row = (int)((g.Fingertip.Y - BoardCells.Bottom) / BoardCells.Pitch);
        int col = (int)((g.Fingertip.X - BoardCells.Left) / BoardCells.Pitch);
        Assert.Equal("Tutorial", g.Prefs.Get(Keys.ScreenName));
        Assert.Equal(BoardCells.EmptySlot, g.Cell(row * 10 + col).Tag);
        // Row 1 holds the gap at 13 to 16 that the first piece fills. Rows 0 and 2 have empty
        // cells too, so the tag check alone would not prove the aim.
        Assert.Equal(1, row);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "oneshot refused")]
    public void A_refused_drop_returns_the_piece_to_the_centre_and_does_not_advance(int sfx, string? sound)
    {
        var g = TutorialGame.FromMenu(p => p.Set(Keys.EffectsOn, sfx));
        var before = g.Board();
        // Takes the sounds played so far, so the later read holds only those of the refused drop.
        g.Sounds();

        // Over filled cells the preview refuses the drop.
        var at = g.HoldOver(55);
        g.Host.Release(at.X, at.Y);
        g.Host.Frame();

        Assert.Equal(0, g.Tuto.AcceptedDrops);
        Assert.Equal("I42", g.Piece!.Name);
        Assert.Equal(new Vector3(360, 135, 0), g.Piece.LocalPosition);
        // 10 is the tray scale of this piece; a larger value would mean it kept the size it has
        // while held.
        Assert.Equal(10, g.Piece.LocalScale.X);
        Assert.Null(g.Tuto.HeldPiece);
        Assert.Equal(before, g.Board());
        Assert.Equal(sound == null ? Array.Empty<string>() : new[] { sound }, g.Sounds().ToArray());
        // The first hint is still running.
        Assert.True(g.HandShown);
    }

    [Fact]
    public void A_release_with_nothing_held_after_an_accepted_verdict_counts_without_dealing()
    {
        var g = TutorialGame.FromMenu();
        // Sets an accepted verdict by hand, as if a preview had just allowed a drop. The release
        // reads this verdict even when no piece is held.
        GameSession.Of(g.Rt).Preview.IsRefused = false;

        // A press and release far from the piece: nothing is held.
        g.Host.Press(600, 600);
        g.Host.Release(600, 600);

        // The step count goes up and the hint is stopped, but the I42 stays and area 1, which
        // holds cell 33, is not opened.
        Assert.Equal(1, g.Tuto.AcceptedDrops);
        Assert.Equal("I42", g.Piece!.Name);
        Assert.Equal(BoardCells.FullSlot, g.Cell(33).Tag);
        Assert.False(g.HandShown);

        // The next real drop then runs the following step's set-up: the second area and its hint.
        g.Run("drag 1 13");
        // This is the first real drop but the second counted one, so it opens area 2. Area 1 has
        // been passed over and stays filled.
        Assert.Equal(2, g.Tuto.AcceptedDrops);
        Assert.Equal(BoardCells.FullSlot, g.Cell(33).Tag);
        Assert.All(TutorialBoard.Script[2].Opened, n => Assert.Equal(BoardCells.EmptySlot, g.Cell(n).Tag));
        Assert.Equal("Sq9", g.Piece!.Name);
        g.Step(1.9);
        // 130 is the hint height of step 2, where the first real drop would normally lead to -80.
        Assert.InRange(g.Hand.LocalPosition.Y, 127, 133);
    }

    [Fact]
    public void Without_a_drop_the_first_hint_is_cut_off_six_seconds_after_the_start()
    {
        var g = TutorialGame.FromMenu();
        // The hint is kept in a local because the policy's property points to a new one once a
        // step advances.
        var first = g.Policy.Hint!;

        // 5.95 and 6.05 close in on the six-second mark from both sides, leaving room for the
        // length of a frame.
        g.RunUntil(5.95);
        Assert.False(first.IsKilled);
        Assert.True(g.HandShown);

        g.RunUntil(6.05);
        Assert.True(first.IsKilled);
        Assert.False(g.HandShown);
        // A cut hint also puts the hand back in its home position, not only out of sight.
        Assert.Equal(TutorialPolicy.HandHome, g.Hand.LocalPosition);
    }

    [Fact]
    public void The_first_drop_cuts_the_first_hint_at_once_and_the_first_timer_still_cuts_the_next_hint_at_six_seconds()
    {
        var g = TutorialGame.FromMenu();
        var first = g.Policy.Hint!;
        // The drop comes well before six seconds, so the drop and not the timer must be what stops
        // the first hint.
        g.RunUntil(1.0);

        g.Run("drag 1 13");
        Assert.True(first.IsKilled);
        var second = g.Policy.Hint!;
        Assert.NotSame(first, second);
        Assert.False(second.IsKilled);

        // The timer started with the scene was never cancelled: at 6 s it stops the hint of step 1 too.
        g.RunUntil(5.95);
        Assert.False(second.IsKilled);
        Assert.True(g.HandShown);
        // The second hint has run for clearly less than six seconds here, as it began after the
        // drop at 1 s. The time counts from the tutorial's start, not from the hint's.
        g.RunUntil(6.05);
        Assert.True(second.IsKilled);
        Assert.False(g.HandShown);
    }

    [Fact]
    public void After_the_fourth_drop_the_congratulation_shows_at_once_and_the_loading_scene_follows_3_15_s_later()
    {
        var g = TutorialGame.FromMenu(p =>
        {
            p.Set(Keys.EffectsOn, 1);
            p.Set(Keys.ModeAfterTutorial, GameModes.Classic);
        });
        g.PlayGuidedDrops(3);
        // Clears the sounds of the first three drops, so the gameover sound below can only come
        // from the fourth.
        g.Sounds();

        // Holding and releasing by hand lets the checks below run right at the release, before
        // another frame passes.
        var at = g.HoldOver(92);
        g.Host.Release(at.X, at.Y);

        Assert.Equal(4, g.Tuto.AcceptedDrops);
        Assert.Null(g.Piece);
        Assert.True(g.Congratulation.IsShown);
        Assert.Null(g.Rt.Find("ButtonClose"));
        Assert.Contains("oneshot gameover", g.Sounds());

        int frames = 0;
        // The cap of 400 frames, over 6 s, ends the loop if the scene never changes.
        while (g.Rt.CurrentScene == SceneNames.Tutorial && frames < 400)
        {
            g.Host.Frame();
            frames++;
        }
        Assert.Equal(SceneNames.LoadingClassic, g.Rt.CurrentScene);
        // 3.15 s are 189 frames at 60 a second; the range allows about three frames either way.
        Assert.InRange(frames / 60.0, 3.1, 3.2);
        // Opened from the menu, it goes back there.
        Assert.Equal("", g.Prefs.Get(Keys.GameMode));
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "")]
    [InlineData(false, "Classic")]
    [InlineData(true, "Survival")]
    [InlineData(false, "TimeAttack")]
    public void Opened_from_the_menu_finishing_or_skipping_goes_back_to_the_menu_whatever_GameMode1_held(bool skip, string mode1)
    {
        var g = TutorialGame.FromMenu(p =>
        {
            // Different stored modes are tried because a value left from an earlier launch must
            // not send the player to a board.
            p.Set(Keys.ModeAfterTutorial, mode1);
            p.Set(Keys.FirstGamePlayed, 1);
        });
        if (skip) g.Click("ButtonClose");
        else g.PlayGuidedDrops();

        g.RunUntilScene(SceneNames.MainMenu);
        // The list covers every scene since the launch, so even a board that opened briefly on the
        // way would be found.
        Assert.DoesNotContain(g.Scenes, s => s.StartsWith("Gameplay", StringComparison.Ordinal));
    }

    [Fact]
    public void Skipping_stops_the_running_hint()
    {
        var g = TutorialGame.FromMenu();
        var hint = g.Policy.Hint!;
        g.Step(0.5);
        g.Click("ButtonClose");
        // Checked straight after the click with no frame between, so the skip itself must stop the
        // hint.
        Assert.True(hint.IsKilled);
    }

    [Fact]
    public void The_line_check_offsets_are_never_reset_so_a_column_clear_lowers_later_row_tests()
    {
        var g = TutorialGame.FromMenu();
        // Column 0 full except cell 0; nothing else filled.
        g.Run("empty 0-99", "fill 10,20,30,40,50,60,70,80,90", "tray I1 I1 I1", "drag 1 0");
        // Cell 0 completes column 0, which leaves the offset at 1 for the drops that follow.
        Assert.Equal(1, g.Tuto.Board.ColumnsClearedThisDrop);
        Assert.All(Enumerable.Range(0, 10), r => Assert.Equal(BoardCells.EmptySlot, g.Cell(r * 10).Tag));

        // Row 2 with two empty cells: Classic would not clear it, but the kept offset makes one cell enough.
        g.Run("fill 20-24,27-29", "tray I1 I1 I1", "drag 1 25");
        // The second drop completes no column, so this 1 is left from the first. Row 2 has nine
        // filled cells and cell 26 empty; 9 plus the offset of 1 reaches the 10 a clear needs.
        Assert.Equal(1, g.Tuto.Board.ColumnsClearedThisDrop);
        Assert.Equal(1, g.Tuto.Board.RowsClearedThisDrop);
        // The board prints row 9 first, so index 7 is row 2.
        Assert.Equal("..........", g.Board()[7]);
    }

    [Theory]
    [InlineData(false, "BtnClassic", "Gameplay", "Classic")]
    [InlineData(true, "BtnClassic", "Gameplay", "Classic")]
    [InlineData(false, "BtnSurvival", "GameplaySurvival", "Survival")]
    public void A_first_launch_goes_through_the_tutorial_once_then_straight_to_the_board(
        bool skip, string button, string board, string mode)
    {
        // Starts at the menu without FromMenu: here a mode button has to lead to the tutorial, not
        // the tutorial button.
        var g = new TutorialGame();
        g.Click(button);
        g.RunUntilScene(SceneNames.Tutorial);
        Assert.Equal(1, g.Prefs.Get(Keys.FirstGamePlayed));
        // The chosen mode is stored before the tutorial starts, since the way out reads it to find
        // the board.
        Assert.Equal(mode, g.Prefs.Get(Keys.ModeAfterTutorial));
        Assert.Equal(0, g.Prefs.Get(Keys.Rated));
        Assert.Equal(0, g.Prefs.Get(Keys.RateDeclined));

        if (skip) g.Click("ButtonClose");
        else g.PlayGuidedDrops();
        g.RunUntilScene(board);
        g.Step(1);
        Assert.Equal(board, g.Rt.CurrentScene);
        // The board the redirect left was never played: the first real game is still start number 1.
        var stem = mode == "Classic" ? "classic_start_" : "bomb_start_";
        // A start counted for the board passed over on the way would show up here as a second
        // event or as number 2.
        Assert.Equal(new[] { stem + "1" }, g.Host.Analytics.Events.Select(e => e.Name).Where(n => n.Contains("_start_")));

        // Later choices go straight to the board.
        MainMenuController.OpenScene(g.Rt, "MainMenu");
        g.RunUntilScene(SceneNames.MainMenu);
        // Drops the scenes of the first launch, so the list compared below holds only the second
        // route.
        g.Scenes.Clear();
        g.Click(button);
        g.RunUntilScene(board);
        g.Step(1);
        // Both modes go through the LoadingClassic scene, and the tutorial is no longer on the
        // way.
        Assert.Equal(new[] { SceneNames.LoadingClassic, board }, g.Scenes);
    }

    [Fact]
    public void The_scene_counts_the_areas_the_script_opens_as_empty_from_the_start()
    {
        var g = TutorialGame.FromMenu();
        var data = GameSession.Of(g.Rt);
        // Rows 3 to 9 and columns 2 to 6 count their areas; the rest is counted from the tags.
        Assert.Equal(new[] { 3, 4, 3, 3, 3, 3, 3, 3, 3, 5 }, data.Board.EmptyInRows.ToArray());
        Assert.Equal(new[] { 0, 0, 2, 9, 9, 9, 4, 0, 0, 0 }, data.Board.EmptyInColumns.ToArray());

        // The counters run ahead of the tags until each area is really opened, so they are
        // compared with the cells only after all four drops.
        g.PlayGuidedDrops();
        // Once every area has been opened and filled, the counters match the board again.
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(Enumerable.Range(0, 10).Count(c => BoardCells.IsEmpty(g.Cell(i * 10 + c))), data.Board.EmptyInRows[i]);
            Assert.Equal(Enumerable.Range(0, 10).Count(r => BoardCells.IsEmpty(g.Cell(r * 10 + i))), data.Board.EmptyInColumns[i]);
        }
    }
}

/*
 * Drives the board's script commands through a BoardGame and checks their effect from outside: the
 * printed lines, the tags and images of the cells, and the session's score and counters. Each test
 * builds its own BoardGame and sends lines through g.Run, or through g.Script when the exit code,
 * the error text or a thrown ScriptError matters. Cells are numbered ten to a row from the bottom
 * left, while g.Board() lists the rows from the top, so cell 0 is the first character of the last
 * string and cell 50 is Board()[4][0].
 */
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Scripting;

namespace Tessera.Game.Tests.Scripting;

public class BoardCommandTests
{
    [Fact]
    public void Fill_empty_and_gem_show_on_the_board_and_keep_the_counters()
    {
        var g = new BoardGame();
        // Filling 0-9 completes the bottom row, yet nine cells are still there once cell 3 is
        // emptied: a set-up does not clear full lines as a move would.
        g.Run("fill 0-9 15", "empty 3", "gem 95");
        Assert.Equal(new[]
        {
            ".....G....", "..........", "..........", "..........", "..........",
            "..........", "..........", "..........", ".....#....", "###.######",
        }, g.Board());
        g.AssertCountersMatchTags();
        Assert.Equal("element1", g.Image(0));
    }

    [Fact]
    public void Set_ups_write_the_game_and_the_cells_show_it_they_are_never_read_back()
    {
        var g = new BoardGame();
        // A cell changed by hand is a wrong picture, not a move: the next set-up leaves the game as it was.
        g.Cell(50).Tag = BoardCells.FullSlot;
        g.Run("fill 0");
        Assert.True(g.Session.Board.IsEmpty(50));
        Assert.Equal('.', g.Board()[4][0]);
        // The drop on 50 is accepted and scores 1 for its single cell, which it could not if the
        // hand-set tag had counted as a filled cell.
        g.Run("tray I1 I1 I1", "drag 1 50");
        Assert.Equal(1, g.Session.Score);
        Assert.Equal("I1", g.Session.Game!.Slot(1)!.Name);
    }

    [Fact]
    public void State_prints_one_line_with_scene_screen_score_counters_verdict_and_tray()
    {
        var g = new BoardGame();
        g.Run("fill 0-4", "tray I1 Sq9 T3");
        // checkx holds the free cells of each row and checky those of each column: cells 0-4 leave
        // 5 free in row 0 and 9 in each of the first five columns.
        Assert.Equal(new[]
        {
            "scene=Gameplay screen=ActionPhase score=0 revives=0 checkx=5,10,10,10,10,10,10,10,10,10 " +
            "checky=9,9,9,9,9,10,10,10,10,10 replace=true tray=I1,Sq9,T3",
        }, g.Run("state"));
        g.Run("drag 2 51");
        // Sq9 scores one point a cell; the space after the 9 keeps a score such as 90 from
        // matching.
        Assert.StartsWith("scene=Gameplay screen=ActionPhase score=9 ", g.Run("state")[0]);
    }

    [Fact]
    public void Drag_right_after_a_drop_takes_the_piece_of_the_slot_asked_for()
    {
        // Using slot 1 leaves the former slot-3 piece (now slot 2) and the refill both standing at x 600.
        var g = new BoardGame(random: new TopRandom());
        g.Run("tray I1 T1 Sq4", "drag 1 0", "drag 2 55");
        // Sq4 covers 55, 56, 65 and 66, with the asked cell at its lower left. The search starts
        // at 1 because cell 0 holds the I1 dropped first.
        Assert.Equal(new[] { 55, 56, 65, 66 }, Enumerable.Range(1, 99).Where(n => g.Cell(n).Tag == "FullSlot"));
    }

    [Theory]
    [InlineData("tray I1 X9 T1", "\"X9\" is not a piece kind")]
    [InlineData("tray i1 I1 T1", "\"i1\" is not a piece kind")]
    [InlineData("tray I1 I1", "usage: tray K1 K2 K3")]
    [InlineData("fill 100", "\"100\" is not a board cell")]
    [InlineData("fill -3", "\"-3\" is not a board cell")]
    [InlineData("empty 5-3", "range \"5-3\" runs backwards")]
    [InlineData("fill", "usage: fill CELLS")]
    [InlineData("gem 1x", "\"1x\" is not a board cell")]
    [InlineData("drag 4 10", "SLOT must be 1, 2 or 3")]
    [InlineData("drag 1 100", "\"100\" is not a board cell")]
    [InlineData("board 1", "usage: board")]
    public void A_bad_board_command_stops_the_script_with_its_line_number(string line, string message)
    {
        var g = new BoardGame();
        var err = new StringWriter();
        int code = g.Script.Run(new[] { "# set-up", line, "fill 0" }, err);
        Assert.Equal(ScriptRunner.ExitScriptError, code);
        Assert.StartsWith("error: line 2: ", err.ToString());
        Assert.Contains(message, err.ToString());
        Assert.Equal("..........", g.Board()[9]);
    }

    [Fact]
    public void Board_commands_in_a_scene_without_a_board_are_errors()
    {
        var g = new BoardGame();
        g.Run("scene GameOver");
        var err = new StringWriter();
        Assert.Equal(ScriptRunner.ExitScriptError, g.Script.Run(new[] { "board" }, err));
        Assert.Contains("has no board", err.ToString());
        // A new writer, so that the second check cannot be met by the first run's message.
        err = new StringWriter();
        Assert.Equal(ScriptRunner.ExitScriptError, g.Script.Run(new[] { "tray I1 I1 I1" }, err));
        Assert.Contains("no tray", err.ToString());
    }

    [Fact]
    public void Scene_Gameplay_opened_directly_is_an_empty_playable_board()
    {
        var g = new BoardGame();
        // The fill leaves only cell 39 free in its row, so the later drop there would complete the
        // row if anything survived the reload.
        g.Run("fill 30-38", "scene Gameplay");
        Assert.All(g.Board(), row => Assert.Equal("..........", row));
        g.Run("tray I1 I1 I1", "drag 1 39");
        Assert.Equal(1, g.Session.Score);
        g.AssertCountersMatchTags();
    }

    [Fact]
    public void Drop_probe_plays_and_times_accepted_drops_and_refuses_bad_counts()
    {
        var g = new BoardGame();
        var lines = g.Run("drop-probe 3 1");
        Assert.Equal(3, g.Controller.AcceptedDrops);
        Assert.StartsWith("first 3 drops: mean ", lines[0]);
        // Timings differ from run to run, so only the shape of the line is checked.
        Assert.Matches(@"^first drops: [0-9. ]+ us; \d+ B a drop$", lines[1]);
        Assert.Throws<ScriptError>(() => g.Script.Execute("drop-probe 0"));
        Assert.Throws<ScriptError>(() => g.Script.Execute("drop-probe 3 x"));
    }
}

/*
 * Covers what the board shows while a piece is held over it: the verdict and the ordered cell list
 * in the session's preview, and the colour painted on empty cells. Tests set a tray, hold the
 * piece of slot 1 over an anchor and compare the list, the paint or both, since the list can be
 * right while old paint is left behind. The later tests move or release the piece to see that the
 * paint goes with it.
 */
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;

namespace Tessera.Game.Tests.Board;

public class PreviewTests
{
    /// <summary>
    /// An empty tag with an image other than element0 means preview paint, since a placed cell has
    /// another tag. The result is in cell order and uses the cells' scene names, such as X44.
    /// </summary>
    private static string[] Painted(BoardGame g) =>
        Enumerable.Range(0, 100).Where(n => g.Cell(n).Tag == BoardCells.EmptySlot && g.Image(n) != "element0")
            .Select(n => "X" + n).ToArray();

    // Hovering (not released): the verdict, the listed cells in order, and which empty cells show the colour.
    [Theory]
    [InlineData("I1", 37, "", false, "X37", "element6")]
    [InlineData("I21", 95, "", true, null, null)]
    [InlineData("I22", 39, "", true, null, null)]
    [InlineData("Sq9", 10, "", true, null, null)]
    [InlineData("Sq9", 11, "", false, "X11,X21,X20,X22,X31,X30,X32,X12,X10", "element2")]
    [InlineData("Z3", 85, "", true, null, null)]
    [InlineData("T1", 44, "54", true, null, null)]
    [InlineData("T1", 44, "44", true, null, null)]
    [InlineData("Ag24", 57, "", false, "X57,X47,X56", "element1")]
    public void Hovering_a_piece_shows_where_it_would_land(string kind, int anchor, string filled, bool refused, string? list, string? colour)
    {
        var g = new BoardGame();
        if (filled != "") g.Run("fill " + filled);
        g.Run($"tray {kind} I1 I1");
        g.HoldOver(1, anchor);

        var s = GameSession.Of(g.Rt).Preview;
        Assert.Equal(refused, s.IsRefused);
        var painted = Painted(g);
        // A null list stands for a refused hover: no empty cell may show a colour, and what the
        // cell list holds is not checked.
        if (list == null) Assert.Empty(painted);
        else
        {
            // The list is compared position by position, but paint has no order, so both sides are
            // sorted before that comparison.
            Assert.Equal(list.Split(','), s.Cells.Select(n => "X" + n));
            Assert.Equal(list.Split(',').OrderBy(x => x), painted.OrderBy(x => x));
            Assert.All(painted, name => Assert.Equal(colour, g.Rt.Find(name)!.Image!.Sprite!.Name));
        }
    }

    // Every kind hovering at anchor 44 (row 4, column 4, where all of them fit): the cells in the order the
    // preview lists them, which is the order placement fills them and the line check sees them. Written out
    // from the catalogue's footprint steps, not computed.
    [Theory]
    [InlineData("I1", "44")]
    [InlineData("I21", "44,54")]
    [InlineData("I22", "44,45")]
    [InlineData("I31", "44,54,64")]
    [InlineData("I32", "44,45,46")]
    [InlineData("I41", "44,54,64,74")]
    [InlineData("I42", "44,45,46,47")]
    [InlineData("I51", "44,45,46,47,48")]
    [InlineData("I52", "44,54,64,74,84")]
    [InlineData("Ag21", "44,54,45")]
    [InlineData("Ag22", "44,54,43")]
    [InlineData("Ag23", "44,34,45")]
    [InlineData("Ag24", "44,34,43")]
    [InlineData("Ag31", "44,54,64,45,46")]
    [InlineData("Ag32", "44,54,64,43,42")]
    [InlineData("Ag33", "44,34,24,45,46")]
    [InlineData("Ag34", "44,34,24,43,42")]
    [InlineData("Sq4", "44,54,55,45")]
    [InlineData("Sq9", "44,54,53,55,64,63,65,45,43")]
    [InlineData("T1", "44,54,45,43")]
    [InlineData("T2", "44,45,43,34")]
    [InlineData("T3", "44,54,45,34")]
    [InlineData("T4", "44,54,43,34")]
    [InlineData("Z1", "44,54,45,53")]
    [InlineData("Z2", "44,54,43,55")]
    [InlineData("Z3", "44,54,55,65")]
    [InlineData("Z4", "44,54,53,63")]
    public void The_preview_lists_each_kind_s_cells_in_footprint_order(string kind, string cells)
    {
        var g = new BoardGame();
        g.Run($"tray {kind} I1 I1");
        g.HoldOver(1, 44);
        var s = GameSession.Of(g.Rt).Preview;
        Assert.False(s.IsRefused);
        // The same cells in another order fail here: T1 must give 44,54,45,43 and not 43,44,45,54.
        Assert.Equal(cells.Split(',').Select(int.Parse), s.Cells);
    }

    [Fact]
    public void Moving_to_the_next_anchor_returns_the_old_cells_to_the_empty_look()
    {
        var g = new BoardGame();
        g.Run("tray Sq4 I1 I1");
        g.HoldOver(1, 44);
        Assert.Equal(new[] { "X44", "X45", "X54", "X55" }, Painted(g).OrderBy(x => x));
        // X45 and X55 belong to both landings and must stay painted, while X44 and X54 must go
        // back to element0.
        g.MoveOver(g.Slot(1)!, 45);
        Assert.Equal(new[] { "X45", "X46", "X55", "X56" }, Painted(g).OrderBy(x => x));
        Assert.False(GameSession.Of(g.Rt).Preview.IsRefused);
    }

    // A probe resting on the border between two cells, then moving on, must not leave the first cell's
    // preview painted: only the cells of the current anchor may show the colour.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 0.5f)]
    public void Crossing_a_cell_border_leaves_no_stale_preview(float dx, float dy)
    {
        var g = new BoardGame();
        g.Run("tray Sq4 I1 I1");
        g.HoldOver(1, 44);
        var piece = g.Slot(1)!;
        // dx and dy are fractions of the distance between cells: 0.5 and 0 is the edge between 44
        // and 45, 0.5 and 0.5 the corner where four cells meet, and 0 and 0 the plain centre for
        // comparison.
        var border = BoardCells.Centre(44) + new System.Numerics.Vector2(dx, dy) * BoardCells.Pitch;
        // The pointer position is worked out backwards from the wanted probe position: the
        // collider's offset at the held scale and the 150 that Sq4 is lifted above the pointer are
        // both taken off.
        var target = border - piece.Collider!.Offset * Tray.HeldScale - new System.Numerics.Vector2(0, 150);
        g.Host.Move(target.X, target.Y);
        g.Host.Frames(4);
        g.MoveOver(piece, 26);

        // The landing at 26 shares no cell with those at 44, 45, 54 or 55, so paint left from the
        // border shows up as an extra name.
        Assert.Equal(new[] { "X26", "X27", "X36", "X37" }, Painted(g).OrderBy(x => x));
        g.Host.Release(100, 100);
        g.Host.Frames(2);
        Assert.Empty(Painted(g));
    }

    [Fact]
    public void A_piece_that_is_not_a_kind_never_previews()
    {
        var g = new BoardGame();
        g.Run("tray I1 I1 I1");
        // Kinds are found by exact name, so this suffix makes the piece unknown: its hover is
        // refused even over free cells, and letting go scores nothing.
        g.Slot(1)!.Name = "I1(Clone)";
        g.HoldOver(1, 30);
        Assert.True(GameSession.Of(g.Rt).Preview.IsRefused);
        Assert.Empty(Painted(g));
        g.Host.Release(0, 0);
        Assert.Equal(0, g.Session.Score);
    }

    [Theory]
    [InlineData(33)] // placed
    [InlineData(39)] // refused at the edge
    public void After_any_release_the_preview_is_idle_and_no_empty_cell_keeps_a_colour(int anchor)
    {
        var g = new BoardGame();
        g.Run("tray I22 I1 I1");
        g.HoldOver(1, anchor);
        // Releasing where the pointer already is keeps the anchor under test; other coordinates
        // would move the piece before the drop is judged.
        var p = g.Rt.Input.PointerPosition;
        g.Host.Release(p.X, p.Y);
        g.Host.Frame();
        // A refused verdict is also the idle state of the preview, so it is expected after the
        // accepted drop at 33 as well.
        Assert.True(GameSession.Of(g.Rt).Preview.IsRefused);
        Assert.Empty(Painted(g));
    }
}

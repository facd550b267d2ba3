using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;

namespace Tessera.Game.Tests.Board;

public class PreviewTests
{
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
        if (list == null) Assert.Empty(painted);
        else
        {
            Assert.Equal(list.Split(','), s.Cells.Select(n => "X" + n));
            Assert.Equal(list.Split(',').OrderBy(x => x), painted.OrderBy(x => x));
            Assert.All(painted, name => Assert.Equal(colour, g.Rt.Find(name)!.Image!.Sprite!.Name));
        }
    }

    [Fact]
    public void Moving_to_the_next_anchor_returns_the_old_cells_to_the_empty_look()
    {
        var g = new BoardGame();
        g.Run("tray Sq4 I1 I1");
        g.HoldOver(1, 44);
        Assert.Equal(new[] { "X44", "X45", "X54", "X55" }, Painted(g).OrderBy(x => x));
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
        var border = BoardCells.Centre(44) + new System.Numerics.Vector2(dx, dy) * BoardCells.Pitch;
        var target = border - piece.Collider!.Offset * Tray.HeldScale - new System.Numerics.Vector2(0, 150);
        g.Host.Move(target.X, target.Y);
        g.Host.Frames(4);
        g.MoveOver(piece, 26);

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
        var p = g.Rt.Input.PointerPosition;
        g.Host.Release(p.X, p.Y);
        g.Host.Frame();
        Assert.True(GameSession.Of(g.Rt).Preview.IsRefused);
        Assert.Empty(Painted(g));
    }
}

/*
 * Drops one piece on an empty board in each case and checks cells, colour, score and tray
 * together, so that a refused drop has to leave the board, the score and the tray as they were.
 */
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;

namespace Tessera.Game.Tests.Board;

public class PlacementTests
{
    // Drops on an empty board: the cells filled, in order of the footprint, or none when the piece does not fit.
    [Theory]
    [InlineData("Sq9", 11, new[] { 11, 21, 20, 22, 31, 30, 32, 12, 10 })]
    [InlineData("T2", 15, new[] { 15, 16, 14, 5 })]
    [InlineData("Z4", 71, new[] { 71, 81, 80, 90 })]
    [InlineData("Z4", 81, new int[0])]
    [InlineData("I22", 19, new int[0])]
    [InlineData("Ag23", 5, new int[0])]
    [InlineData("I21", 95, new int[0])]
    [InlineData("Z3", 85, new int[0])]
    public void A_drop_fills_the_footprint_at_the_anchor_or_is_refused(string kind, int anchor, int[] filled)
    {
        var g = new BoardGame();
        g.Run($"tray {kind} I1 I1", $"drag 1 {anchor}");

        var full = Enumerable.Range(0, 100).Where(n => g.Cell(n).Tag == BoardCells.FullSlot).ToArray();
        // The full cells come out in ascending order, so the expected ones, written in footprint
        // order, are sorted first.
        Assert.Equal(filled.OrderBy(n => n), full);
        var colour = "element" + PieceCatalog.Lookup(kind)!.Colour;
        Assert.All(filled, n => Assert.Equal(colour, g.Image(n)));
        // One point a cell and no line bonus: at most nine cells on an empty board cannot fill a
        // line of ten.
        Assert.Equal(filled.Length, g.Session.Score);
        Assert.Equal(filled.Length == 0 ? kind : "I1", g.Slot(1)!.Name);
    }
}

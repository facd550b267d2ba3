/*
 * Pins the piece catalogue: anchor ranges, colour, points and lift of each kind, the number and
 * order of the kinds, and lookup by name. The last test ties the ranges to the footprints by
 * walking the anchors of each kind, so a range that is too wide fails there even if the table of
 * expected values has the same mistake.
 */
using Tessera.Game.Board;

namespace Tessera.Game.Tests.Board;

public class PieceCatalogTests
{
    // name, anchor rows, anchor columns, colour, cells
    [Theory]
    [InlineData("I1", 0, 9, 0, 9, 6, 1)]
    [InlineData("I21", 0, 8, 0, 9, 4, 2)]
    [InlineData("I22", 0, 9, 0, 8, 4, 2)]
    [InlineData("I31", 0, 7, 0, 9, 3, 3)]
    [InlineData("I32", 0, 9, 0, 7, 3, 3)]
    [InlineData("I41", 0, 6, 0, 9, 7, 4)]
    [InlineData("I42", 0, 9, 0, 6, 7, 4)]
    [InlineData("I51", 0, 9, 0, 5, 4, 5)]
    [InlineData("I52", 0, 5, 0, 9, 4, 5)]
    [InlineData("Ag21", 0, 8, 0, 8, 1, 3)]
    [InlineData("Ag22", 0, 8, 1, 9, 1, 3)]
    [InlineData("Ag23", 1, 9, 0, 8, 1, 3)]
    [InlineData("Ag24", 1, 9, 1, 9, 1, 3)]
    [InlineData("Ag31", 0, 7, 0, 7, 2, 5)]
    [InlineData("Ag32", 0, 7, 2, 9, 2, 5)]
    [InlineData("Ag33", 2, 9, 0, 7, 2, 5)]
    [InlineData("Ag34", 2, 9, 2, 9, 2, 5)]
    [InlineData("Sq4", 0, 8, 0, 8, 7, 4)]
    [InlineData("Sq9", 0, 7, 1, 8, 2, 9)]
    [InlineData("T1", 0, 8, 1, 8, 6, 4)]
    [InlineData("T2", 1, 9, 1, 8, 6, 4)]
    [InlineData("T3", 1, 8, 0, 8, 6, 4)]
    [InlineData("T4", 1, 8, 1, 9, 6, 4)]
    [InlineData("Z1", 0, 8, 1, 8, 5, 4)]
    [InlineData("Z2", 0, 8, 1, 8, 5, 4)]
    [InlineData("Z3", 0, 7, 0, 8, 5, 4)]
    [InlineData("Z4", 0, 7, 1, 9, 5, 4)]
    public void Every_kind_has_its_anchor_ranges_colour_and_points(string name, int r0, int r1, int c0, int c1, int colour, int cells)
    {
        var k = PieceCatalog.Lookup(name)!;
        Assert.Equal((r0, r1, c0, c1), (k.MinRow, k.MaxRow, k.MinCol, k.MaxCol));
        Assert.Equal(colour, k.Colour);
        Assert.Equal(cells, k.Points);
        Assert.Equal(name is "I41" or "I52" or "Sq9" ? 200 : 150, k.Lift);
    }

    [Fact]
    public void The_catalogue_holds_exactly_27_kinds_in_order_and_nothing_else_is_a_piece()
    {
        Assert.Equal(27, PieceCatalog.All.Count);
        // Index has to equal the position in All, so inserting or moving a kind shifts the numbers
        // and must keep both in step.
        Assert.Equal(Enumerable.Range(0, 27), PieceCatalog.All.Select(k => k.Index));
        // Lookup takes the exact name only: another case, a trailing space or a copy suffix gives
        // null and not the nearest kind.
        foreach (var bad in new[] { "i1", "I1(Clone)", "I1 ", "", "X1", "Sq9x" })
            Assert.Null(PieceCatalog.Lookup(bad));
    }

    [Fact]
    public void Anchor_range_never_lets_a_step_wrap_into_the_next_row()
    {
        foreach (var k in PieceCatalog.All)
        for (int a = 0; a < 100; a++)
        {
            if (!k.AnchorInRange(a)) continue;
            foreach (var o in k.Footprint)
            {
                // Row and column are moved separately and must meet the flat step. I22 at 39 would
                // reach column 10 of row 3, while 39 + 1 = 40 is the start of row 4; its last
                // anchor column, 8, keeps 39 out.
                int r = a / 10 + o.Rows, c = a % 10 + o.Columns;
                Assert.Equal(r * 10 + c, a + o.Step);
                Assert.InRange(r, 0, 9);
                Assert.InRange(c, 0, 9);
            }
        }
    }
}

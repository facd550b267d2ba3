/*
 * Checks the texture-atlas cell layout without a window: where cells are placed, which sprite
 * sizes are accepted, and how a cell's border is filled. The placement and border tests compute
 * the expected geometry themselves, so they hold for whatever arrangement of cells is chosen,
 * while the size test lists its answers.
 */
using Tessera.Desktop.Drawing;

namespace Tessera.Desktop.Tests;

public sealed class AtlasCellsTests
{
    [Theory]
    [InlineData(128, 128, 1)]
    [InlineData(128, 128, 49)]
    [InlineData(128, 128, 50)]
    [InlineData(64, 32, 7)]
    public void Cells_halve_exactly_and_never_share_a_pixel_border_included(int w, int h, int count)
    {
        var cells = new AtlasCells(w, h, count);
        int b = AtlasCells.Border;
        // Origin gives the corner of the picture inside its border, so each rectangle is widened
        // by b on every side; X1 and Y1 are exclusive.
        var rects = Enumerable.Range(0, count).Select(cells.Origin).Select(o => (X0: o.X - b, Y0: o.Y - b, X1: o.X + w + b, Y1: o.Y + h + b)).ToArray();
        foreach (var (r, i) in rects.Select((r, i) => (r, i)))
        {
            // A corner a multiple of 2^(levels - 1) lands on whole pixels on every level kept.
            Assert.True(r.X0 % b == 0 && r.Y0 % b == 0, $"cell {i} at ({r.X0}, {r.Y0})");
            Assert.True(r.X0 >= 0 && r.Y0 >= 0 && r.X1 <= cells.Width && r.Y1 <= cells.Height, $"cell {i} leaves the texture");
            for (int j = 0; j < i; j++)
            {
                var o = rects[j];
                // Edges are exclusive, so cells that merely touch pass; one shared pixel column
                // and row fails.
                Assert.False(r.X0 < o.X1 && o.X0 < r.X1 && r.Y0 < o.Y1 && o.Y0 < r.Y1, $"cells {j} and {i} overlap");
            }
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => cells.Origin(count));
    }

    [Theory]
    [InlineData(128, 128, true)]
    [InlineData(48, 16, true)]
    [InlineData(100, 128, false)] // 100 / 16 is not whole: its 8-pixel level would not be
    [InlineData(8, 8, false)]
    [InlineData(0, 16, false)]
    public void Only_sides_that_halve_to_the_smallest_level_fit(int w, int h, bool fits) =>
        Assert.Equal(fits, AtlasCells.Fits(w, h));

    [Theory]
    [InlineData(8, 8, 16)]
    [InlineData(3, 5, 2)]
    [InlineData(1, 1, 1)]
    public void The_border_repeats_the_nearest_edge_pixel_as_a_clamped_texture_reads_it(int w, int h, int border)
    {
        // Seeding from the size gives a case the same bytes on every run, so a failure can be
        // repeated.
        var rnd = new Random(w * 31 + h);
        var level = new byte[w * h * 4];
        rnd.NextBytes(level);
        int cw = w + 2 * border, ch = h + 2 * border;
        var cell = new byte[cw * ch * 4];
        AtlasCells.Bordered(level, w, h, border, cell);
        for (int y = 0; y < ch; y++)
            for (int x = 0; x < cw; x++)
            {
                // Clamping yields the nearest source pixel: with w = 3 and border = 2, x from 0 to
                // 6 reads columns 0, 0, 0, 1, 2, 2, 2.
                int sx = Math.Clamp(x - border, 0, w - 1), sy = Math.Clamp(y - border, 0, h - 1);
                Assert.True(level.AsSpan((sy * w + sx) * 4, 4).SequenceEqual(cell.AsSpan((y * cw + x) * 4, 4)), $"cell pixel ({x}, {y})");
            }
    }
}

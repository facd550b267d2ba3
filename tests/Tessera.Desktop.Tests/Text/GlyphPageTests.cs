using Tessera.Desktop.Drawing;

namespace Tessera.Desktop.Tests.Text;

/// <summary>
/// A page's smaller copies, remade only where glyphs were written, are exactly what making the whole chain
/// afresh gives, and a change sent to the GPU reaches every level it touches.
/// </summary>
public sealed unsafe class GlyphPageTests
{
    /// <summary>Writes a w by h glyph of made-up coverage at (x, y).</summary>
    private static void Glyph(GlyphPage page, int x, int y, int w, int h, int seed)
    {
        var coverage = new byte[w * h];
        for (int i = 0; i < coverage.Length; i++) coverage[i] = (byte)((i * 37 + seed * 101) % 256);
        fixed (byte* c = coverage) page.Write(x, y, w, h, 2, c);
    }

    private static byte[] WholeChain(GlyphPage page) =>
        MipChain.Build(page.Level(0), page.Width, page.Height, GlyphPage.Channels);

    [Theory]
    // Glyphs at the page's corners, on odd coordinates, and a second batch beside the first (its rectangle
    // shares smaller pixels with it); a page of odd size takes its last row and column twice.
    [InlineData(64, 32, new[] { 0, 0, 9, 7, 51, 21, 9, 7 }, new[] { 13, 3, 11, 9 })]
    [InlineData(64, 32, new[] { 1, 1, 5, 5 }, new[] { 6, 1, 5, 5, 30, 20, 8, 8 })]
    [InlineData(37, 19, new[] { 0, 0, 6, 5, 26, 10, 7, 5 }, new[] { 10, 1, 5, 13 })]
    public void Mips_remade_where_glyphs_were_written_equal_the_whole_chain_made_afresh(int width, int height, int[] first, int[] second)
    {
        var page = new GlyphPage(width, height);
        foreach (var batch in new[] { first, second })
        {
            for (int i = 0; i < batch.Length; i += 4) Glyph(page, batch[i], batch[i + 1], batch[i + 2], batch[i + 3], i);
            page.MakeMips();
            Assert.Equal(WholeChain(page), page.Pixels);
        }
    }

    [Fact]
    public void A_glyph_is_its_coverage_inside_clear_padding_and_rewriting_a_spot_leaves_nothing_of_the_old()
    {
        var page = new GlyphPage(16, 16);
        page.Pixels.AsSpan().Fill(99); // what an earlier glyph left there
        fixed (byte* c = new byte[] { 10, 20, 30, 40 }) page.Write(3, 4, 2, 2, 2, c);
        var top = page.Level(0).ToArray();
        byte At(int x, int y) => top[y * 16 + x];
        Assert.Equal([10, 20, 30, 40], new[] { At(5, 6), At(6, 6), At(5, 7), At(6, 7) });
        for (int y = 4; y < 10; y++)
            for (int x = 3; x < 9; x++)
                if (x is < 5 or > 6 || y is < 6 or > 7) Assert.Equal(0, At(x, y)); // the padding: clear
        Assert.Equal(99, At(9, 9)); // outside the rectangle: untouched
        Assert.Equal(99, At(2, 4));
    }

    [Fact]
    public void What_is_sent_is_the_changed_rectangle_until_taken_and_it_reaches_the_smallest_level()
    {
        var page = new GlyphPage(64, 32);
        Assert.Null(page.TakeUnsent());
        Glyph(page, 10, 5, 4, 4, 1);
        Glyph(page, 30, 12, 3, 3, 2);
        page.MakeMips();
        Assert.Equal((10, 5, 37, 19), page.TakeUnsent());
        Assert.Null(page.TakeUnsent());
        Assert.Equal((5, 2, 19, 10), page.OnLevel(1, (10, 5, 37, 19)));
        Assert.Equal((0, 0, 1, 1), page.OnLevel(page.Levels - 1, (10, 5, 37, 19)));
    }
}

using Raylib_cs;
using Tessera.Desktop.Drawing;

namespace Tessera.Desktop.Tests.Text;

/// <summary>
/// The atlas grows as texts need characters, draws each from a font that has it, and draws what no font has as
/// one box; texts laid out from it keep their order and their room. Glyphs are really rasterised (from the
/// system's DejaVu, which every build machine has); the GPU pages are stand-ins that record what is written.
/// </summary>
public sealed class GlyphAtlasTests
{
    private const string DejaVuBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const int BaseSize = 64;

    private sealed class Pages : IAtlasTextures
    {
        public readonly List<(uint Page, Rectangle Area, byte[] Pixels)> Uploads = new();
        private uint _next = 1;
        public Texture2D Create(int width, int height) => new() { Id = _next++, Width = width, Height = height, Mipmaps = 1 };
        public void Upload(Texture2D page, Rectangle area, byte[] pixels) => Uploads.Add((page.Id, area, pixels));
        public void Finish(ref Texture2D page) => page.Mipmaps = 2;
        public void Release(Texture2D page) { }
    }

    private readonly Pages _pages = new();
    private readonly List<int> _asked = new();

    private GlyphAtlas? Atlas()
    {
        if (FontFile.Read(DejaVuBold, out _) is not { } game) return null; // only where the font is installed
        var chain = new FontChain(game, cp => { _asked.Add(cp); return []; }, _ => null);
        return new GlyphAtlas(chain, BaseSize, _pages);
    }

    [Fact]
    public void Characters_join_the_atlas_when_a_text_first_needs_them_and_only_then()
    {
        if (Atlas() is not { } atlas) return;
        atlas.Preload(GameFont.Preloaded);
        int start = atlas.GlyphCount, uploads = _pages.Uploads.Count;
        Assert.DoesNotContain(0x141, _asked); // Ł is not loaded ahead of need
        var glyphs = new FontGlyphs(atlas);
        glyphs.Lay("Łukasz Дима");
        const string added = "ŁДима"; // the Cyrillic а is a letter of its own, not the Latin a
        Assert.Equal(start + added.Length, atlas.GlyphCount);
        Assert.Equal(uploads + added.Length, _pages.Uploads.Count);
        Assert.All(_pages.Uploads[uploads..], u => Assert.Contains(u.Pixels.Where((_, i) => i % 2 == 1), a => a > 200));
        glyphs.Lay("Дима Łukasz!");
        Assert.Equal(start + added.Length, atlas.GlyphCount);
        // Drawn from the game's font: none of them is the stand-in box.
        var box = atlas.IndexOf(0x4E2D);
        foreach (var cp in added.EnumerateRunes()) Assert.NotEqual(box, atlas.IndexOf(cp.Value));
    }

    [Fact]
    public void What_no_font_has_is_one_box_never_a_question_mark()
    {
        if (Atlas() is not { } atlas) return;
        int box = atlas.IndexOf(0x4E2D); // 中
        Assert.Equal(box, atlas.IndexOf(0x6587)); // 文: the same box, made once
        Assert.NotEqual(atlas.IndexOf('?'), box);
        var quad = atlas[box];
        Assert.True(quad.Width > 0 && quad.Height > 0 && quad.DrawAdvance > 0);
        // The box stands on the baseline of the game's font, as tall as a capital, not as tall as the line.
        var cap = atlas[atlas.IndexOf('H')];
        Assert.InRange(quad.Y + quad.Height, cap.Y + cap.Height - 3, cap.Y + cap.Height + 3);
    }

    [Fact]
    public void A_right_to_left_name_is_laid_out_in_drawing_order()
    {
        if (Atlas() is not { } atlas) return;
        var glyphs = new FontGlyphs(atlas);
        var line = glyphs.Lay("דוד כהן");
        var expected = "ןהכ דוד".EnumerateRunes().Select(r => atlas.IndexOf(r.Value));
        Assert.Equal(expected, Indices(glyphs, line));
    }

    [Fact]
    public void A_long_name_cut_with_an_ellipsis_fits_its_column_and_loses_no_more_than_it_must()
    {
        if (Atlas() is not { } atlas) return;
        var glyphs = new FontGlyphs(atlas);
        const float px = 30, spacing = px * 0.02f, room = 202;
        float Width(string s) => glyphs.MeasureWidth(s, px, spacing);
        const string name = "Maximilian Oberhauser-Xy";
        var cut = TextFitter.Ellipsize(name, room, Width);
        Assert.EndsWith(TextFitter.Ellipsis, cut);
        Assert.True(Width(cut) <= room, $"{cut}: {Width(cut)} in {room}");
        var oneMore = name[..(cut.Length - 1 + (name[cut.Length - 1] == ' ' ? 2 : 1))].TrimEnd() + TextFitter.Ellipsis;
        Assert.True(Width(oneMore) > room, $"{oneMore} would have fitted too");
        Assert.Equal(glyphs.Measure(glyphs.Lay(cut), px, spacing).X, Width(cut), 3);
    }

    private static IEnumerable<int> Indices(FontGlyphs glyphs, FontGlyphs.Line line) => line.Glyphs;
}

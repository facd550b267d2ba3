using Raylib_cs;
using Tessera.Desktop.Drawing;

namespace Tessera.Desktop.Tests.Text;

/// <summary>
/// The atlas grows as texts need characters, draws each from a font that has it, and draws what no font has as
/// one box; texts laid out from it keep their order and their room. Glyphs are really rasterised (from the
/// system's DejaVu, which every build machine has) into pages in memory; the GPU is a stand-in that records
/// what is sent.
/// </summary>
public sealed class GlyphAtlasTests
{
    private const string DejaVuBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const int BaseSize = 64;

    /// <summary>GPU pages that record what was sent: a whole page (no area) or a rectangle of one.</summary>
    private sealed class Pages(bool remakeOnUpdate = false) : IGlyphTextures
    {
        public readonly List<(uint Page, (int X0, int Y0, int X1, int Y1)? Area)> Sent = new();
        private uint _next = 1;

        public Texture2D Create(GlyphPage page)
        {
            var texture = new Texture2D { Id = _next++, Width = page.Width, Height = page.Height, Mipmaps = page.Levels };
            Sent.Add((texture.Id, null));
            return texture;
        }

        public Texture2D Update(Texture2D texture, GlyphPage page, (int X0, int Y0, int X1, int Y1) area)
        {
            if (remakeOnUpdate) texture = Create(page);
            Sent.Add((texture.Id, area));
            return texture;
        }

        public void Release(Texture2D texture) { }
    }

    private Pages _pages = new();
    private readonly List<int> _asked = new();

    private GlyphAtlas? Atlas(bool onGpu = true)
    {
        if (FontFile.Read(DejaVuBold, out _) is not { } game) return null; // only where the font is installed
        var chain = new FontChain(game, cp => { _asked.Add(cp); return []; }, _ => null);
        return new GlyphAtlas(chain, BaseSize, onGpu ? _pages : null);
    }

    /// <summary>The highest alpha inside the glyph's rectangle on its page.</summary>
    private static int Ink(GlyphAtlas atlas, GlyphQuad quad)
    {
        var page = atlas.PagePixels(0);
        var top = page.Level(0);
        int most = 0;
        for (int y = (int)quad.Source.Y; y < quad.Source.Y + quad.Source.Height; y++)
            for (int x = (int)quad.Source.X; x < quad.Source.X + quad.Source.Width; x++)
                most = Math.Max(most, top[y * page.Width + x]);
        return most;
    }

    private static bool Covers((int X0, int Y0, int X1, int Y1)? area, Rectangle r) =>
        area is var (x0, y0, x1, y1) && r.X >= x0 && r.Y >= y0 && r.X + r.Width <= x1 && r.Y + r.Height <= y1;

    [Fact]
    public void Characters_join_the_atlas_when_a_text_first_needs_them_and_only_then()
    {
        if (Atlas() is not { } atlas) return;
        atlas.Preload(GameFont.Preloaded);
        int start = atlas.GlyphCount, sent = _pages.Sent.Count;
        Assert.DoesNotContain(0x141, _asked); // Ł is not loaded ahead of need
        var glyphs = new FontGlyphs(atlas);
        glyphs.Lay("Łukasz Дима");
        const string added = "ŁДима"; // the Cyrillic а is a letter of its own, not the Latin a
        Assert.Equal(start + added.Length, atlas.GlyphCount);
        // One rectangle sent for the lot, covering every new glyph, each of which has ink on the page.
        var update = Assert.Single(_pages.Sent[sent..]);
        foreach (var cp in added.EnumerateRunes())
        {
            var quad = atlas[atlas.IndexOf(cp.Value)];
            Assert.True(Covers(update.Area, quad.Source), $"{cp} at {quad.Source} outside {update.Area}");
            Assert.InRange(Ink(atlas, quad), 201, 255);
            Assert.Equal(update.Page, quad.Texture.Id);
        }
        glyphs.Lay("Дима Łukasz!");
        Assert.Equal(start + added.Length, atlas.GlyphCount);
        Assert.Equal(sent + 1, _pages.Sent.Count);
        // Drawn from the game's font: none of them is the stand-in box.
        var box = atlas.IndexOf(0x4E2D);
        foreach (var cp in added.EnumerateRunes()) Assert.NotEqual(box, atlas.IndexOf(cp.Value));
    }

    [Theory]
    [InlineData(false)] // the texture keeps its name when a rectangle of it is rewritten
    [InlineData(true)] // where it cannot be rewritten in part, the page is sent again as a new texture
    public void An_atlas_filled_before_the_window_draws_from_its_pages_once_they_are_sent(bool remakeOnUpdate)
    {
        _pages = new Pages(remakeOnUpdate);
        if (Atlas(onGpu: false) is not { } atlas) return;
        atlas.Preload(GameFont.Preloaded);
        Assert.Equal(1, atlas.PageCount);
        Assert.Empty(_pages.Sent);
        var a = atlas.IndexOf('A');
        Assert.Equal(0u, atlas[a].Texture.Id); // nothing to draw from yet
        Assert.InRange(Ink(atlas, atlas[a]), 201, 255);
        atlas.Attach(_pages);
        var whole = Assert.Single(_pages.Sent);
        Assert.Null(whole.Area);
        Assert.Equal(whole.Page, atlas[a].Texture.Id);
        atlas.Commit(); // nothing changed since: nothing sent
        Assert.Single(_pages.Sent);

        var sigma = atlas.IndexOf(0x3A3);
        atlas.Commit();
        var update = _pages.Sent[^1];
        Assert.True(Covers(update.Area, atlas[sigma].Source));
        // Glyphs placed before and after the page was sent all draw from the texture it has now.
        Assert.Equal(update.Page, atlas[sigma].Texture.Id);
        Assert.Equal(update.Page, atlas[a].Texture.Id);
        Assert.Equal(remakeOnUpdate, update.Page != whole.Page);
        Assert.Throws<InvalidOperationException>(() => atlas.Attach(_pages));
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

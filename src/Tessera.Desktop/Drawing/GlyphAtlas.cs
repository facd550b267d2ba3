using Raylib_cs;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// Glyph pictures on GPU pages that fill as texts need them: a character is drawn into the atlas the first time
/// a text holds it, from the game's font or from the fallback font that has it, on the game font's baseline; a
/// character no font has is drawn as one stand-in box. Pages are added when one is full, and nothing placed ever
/// moves, so texts already laid out stay valid. <see cref="Preload"/> fills the atlas ahead of need (start-up
/// loads only what the first screens show).
/// </summary>
public sealed unsafe class GlyphAtlas : IGlyphSource, IDisposable
{
    public const int PageWidth = 2048, PageHeight = 1024;
    /// <summary>Clear pixels around every glyph, so filtering and mipmaps never pull in a neighbour.</summary>
    public const int Padding = 4;

    private sealed class Page(Texture2D texture)
    {
        public Texture2D Texture = texture;
        public readonly ShelfPacker Packer = new(PageWidth, PageHeight);
        public bool Changed;
    }

    private readonly FontChain _fonts;
    private readonly IAtlasTextures _textures;
    private readonly int _baseSize;
    private readonly float _baseline;
    private readonly List<Page> _pages = new();
    private readonly List<GlyphQuad> _glyphs = new();
    private readonly Dictionary<int, int> _indexOf = new();
    private int _missing = -1;

    public GlyphAtlas(FontChain fonts, int baseSize, IAtlasTextures? textures = null)
    {
        _fonts = fonts;
        _textures = textures ?? new RaylibAtlasTextures();
        _baseSize = baseSize;
        _baseline = fonts.Primary.BaselineAt(baseSize);
    }

    public float BaseSize => _baseSize;

    /// <summary>Characters with a glyph in the atlas (the stand-in box counts once).</summary>
    public int GlyphCount => _glyphs.Count;

    public int PageCount => _pages.Count;

    public GlyphQuad this[int index] => _glyphs[index];

    public bool CanDraw(int codepoint) =>
        _indexOf.TryGetValue(codepoint, out var i) ? i != _missing : _fonts.FaceFor(codepoint) != null;

    public int IndexOf(int codepoint)
    {
        if (_indexOf.TryGetValue(codepoint, out var index)) return index;
        Add([codepoint]);
        return _indexOf[codepoint];
    }

    /// <summary>Puts these characters into the atlas now (each font is read once for the lot).</summary>
    public void Preload(IEnumerable<int> codepoints)
    {
        Add(codepoints.Where(cp => !_indexOf.ContainsKey(cp)).Distinct().ToArray());
        Commit();
    }

    private void Add(int[] codepoints)
    {
        if (codepoints.Length == 0) return;
        foreach (var group in codepoints.GroupBy(_fonts.FaceFor))
        {
            if (group.Key is not { } face)
            {
                int box = MissingBox();
                foreach (var cp in group) _indexOf[cp] = box;
                continue;
            }
            Rasterise(face, group.ToArray());
        }
    }

    private void Rasterise(FontFile face, int[] codepoints)
    {
        // Fonts of other families sit their letters on their own baselines: move them onto the game font's.
        float shift = _baseline - face.BaselineAt(_baseSize);
        GlyphInfo* infos;
        var bytes = face.Bytes;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            infos = Raylib.LoadFontData(data, bytes.Length, _baseSize, cps, codepoints.Length, FontType.Default);
        if (infos == null)
        {
            int box = MissingBox();
            foreach (var cp in codepoints) _indexOf[cp] = box;
            return;
        }
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                var info = infos[i];
                var image = info.Image;
                int w = image.Data == null ? 0 : image.Width, h = image.Data == null ? 0 : image.Height;
                float advance = info.AdvanceX;
                var quad = w == 0 || h == 0 || codepoints[i] == ' '
                    ? Blank(advance)
                    : Place((byte*)image.Data, w, h, info.OffsetX, info.OffsetY + shift, advance);
                _indexOf[codepoints[i]] = Remember(quad);
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
    }

    private int Remember(GlyphQuad quad)
    {
        _glyphs.Add(quad);
        return _glyphs.Count - 1;
    }

    private static GlyphQuad Blank(float advance) => new(default, default, 0, 0, 0, 0, advance, advance);

    /// <summary>A glyph's grey pixels onto a page, with the measures raylib's own text calls would give it.</summary>
    private GlyphQuad Place(byte* grey, int w, int h, float offsetX, float offsetY, float advance)
    {
        int pw = w + 2 * Padding, ph = h + 2 * Padding;
        if (pw > PageWidth || ph > PageHeight) return Blank(advance);
        var (page, x, y) = Room(pw, ph);
        var pixels = WhitePixels(pw, ph);
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
                pixels[((row + Padding) * pw + col + Padding) * 2 + 1] = grey[row * w + col];
        Upload(page, x, y, pw, ph, pixels);
        return new GlyphQuad(page.Texture, new Rectangle(x, y, pw, ph), offsetX - Padding, offsetY - Padding, pw, ph,
            advance == 0 ? w : advance, advance > 0 ? advance : w + offsetX);
    }

    /// <summary>The stand-in for a character no font has: an outlined box the height of a capital, made once.</summary>
    private int MissingBox()
    {
        if (_missing >= 0) return _missing;
        var box = MissingGlyph.Draw(_baseSize, _baseline);
        var pw = box.Width + 2 * Padding;
        var ph = box.Height + 2 * Padding;
        var (page, x, y) = Room(pw, ph);
        var pixels = WhitePixels(pw, ph);
        for (int row = 0; row < box.Height; row++)
            for (int col = 0; col < box.Width; col++)
                pixels[((row + Padding) * pw + col + Padding) * 2 + 1] = box.Alpha[row * box.Width + col];
        Upload(page, x, y, pw, ph, pixels);
        _missing = Remember(new GlyphQuad(page.Texture, new Rectangle(x, y, pw, ph), box.Left - Padding, box.Top - Padding, pw, ph,
            box.Advance, box.Advance));
        return _missing;
    }

    /// <summary>Grey-and-alpha pixels, white and clear: a glyph's soft edge then fades to white, never to black.</summary>
    private static byte[] WhitePixels(int w, int h)
    {
        var pixels = new byte[w * h * 2];
        for (int i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        return pixels;
    }

    /// <summary>A free spot for a rectangle no larger than a page: on the first page with room, else on a new one.</summary>
    private (Page Page, int X, int Y) Room(int w, int h)
    {
        foreach (var p in _pages)
            if (p.Packer.Place(w, h) is { } spot) return (p, spot.X, spot.Y);
        var page = NewPage();
        var at = page.Packer.Place(w, h)!.Value;
        return (page, at.X, at.Y);
    }

    private Page NewPage()
    {
        var page = new Page(_textures.Create(PageWidth, PageHeight));
        _pages.Add(page);
        return page;
    }

    private void Upload(Page page, int x, int y, int w, int h, byte[] pixels)
    {
        _textures.Upload(page.Texture, new Rectangle(x, y, w, h), pixels);
        page.Changed = true;
    }

    /// <summary>Remakes the smaller copies of every page that changed, so small text stays smooth.</summary>
    public void Commit()
    {
        foreach (var page in _pages)
        {
            if (!page.Changed) continue;
            page.Changed = false;
            _textures.Finish(ref page.Texture);
        }
    }

    public void Dispose()
    {
        foreach (var p in _pages) _textures.Release(p.Texture);
        _pages.Clear();
    }
}

using Raylib_cs;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// Glyph pictures on pages that fill as texts need them: a character is drawn into the atlas the first time
/// a text holds it, from the game's font or from the fallback font that has it, on the game font's baseline; a
/// character no font has is drawn as one stand-in box. Pages are added when one is full, and nothing placed ever
/// moves, so texts already laid out stay valid. <see cref="Preload"/> fills the atlas ahead of need (start-up
/// loads only what the first screens show). An atlas can be made and preloaded without the GPU, on any
/// thread (while the window opens); <see cref="Attach"/> then sends its pages, and from then on it is used on
/// the window's thread only.
/// </summary>
public sealed unsafe class GlyphAtlas : IGlyphSource, IDisposable
{
    public const int PageWidth = 2048, PageHeight = 1024;
    /// <summary>Clear pixels around every glyph, so filtering and mipmaps never pull in a neighbour.</summary>
    public const int Padding = 4;

    private sealed class Page
    {
        public readonly GlyphPage Pixels = new(PageWidth, PageHeight);
        public Texture2D Texture; // Id 0 until the page is on the GPU
    }

    private readonly FontChain _fonts;
    private IGlyphTextures? _textures;
    private readonly int _baseSize;
    private readonly float _baseline;
    private readonly List<Page> _pages = new();
    private readonly List<GlyphQuad> _glyphs = new();
    private readonly List<int> _pageOf = new(); // each glyph's page, -1 for one with nothing to draw
    private readonly Dictionary<int, int> _indexOf = new();
    private int _missing = -1;

    /// <param name="textures">Where the pages go on the GPU; null to fill them in memory until <see cref="Attach"/>.</param>
    public GlyphAtlas(FontChain fonts, int baseSize, IGlyphTextures? textures = null)
    {
        _fonts = fonts;
        _textures = textures;
        _baseSize = baseSize;
        _baseline = fonts.Primary.BaselineAt(baseSize);
    }

    public float BaseSize => _baseSize;

    public FontChain Fonts => _fonts;

    /// <summary>Characters with a glyph in the atlas (the stand-in box counts once).</summary>
    public int GlyphCount => _glyphs.Count;

    public int PageCount => _pages.Count;

    public GlyphQuad this[int index] => _glyphs[index];

    /// <summary>A page's pixels in memory.</summary>
    internal GlyphPage PagePixels(int index) => _pages[index].Pixels;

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

    /// <summary>Sends the pages filled so far to the GPU, and every later change as it is committed.</summary>
    public void Attach(IGlyphTextures textures)
    {
        if (_textures != null) throw new InvalidOperationException("The atlas is on the GPU already.");
        _textures = textures;
        for (int p = 0; p < _pages.Count; p++)
        {
            _pages[p].Pixels.MakeMips();
            _pages[p].Pixels.TakeUnsent();
            SetTexture(p, textures.Create(_pages[p].Pixels));
        }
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
                _indexOf[codepoints[i]] = w == 0 || h == 0 || codepoints[i] == ' '
                    ? Remember(Blank(advance), -1)
                    : Place((byte*)image.Data, w, h, info.OffsetX, info.OffsetY + shift, advance);
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
    }

    private int Remember(GlyphQuad quad, int page)
    {
        _glyphs.Add(quad);
        _pageOf.Add(page);
        return _glyphs.Count - 1;
    }

    private static GlyphQuad Blank(float advance) => new(default, default, 0, 0, 0, 0, advance, advance);

    /// <summary>A glyph's grey pixels onto a page, with the measures raylib's own text calls would give it.</summary>
    private int Place(byte* grey, int w, int h, float offsetX, float offsetY, float advance)
    {
        int pw = w + 2 * Padding, ph = h + 2 * Padding;
        if (pw > PageWidth || ph > PageHeight) return Remember(Blank(advance), -1);
        var (page, x, y) = Room(pw, ph);
        _pages[page].Pixels.Write(x, y, w, h, Padding, grey);
        return Remember(new GlyphQuad(_pages[page].Texture, new Rectangle(x, y, pw, ph), offsetX - Padding, offsetY - Padding, pw, ph,
            advance == 0 ? w : advance, advance > 0 ? advance : w + offsetX), page);
    }

    /// <summary>The stand-in for a character no font has: an outlined box the height of a capital, made once.</summary>
    private int MissingBox()
    {
        if (_missing >= 0) return _missing;
        var box = MissingGlyph.Draw(_baseSize, _baseline);
        var pw = box.Width + 2 * Padding;
        var ph = box.Height + 2 * Padding;
        var (page, x, y) = Room(pw, ph);
        fixed (byte* alpha = box.Alpha) _pages[page].Pixels.Write(x, y, box.Width, box.Height, Padding, alpha);
        _missing = Remember(new GlyphQuad(_pages[page].Texture, new Rectangle(x, y, pw, ph), box.Left - Padding, box.Top - Padding, pw, ph,
            box.Advance, box.Advance), page);
        return _missing;
    }

    /// <summary>A free spot for a rectangle no larger than a page: on the first page with room, else on a new one.</summary>
    private (int Page, int X, int Y) Room(int w, int h)
    {
        for (int p = 0; p < _pages.Count; p++)
            if (_pages[p].Pixels.Packer.Place(w, h) is { } spot) return (p, spot.X, spot.Y);
        _pages.Add(new Page());
        var at = _pages[^1].Pixels.Packer.Place(w, h)!.Value;
        return (_pages.Count - 1, at.X, at.Y);
    }

    /// <summary>Remakes the smaller copies where pages changed and sends the changes, so small text stays smooth.</summary>
    public void Commit()
    {
        for (int p = 0; p < _pages.Count; p++)
        {
            var page = _pages[p];
            page.Pixels.MakeMips();
            if (_textures == null) continue;
            if (page.Texture.Id == 0)
            {
                page.Pixels.TakeUnsent();
                SetTexture(p, _textures.Create(page.Pixels));
            }
            else if (page.Pixels.TakeUnsent() is { } area)
            {
                var texture = _textures.Update(page.Texture, page.Pixels, area);
                if (texture.Id != page.Texture.Id) SetTexture(p, texture);
            }
        }
    }

    /// <summary>The page's texture, in the page and in every glyph drawn from it.</summary>
    private void SetTexture(int page, Texture2D texture)
    {
        _pages[page].Texture = texture;
        for (int i = 0; i < _glyphs.Count; i++)
            if (_pageOf[i] == page) _glyphs[i] = _glyphs[i] with { Texture = texture };
    }

    public void Dispose()
    {
        if (_textures != null)
            foreach (var p in _pages)
                if (p.Texture.Id != 0) _textures.Release(p.Texture);
        _pages.Clear();
    }
}

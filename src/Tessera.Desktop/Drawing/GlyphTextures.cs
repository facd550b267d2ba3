using Raylib_cs;

namespace Tessera.Desktop.Drawing;

/// <summary>The GPU side of the glyph pages: a page sent whole, then its changed rectangles.</summary>
public interface IGlyphTextures
{
    /// <summary>A texture holding the page and all its levels as they are now.</summary>
    Texture2D Create(GlyphPage page);

    /// <summary>
    /// Sends the page's rectangle (on its largest level; the smaller levels' matching pixels go too). Returns
    /// the texture to draw from from now on (the same one, unless it had to be made again).
    /// </summary>
    Texture2D Update(Texture2D texture, GlyphPage page, (int X0, int Y0, int X1, int Y1) area);

    void Release(Texture2D texture);
}

/// <summary>
/// Glyph pages as textures filtered trilinear over their own levels (made on the CPU: on the software renderer
/// the GPU's mipmap call compiles a shader the first time, a tenth of a second on some frame). Where raylib's
/// GL entry points can be reached (on OpenGL 3.3 or later), a page is one byte a pixel that reads as white with that byte as alpha, and
/// a change is written level by level; elsewhere the page goes as grey and alpha, sent again whole on a change.
/// </summary>
public sealed unsafe class GlyphTextures : IGlyphTextures
{
    private readonly GlCalls? _gl;
    private readonly uint _format, _type;

    public GlyphTextures()
    {
        // A texture's channels can be rearranged from OpenGL 3.3 on (the desktop's usual context).
        _gl = Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43 ? GlCalls.TryLoad() : null;
        uint internalFormat, format, type;
        Rlgl.GetGlTextureFormats(PixelFormat.UncompressedGrayscale, &internalFormat, &format, &type);
        (_format, _type) = (format, type);
    }

    public Texture2D Create(GlyphPage page)
    {
        Texture2D texture;
        var pixels = _gl != null ? page.Pixels : WhiteWithAlpha(page.Pixels);
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = page.Width, Height = page.Height, Mipmaps = page.Levels,
                Format = _gl != null ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (_gl != null)
        {
            _gl.Bind(texture.Id);
            _gl.WhiteWithRedAsAlpha();
            _gl.Bind(0);
        }
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public Texture2D Update(Texture2D texture, GlyphPage page, (int X0, int Y0, int X1, int Y1) area)
    {
        if (_gl == null)
        {
            Release(texture);
            return Create(page);
        }
        _gl.Bind(texture.Id);
        _gl.TightRows();
        for (int l = 0; l < page.Levels; l++)
        {
            var (x0, y0, x1, y1) = page.OnLevel(l, area);
            int w = page.LevelWidth(l), rw = x1 - x0, rh = y1 - y0;
            var level = page.Level(l);
            var part = rw == w ? level.Slice(y0 * w * GlyphPage.Channels, rh * w * GlyphPage.Channels) : Cut(level, w, x0, y0, rw, rh);
            _gl.SubImage(l, x0, y0, rw, rh, _format, _type, part);
        }
        _gl.Bind(0);
        return texture;
    }

    private static byte[] WhiteWithAlpha(byte[] alpha)
    {
        var pixels = new byte[alpha.Length * 2];
        for (int i = 0; i < alpha.Length; i++)
        {
            pixels[2 * i] = 255;
            pixels[2 * i + 1] = alpha[i];
        }
        return pixels;
    }

    private static byte[] Cut(ReadOnlySpan<byte> level, int w, int x0, int y0, int rw, int rh)
    {
        const int c = GlyphPage.Channels;
        var part = new byte[rw * rh * c];
        for (int row = 0; row < rh; row++)
            level.Slice(((y0 + row) * w + x0) * c, rw * c).CopyTo(part.AsSpan(row * rw * c));
        return part;
    }

    public void Release(Texture2D texture) => Raylib.UnloadTexture(texture);
}

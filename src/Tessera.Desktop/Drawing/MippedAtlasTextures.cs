using Raylib_cs;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// Atlas pages whose smaller copies are made here, for the part of the page that changed, and written into the
/// texture's levels directly: on the software renderer the GPU's own mipmap call costs a tenth of a second the
/// first time (it builds a shader), which would fall on the first frame or stall a later one. Each page keeps
/// its levels in memory to make them from. Used where the GL entry points raylib loaded can be reached
/// (<see cref="TryCreate"/>); elsewhere the atlas uses <see cref="RaylibAtlasTextures"/>.
/// </summary>
public sealed unsafe class MippedAtlasTextures : IAtlasTextures
{
    private const int Channels = 2;

    private readonly GlCalls _gl;
    private readonly uint _format, _type;
    private readonly Dictionary<uint, Levels> _pages = new();

    private sealed class Levels(int width, int height)
    {
        public readonly int Width = width, Height = height;
        public readonly byte[][] Pixels = Enumerable.Range(0, MipChain.Levels(width, height))
            .Select(l => new byte[Math.Max(1, width >> l) * Math.Max(1, height >> l) * Channels]).ToArray();
        public int X0 = int.MaxValue, Y0 = int.MaxValue, X1, Y1; // what changed on level 0 since the last Finish
    }

    private MippedAtlasTextures(GlCalls gl)
    {
        _gl = gl;
        uint internalFormat, format, type;
        Rlgl.GetGlTextureFormats(PixelFormat.UncompressedGrayAlpha, &internalFormat, &format, &type);
        (_format, _type) = (format, type);
    }

    /// <summary>Pages made this way, or null where raylib's GL entry points cannot be reached (call once a GL context exists).</summary>
    public static IAtlasTextures? TryCreate() => GlCalls.TryLoad() is { } gl ? new MippedAtlasTextures(gl) : null;

    public Texture2D Create(int width, int height)
    {
        var levels = new Levels(width, height);
        // Made without pixels, then cleared level by level from the page's own (still blank) copies: no second
        // blank page of the whole chain's size is ever held.
        var image = new Raylib_cs.Image { Data = null, Width = width, Height = height, Mipmaps = levels.Pixels.Length, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        _pages[texture.Id] = levels;
        _gl.Bind(texture.Id);
        _gl.TightRows();
        for (int l = 0, w = width, h = height; l < levels.Pixels.Length; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            Send(levels.Pixels[l], w, l, 0, 0, w, h);
        _gl.Bind(0);
        return texture;
    }

    public void Upload(Texture2D page, Rectangle area, byte[] pixels)
    {
        var levels = _pages[page.Id];
        int x = (int)area.X, y = (int)area.Y, w = (int)area.Width, h = (int)area.Height;
        var top = levels.Pixels[0];
        for (int row = 0; row < h; row++)
            pixels.AsSpan(row * w * Channels, w * Channels).CopyTo(top.AsSpan(((y + row) * levels.Width + x) * Channels));
        // Written to the texture with the smaller copies, in one piece per level (see Finish).
        levels.X0 = Math.Min(levels.X0, x);
        levels.Y0 = Math.Min(levels.Y0, y);
        levels.X1 = Math.Max(levels.X1, x + w);
        levels.Y1 = Math.Max(levels.Y1, y + h);
    }

    public void Finish(ref Texture2D page)
    {
        var levels = _pages[page.Id];
        if (levels.X1 <= levels.X0) return;
        int x0 = levels.X0, y0 = levels.Y0, x1 = levels.X1, y1 = levels.Y1;
        levels.X0 = levels.Y0 = int.MaxValue;
        levels.X1 = levels.Y1 = 0;
        _gl.Bind(page.Id);
        _gl.TightRows();
        int w = levels.Width, h = levels.Height;
        Send(levels.Pixels[0], w, 0, x0, y0, x1, y1);
        for (int l = 1; l < levels.Pixels.Length; l++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            // The pixels of this level that read any changed pixel of the one above.
            x0 /= 2; y0 /= 2;
            x1 = Math.Min(nw, (x1 + 1) / 2); y1 = Math.Min(nh, (y1 + 1) / 2);
            MipChain.Halve(levels.Pixels[l - 1], w, h, levels.Pixels[l], nw, Channels, x0, y0, x1, y1);
            Send(levels.Pixels[l], nw, l, x0, y0, x1, y1);
            (w, h) = (nw, nh);
        }
        _gl.Bind(0);
    }

    /// <summary>Writes a rectangle of one level (of width w) into the bound texture.</summary>
    private void Send(byte[] level, int w, int l, int x0, int y0, int x1, int y1)
    {
        int rw = x1 - x0, rh = y1 - y0;
        var part = rw == w ? level.AsSpan(y0 * w * Channels, rh * w * Channels) : Copy(level, w, x0, y0, rw, rh);
        _gl.SubImage(l, x0, y0, rw, rh, _format, _type, part);
    }

    private static byte[] Copy(byte[] level, int w, int x0, int y0, int rw, int rh)
    {
        var part = new byte[rw * rh * Channels];
        for (int row = 0; row < rh; row++)
            level.AsSpan(((y0 + row) * w + x0) * Channels, rw * Channels).CopyTo(part.AsSpan(row * rw * Channels));
        return part;
    }

    public void Release(Texture2D page)
    {
        _pages.Remove(page.Id);
        Raylib.UnloadTexture(page);
    }
}

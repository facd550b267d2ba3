using System.Numerics;
using Raylib_cs;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// A kept copy of the whole window's picture, taken from the window itself once a frame has been drawn there,
/// so it holds exactly the window's pixels. Drawing it back pixel for pixel without blending gives the same
/// picture for the cost of one quad, where the software renderer would shade every layer of the scene again.
/// (Drawing the scene into a texture instead would not do: the renderer rounds some filtered pixels of a
/// texture target one step apart from the window's.)
/// </summary>
public sealed unsafe class FrameCopy : IDisposable
{
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;
    private const uint GlRgba = 0x1908, GlUnsignedByte = 0x1401;
    private readonly Lazy<GlCalls?> _gl = new(GlCalls.TryLoad);
    private Texture2D _texture;

    /// <summary>
    /// Takes the picture drawn into the window so far this frame (inside the frame, before anything that is
    /// not to be kept); false when no copy can be made here.
    /// </summary>
    public bool Take(int width, int height)
    {
        if (_gl.Value is not { } gl || width <= 0 || height <= 0) return false;
        if (_texture.Id != 0 && (_texture.Width != width || _texture.Height != height)) Release();
        if (_texture.Id == 0)
        {
            const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
            _texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, format, 1),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = format,
            };
            if (_texture.Id == 0) return false;
            Raylib.SetTextureFilter(_texture, TextureFilter.Point);
        }
        Rlgl.DrawRenderBatchActive(); // what is batched so far must be in the window before it is read
        // Through memory rather than a copy on the GPU side: the software renderer would compile a blitting
        // program for that the first time, a frame of well over 50 ms. A band of rows at a time, so that no
        // second copy of the whole window is ever held; outside the managed heap, so that a screen that goes
        // idle often costs no garbage.
        int rows = BandRows(width);
        int bytes = rows * width * 4;
        var band = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes);
        try
        {
            gl.Bind(_texture.Id);
            for (int y = 0; y < height; y += rows)
            {
                int h = Math.Min(rows, height - y);
                var pixels = new Span<byte>(band, h * width * 4);
                gl.ReadPixels(0, y, width, h, GlRgba, GlUnsignedByte, pixels);
                gl.SubImage(0, 0, y, width, h, GlRgba, GlUnsignedByte, pixels);
            }
            gl.Bind(0);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(band);
        }
        return true;
    }

    /// <summary>Bytes read from the window at once: well under the size the C library maps on its own.</summary>
    public const int BandBytes = 64 * 1024;

    /// <summary>Rows of a window this wide read at once (at least one).</summary>
    public static int BandRows(int width) => Math.Max(1, BandBytes / (width * 4));

    /// <summary>Replaces the window's picture with the copy, every pixel as it is (no blending with what is there).</summary>
    public void Show()
    {
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // The copy is stored bottom row first, as the window is: read it upside down. It covers the window, whose
        // drawing units are the screen's (fewer than its pixels on a scaled screen).
        var window = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(_texture, new Rectangle(0, 0, _texture.Width, -_texture.Height), window, Vector2.Zero, 0, Color.White);
        Raylib.EndBlendMode();
    }

    private void Release()
    {
        if (_texture.Id != 0) Rlgl.UnloadTexture(_texture.Id);
        _texture = default;
    }

    public void Dispose() => Release();
}

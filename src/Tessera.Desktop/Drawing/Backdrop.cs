using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Window;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// The game's background (the night's gradient and its two pools of light) drawn once into a texture of the
/// viewport's size and then copied as one quad each frame: the software renderer shades every pixel of every
/// shape, and the pools alone cover more than the window. The picture is the same to the last bit: the same
/// shapes on the same pixel grid, and the copy replaces what is under it (no blending, no filtering between
/// texels). It is made again when the viewport's size changes.
/// </summary>
public sealed unsafe class Backdrop : IDisposable
{
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    private readonly Action<Viewport> _paint;
    private uint _framebuffer;
    private Texture2D _texture;

    /// <param name="paint">Draws the background into a viewport, straight to whatever is being drawn into.</param>
    public Backdrop(Action<Viewport> paint) => _paint = paint;

    /// <summary>Makes the picture for this size if it is not there yet. Call outside any drawing.</summary>
    public void Prepare(int width, int height)
    {
        if (_texture.Id != 0 && _texture.Width == width && _texture.Height == height) return;
        Release();
        if (width <= 0 || height <= 0) return;
        _framebuffer = Rlgl.LoadFramebuffer();
        _texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        // A colour texture only: the picture needs no depth buffer.
        Rlgl.FramebufferAttach(_framebuffer, _texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (_framebuffer == 0 || _texture.Id == 0 || !Rlgl.FramebufferComplete(_framebuffer))
        {
            Release();
            return;
        }
        Raylib.SetTextureFilter(_texture, TextureFilter.Point);
        Raylib.BeginTextureMode(new RenderTexture2D { Id = _framebuffer, Texture = _texture });
        _paint(new Viewport(0, 0, width, height));
        Raylib.EndTextureMode();
    }

    /// <summary>Copies the picture into the viewport; false when there is none of its size (draw it directly then).</summary>
    public bool Draw(Viewport vp)
    {
        if (_texture.Id == 0 || _texture.Width != vp.Width || _texture.Height != vp.Height) return false;
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // A texture drawn into is stored bottom row first: read it upside down.
        Raylib.DrawTextureRec(_texture, new Rectangle(0, 0, _texture.Width, -_texture.Height), new Vector2(vp.X, vp.Y), Color.White);
        Raylib.EndBlendMode();
        return true;
    }

    private void Release()
    {
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        if (_texture.Id != 0) Rlgl.UnloadTexture(_texture.Id);
        _framebuffer = 0;
        _texture = default;
    }

    public void Dispose() => Release();
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessera.Desktop.Drawing;

/// <summary>The GPU side of the glyph atlas: blank grey-and-alpha pages, pixels written into them, mipmaps.</summary>
public interface IAtlasTextures
{
    Texture2D Create(int width, int height);

    /// <summary>Writes grey-and-alpha pixels (two bytes each, rows top first) into a rectangle of the page.</summary>
    void Upload(Texture2D page, Rectangle area, byte[] pixels);

    /// <summary>Called once after a batch of writes: remakes the page's mipmaps.</summary>
    void Finish(ref Texture2D page);

    void Release(Texture2D page);
}

/// <summary>Atlas pages as raylib textures, filtered trilinear over mipmaps so small text stays smooth.</summary>
public sealed unsafe class RaylibAtlasTextures : IAtlasTextures
{
    public Texture2D Create(int width, int height)
    {
        var blank = (byte*)NativeMemory.AllocZeroed((nuint)(width * height * 2));
        try
        {
            var image = new Raylib_cs.Image { Data = blank, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
        finally
        {
            NativeMemory.Free(blank);
        }
    }

    public void Upload(Texture2D page, Rectangle area, byte[] pixels)
    {
        fixed (byte* p = pixels) Raylib.UpdateTextureRec(page, area, p);
    }

    public void Finish(ref Texture2D page)
    {
        Raylib.GenTextureMipmaps(ref page);
        Raylib.SetTextureFilter(page, TextureFilter.Trilinear);
    }

    public void Release(Texture2D page) => Raylib.UnloadTexture(page);
}

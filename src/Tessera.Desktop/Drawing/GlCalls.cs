using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// The few GL calls raylib does not wrap that the atlases and the kept frame need (writing one mip level's
/// rectangle, capping the levels a texture samples, reading the window's picture back), reached through the entry points raylib itself loaded.
/// </summary>
public sealed unsafe class GlCalls
{
    public const uint Texture2D = 0x0DE1, UnpackAlignment = 0x0CF5, TextureMaxLevel = 0x813D;
    private const uint SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45, One = 1, Red = 0x1903;

    private readonly delegate* unmanaged<uint, uint, void> _bindTexture;
    private readonly delegate* unmanaged<uint, int, void> _pixelStore;
    private readonly delegate* unmanaged<uint, uint, int, void> _texParameter;
    private readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texSubImage;
    private readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> _readPixels;

    private GlCalls(nint bind, nint store, nint parameter, nint sub, nint copy)
    {
        _readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)copy;
        _bindTexture = (delegate* unmanaged<uint, uint, void>)bind;
        _pixelStore = (delegate* unmanaged<uint, int, void>)store;
        _texParameter = (delegate* unmanaged<uint, uint, int, void>)parameter;
        _texSubImage = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)sub;
    }

    /// <summary>The calls, or null where raylib's GL entry points cannot be reached (call once a GL context exists).</summary>
    public static GlCalls? TryLoad()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)) return null;
        nint Entry(string name) =>
            NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) ? Marshal.ReadIntPtr(slot) : 0;
        nint bind = Entry("glBindTexture"), store = Entry("glPixelStorei"), parameter = Entry("glTexParameteri"), sub = Entry("glTexSubImage2D");
        nint copy = Entry("glReadPixels");
        return bind != 0 && store != 0 && parameter != 0 && sub != 0 && copy != 0 ? new GlCalls(bind, store, parameter, sub, copy) : null;
    }

    public void Bind(uint texture) => _bindTexture(Texture2D, texture);

    /// <summary>Rows of any width, packed without padding.</summary>
    public void TightRows() => _pixelStore(UnpackAlignment, 1);

    /// <summary>The bound texture samples levels 0 to this one only (the smaller ones need not exist).</summary>
    public void MaxLevel(int level) => _texParameter(Texture2D, TextureMaxLevel, level);

    /// <summary>The bound one-channel texture reads as white with that channel as its alpha.</summary>
    public void WhiteWithRedAsAlpha()
    {
        _texParameter(Texture2D, SwizzleR, (int)One);
        _texParameter(Texture2D, SwizzleG, (int)One);
        _texParameter(Texture2D, SwizzleB, (int)One);
        _texParameter(Texture2D, SwizzleA, (int)Red);
    }

    /// <summary>Reads a rectangle of what is being drawn into (the window's back buffer), bottom row first.</summary>
    public void ReadPixels(int x, int y, int w, int h, uint format, uint type, Span<byte> into)
    {
        fixed (byte* p = into) _readPixels(x, y, w, h, format, type, p);
    }

    /// <summary>Writes a rectangle of one level of the bound texture.</summary>
    public void SubImage(int level, int x, int y, int w, int h, uint format, uint type, ReadOnlySpan<byte> pixels)
    {
        fixed (byte* p = pixels) _texSubImage(Texture2D, level, x, y, w, h, format, type, p);
    }
}

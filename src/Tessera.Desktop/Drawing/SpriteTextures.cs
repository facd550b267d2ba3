using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Platform;

namespace Tessera.Desktop.Drawing;

/// <summary>One texture per sprite name, made from the generated art once the window exists.</summary>
public sealed unsafe class SpriteTextures : IDisposable
{
    public readonly record struct Entry(Texture2D Texture, SpriteArt Art);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingWarned = new(StringComparer.Ordinal);
    private readonly ILog _log;

    public SpriteTextures(IEnumerable<SpriteArt> art, ILog log)
    {
        _log = log;
        // The pixels live on the GPU from here on; the entry keeps the art's shape only.
        foreach (var a in art) _entries[a.Name] = new Entry(Upload(a), a with { Rgba = [] });
    }

    private static Texture2D Upload(SpriteArt art)
    {
        var pixels = (byte*)NativeMemory.Alloc((nuint)art.Rgba.Length);
        try
        {
            art.Rgba.CopyTo(new Span<byte>(pixels, art.Rgba.Length));
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = art.Width,
                Height = art.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
        finally
        {
            NativeMemory.Free(pixels);
        }
    }

    /// <summary>The texture for a sprite name; a name without art is said once in the log and drawn as a plain panel.</summary>
    public bool TryGet(string name, out Entry entry)
    {
        if (_entries.TryGetValue(name, out entry)) return true;
        if (_missingWarned.Add(name)) _log.Warn($"No art for sprite \"{name}\"; it is drawn as a plain panel.");
        return false;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}

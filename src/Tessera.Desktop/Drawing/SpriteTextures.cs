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

    /// <summary>
    /// The texture for a sprite: its generated art, or for a picture that came with PNG bytes (an avatar),
    /// those bytes decoded once under its name. A sprite without either is said once in the log and drawn as
    /// a plain panel.
    /// </summary>
    public bool TryGet(Sprite sprite, out Entry entry)
    {
        if (_entries.TryGetValue(sprite.Name, out entry)) return true;
        if (sprite.Png is { Length: > 0 } png && Decode(sprite.Name, png) is { } art)
        {
            entry = _entries[sprite.Name] = new Entry(Upload(art), art);
            return true;
        }
        return TryGet(sprite.Name, out entry);
    }

    private SpriteArt? Decode(string name, byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || image.Data == null)
            {
                if (_missingWarned.Add(name)) _log.Warn($"The picture \"{name}\" could not be read.");
                return null;
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return new SpriteArt(name, image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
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

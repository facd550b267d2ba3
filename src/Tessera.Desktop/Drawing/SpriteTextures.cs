using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Platform;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// One texture per sprite name, made from the generated art once the window exists: each the first time it is
/// drawn, and the rest a few at a time between frames (<see cref="UploadSome"/>), so that the first frame waits
/// only for what it shows.
/// </summary>
public sealed unsafe class SpriteTextures : IDisposable
{
    public readonly record struct Entry(Texture2D Texture, SpriteArt Art);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteArt> _waiting = new(StringComparer.Ordinal);
    private readonly Func<IReadOnlyList<SpriteArt>> _art;
    private readonly HashSet<string> _missingWarned = new(StringComparer.Ordinal);
    private readonly ILog _log;
    private bool _artTaken;

    public SpriteTextures(IEnumerable<SpriteArt> art, ILog log) : this(() => art.ToArray(), log) { }

    /// <param name="art">The generated art, asked for when the first sprite is drawn (it may still be in the making).</param>
    public SpriteTextures(Func<IReadOnlyList<SpriteArt>> art, ILog log)
    {
        _art = art;
        _log = log;
    }

    /// <summary>Sprites whose art is not on the GPU yet.</summary>
    public int Waiting
    {
        get
        {
            TakeArt();
            return _waiting.Count;
        }
    }

    /// <summary>Uploads up to this many sprites not drawn yet; true once none is left.</summary>
    public bool UploadSome(int count)
    {
        TakeArt();
        while (count-- > 0 && _waiting.Count > 0)
        {
            var name = _waiting.Keys.First();
            Make(name, out _);
        }
        return _waiting.Count == 0;
    }

    private void TakeArt()
    {
        if (_artTaken) return;
        _artTaken = true;
        foreach (var a in _art()) _waiting[a.Name] = a;
    }

    private bool Make(string name, out Entry entry)
    {
        TakeArt();
        if (!_waiting.Remove(name, out var art))
        {
            entry = default;
            return false;
        }
        // The pixels live on the GPU from here on; the entry keeps the art's shape only.
        entry = _entries[name] = new Entry(Upload(art), art with { Rgba = [] });
        return true;
    }

    private static Texture2D Upload(SpriteArt art)
    {
        var chain = MipChain.Build(art.Rgba, art.Width, art.Height, 4);
        var pixels = (byte*)NativeMemory.Alloc((nuint)chain.Length);
        try
        {
            chain.CopyTo(new Span<byte>(pixels, chain.Length));
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = art.Width,
                Height = art.Height,
                Mipmaps = MipChain.Levels(art.Width, art.Height),
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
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
        if (_entries.TryGetValue(sprite.Name, out entry) || Make(sprite.Name, out entry)) return true;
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
        if (_entries.TryGetValue(name, out entry) || Make(name, out entry)) return true;
        if (_missingWarned.Add(name)) _log.Warn($"No art for sprite \"{name}\"; it is drawn as a plain panel.");
        return false;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Platform;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// The sprites' pictures on the GPU, made from the generated art once the window exists: each the first time
/// it is drawn, and the rest a few at a time between frames (<see cref="UploadSome"/>), so that the first frame
/// waits only for what it shows. The generated sprites share one atlas texture (<see cref="SpriteAtlas"/>);
/// a sprite of another size, a player's picture, or every sprite where the atlas cannot be made, gets a texture
/// of its own.
/// </summary>
public sealed unsafe class SpriteTextures : IDisposable
{
    /// <param name="Source">The sprite's rectangle on <paramref name="Texture"/>, in pixels of its largest level.</param>
    public readonly record struct Entry(Texture2D Texture, SpriteArt Art, Rectangle Source);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteArt> _waiting = new(StringComparer.Ordinal);
    private readonly Func<IReadOnlyList<SpriteArt>> _art;
    private readonly HashSet<string> _missingWarned = new(StringComparer.Ordinal);
    private readonly ILog _log;
    private readonly bool _useAtlas;
    private readonly Dictionary<string, int> _atlasIndex = new(StringComparer.Ordinal);
    private SpriteAtlas? _atlas;
    private bool _artTaken;

    public SpriteTextures(IEnumerable<SpriteArt> art, ILog log, bool atlas = true) : this(() => art.ToArray(), log, atlas) { }

    /// <param name="art">The generated art, asked for when the first sprite is drawn (it may still be in the making).</param>
    /// <param name="atlas">False gives every sprite a texture of its own.</param>
    public SpriteTextures(Func<IReadOnlyList<SpriteArt>> art, ILog log, bool atlas = true)
    {
        _art = art;
        _log = log;
        _useAtlas = atlas;
    }

    /// <summary>The shared texture of the generated sprites; null when each has its own.</summary>
    public SpriteAtlas? Atlas => _atlas;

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
        var art = _art();
        foreach (var a in art) _waiting[a.Name] = a;
        if (_useAtlas) MakeAtlas(art);
    }

    /// <summary>The atlas for the sprites of the most common size (all of the generated art is one size).</summary>
    private void MakeAtlas(IReadOnlyList<SpriteArt> art)
    {
        var size = art.Where(a => AtlasCells.Fits(a.Width, a.Height)).GroupBy(a => (a.Width, a.Height))
            .OrderByDescending(g => g.Count()).FirstOrDefault();
        if (size == null) return;
        _atlas = SpriteAtlas.TryCreate(size.Key.Width, size.Key.Height, size.Count());
        if (_atlas is not { Valid: true })
        {
            _atlas = null;
            return;
        }
        foreach (var a in size) _atlasIndex[a.Name] = _atlasIndex.Count;
    }

    private bool Make(string name, out Entry entry)
    {
        TakeArt();
        if (!_waiting.Remove(name, out var art))
        {
            entry = default;
            return false;
        }
        // The pixels live on the GPU from here on; the entry keeps the art's shape only. Every sprite's chain is
        // made in the same buffer (one sprite's is larger than the heap's small objects: one each would be
        // garbage that only a full collection clears).
        int length = MipChain.Length(art.Width, art.Height, 4);
        if (_chain == null || _chain.Length < length) _chain = new byte[length];
        var chain = _chain.AsSpan(0, length);
        MipChain.Build(art.Rgba, art.Width, art.Height, 4, chain);
        entry = _atlas != null && _atlasIndex.TryGetValue(name, out var index)
            ? new Entry(_atlas.Texture, art with { Rgba = [] }, _atlas.Add(index, chain))
            : new Entry(Upload(art, chain), art with { Rgba = [] }, new Rectangle(0, 0, art.Width, art.Height));
        _entries[name] = entry;
        if (_waiting.Count == 0)
        {
            _atlas?.Complete();
            _chain = null;
        }
        return true;
    }

    private byte[]? _chain;

    private static Texture2D Upload(SpriteArt art) => Upload(art, MipChain.Build(art.Rgba, art.Width, art.Height, 4));

    private static Texture2D Upload(SpriteArt art, ReadOnlySpan<byte> chain)
    {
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
            entry = _entries[sprite.Name] = new Entry(Upload(art), art, new Rectangle(0, 0, art.Width, art.Height));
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
        foreach (var e in _entries.Values)
            if (_atlas == null || e.Texture.Id != _atlas.Texture.Id) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        _atlas?.Dispose();
        _atlas = null;
    }
}

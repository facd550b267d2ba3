using Raylib_cs;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// The generated sprites on one texture, so that consecutive sprite quads share it and raylib batches them
/// into one draw call instead of one per sprite (it starts a new call at every change of texture). Sprites are
/// written in when first needed, each with its own mip chain and border (<see cref="AtlasCells"/>); nothing
/// else of the texture is ever read.
/// </summary>
public sealed unsafe class SpriteAtlas : IDisposable
{
    private readonly GlCalls _gl;
    private readonly uint _format, _type;
    private byte[]? _scratch;

    private SpriteAtlas(GlCalls gl, AtlasCells cells)
    {
        _gl = gl;
        Cells = cells;
        uint internalFormat, format, type;
        Rlgl.GetGlTextureFormats(PixelFormat.UncompressedR8G8B8A8, &internalFormat, &format, &type);
        (_format, _type) = (format, type);
        var image = new Raylib_cs.Image { Data = null, Width = cells.Width, Height = cells.Height, Mipmaps = AtlasCells.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        Texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
        // Only the levels made: a texture missing its smaller levels would otherwise not sample at all.
        _gl.Bind(Texture.Id);
        _gl.MaxLevel(AtlasCells.Levels - 1);
        _gl.Bind(0);
    }

    /// <summary>An atlas for this many sprites of one size, or null where the GL calls it needs cannot be reached.</summary>
    public static SpriteAtlas? TryCreate(int spriteWidth, int spriteHeight, int count) =>
        count > 0 && AtlasCells.Fits(spriteWidth, spriteHeight) && GlCalls.TryLoad() is { } gl
            ? new SpriteAtlas(gl, new AtlasCells(spriteWidth, spriteHeight, count))
            : null;

    public AtlasCells Cells { get; }
    public Texture2D Texture { get; }
    public bool Valid => Texture.Id != 0;

    /// <summary>Writes sprite <paramref name="index"/>'s levels (its full mip chain, <see cref="MipChain.Build"/>); returns its rectangle on the texture.</summary>
    public Rectangle Add(int index, ReadOnlySpan<byte> chain)
    {
        var (x0, y0) = Cells.Origin(index);
        int w = Cells.SpriteWidth, h = Cells.SpriteHeight;
        _scratch ??= new byte[(w + 2 * AtlasCells.Border) * (h + 2 * AtlasCells.Border) * 4];
        _gl.Bind(Texture.Id);
        _gl.TightRows();
        int offset = 0;
        for (int l = 0; l < AtlasCells.Levels; l++)
        {
            int lw = w >> l, lh = h >> l, b = AtlasCells.Border >> l;
            int cw = lw + 2 * b, ch = lh + 2 * b;
            var cell = _scratch.AsSpan(0, cw * ch * 4);
            AtlasCells.Bordered(chain.Slice(offset, lw * lh * 4), lw, lh, b, cell);
            _gl.SubImage(l, (x0 >> l) - b, (y0 >> l) - b, cw, ch, _format, _type, cell);
            offset += lw * lh * 4;
        }
        _gl.Bind(0);
        return new Rectangle(x0, y0, w, h);
    }

    /// <summary>Every sprite is in: the scratch cell is not needed any more.</summary>
    public void Complete() => _scratch = null;

    public void Dispose()
    {
        if (Valid) Raylib.UnloadTexture(Texture);
    }
}

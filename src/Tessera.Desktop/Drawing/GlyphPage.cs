namespace Tessera.Desktop.Drawing;

/// <summary>
/// One glyph page in memory: its pixels and all its smaller copies in one block, largest first (as a texture
/// upload takes them), and the part changed since the GPU last saw it. Glyphs are written and the smaller
/// copies remade here, on any thread; only <see cref="IGlyphTextures"/> touches the GPU, so a page can be
/// filled before the window exists and sent in one piece once it does.
/// </summary>
public sealed class GlyphPage
{
    /// <summary>
    /// Alpha only: the texture gives every pixel white with this alpha, so a glyph's soft edge, at every level,
    /// fades to white and never to black, in half the memory of grey and alpha.
    /// </summary>
    public const int Channels = 1;

    private readonly int[] _offsets;
    private int _x0 = int.MaxValue, _y0 = int.MaxValue, _x1, _y1; // changed on the largest level, mips not yet made
    private int _sentX0 = int.MaxValue, _sentY0 = int.MaxValue, _sentX1, _sentY1; // mips made, not yet on the GPU

    public GlyphPage(int width, int height)
    {
        Width = width;
        Height = height;
        Packer = new ShelfPacker(width, height);
        _offsets = new int[MipChain.Levels(width, height)];
        for (int l = 1; l < _offsets.Length; l++) _offsets[l] = _offsets[l - 1] + LevelWidth(l - 1) * LevelHeight(l - 1) * Channels;
        Pixels = new byte[MipChain.Length(width, height, Channels)];
    }

    public int Width { get; }
    public int Height { get; }
    public ShelfPacker Packer { get; }
    public int Levels => _offsets.Length;

    /// <summary>Every level, largest first, each row after row.</summary>
    public byte[] Pixels { get; }

    public int LevelWidth(int level) => Math.Max(1, Width >> level);
    public int LevelHeight(int level) => Math.Max(1, Height >> level);
    public Span<byte> Level(int level) => Pixels.AsSpan(_offsets[level], LevelWidth(level) * LevelHeight(level) * Channels);

    /// <summary>
    /// Writes a w by h coverage picture at (x, y) with <paramref name="padding"/> clear pixels around it.
    /// </summary>
    public unsafe void Write(int x, int y, int w, int h, int padding, byte* coverage)
    {
        int pw = w + 2 * padding, ph = h + 2 * padding;
        var top = Level(0);
        for (int row = 0; row < ph; row++)
        {
            var line = top.Slice((y + row) * Width + x, pw);
            if (row < padding || row >= padding + h)
            {
                line.Clear();
                continue;
            }
            line[..padding].Clear();
            new ReadOnlySpan<byte>(coverage + (row - padding) * w, w).CopyTo(line[padding..]);
            line[(padding + w)..].Clear();
        }
        _x0 = Math.Min(_x0, x);
        _y0 = Math.Min(_y0, y);
        _x1 = Math.Max(_x1, x + pw);
        _y1 = Math.Max(_y1, y + ph);
    }

    /// <summary>Remakes the smaller copies where the largest level changed (cheap when nothing did).</summary>
    public void MakeMips()
    {
        if (_x1 <= _x0) return;
        var changed = (_x0, _y0, _x1, _y1);
        (_sentX0, _sentY0, _sentX1, _sentY1) = (Math.Min(_sentX0, _x0), Math.Min(_sentY0, _y0), Math.Max(_sentX1, _x1), Math.Max(_sentY1, _y1));
        _x0 = _y0 = int.MaxValue;
        _x1 = _y1 = 0;
        for (int l = 1; l < Levels; l++)
        {
            changed = Below(l, changed);
            var (x0, y0, x1, y1) = changed;
            MipChain.Halve(Level(l - 1), LevelWidth(l - 1), LevelHeight(l - 1), Level(l), LevelWidth(l), Channels, x0, y0, x1, y1);
        }
    }

    /// <summary>The largest level's rectangle changed since the last call (mips included), or null; then forgets it.</summary>
    public (int X0, int Y0, int X1, int Y1)? TakeUnsent()
    {
        if (_sentX1 <= _sentX0) return null;
        var area = (_sentX0, _sentY0, _sentX1, _sentY1);
        _sentX0 = _sentY0 = int.MaxValue;
        _sentX1 = _sentY1 = 0;
        return area;
    }

    /// <summary>On a level, the pixels that a change of the largest level's rectangle reaches.</summary>
    public (int X0, int Y0, int X1, int Y1) OnLevel(int level, (int X0, int Y0, int X1, int Y1) area)
    {
        for (int l = 1; l <= level; l++) area = Below(l, area);
        return area;
    }

    /// <summary>The pixels of <paramref name="level"/> that read any pixel of the rectangle on the level above it.</summary>
    private (int X0, int Y0, int X1, int Y1) Below(int level, (int X0, int Y0, int X1, int Y1) above) =>
        (above.X0 / 2, above.Y0 / 2, Math.Min(LevelWidth(level), (above.X1 + 1) / 2), Math.Min(LevelHeight(level), (above.Y1 + 1) / 2));
}

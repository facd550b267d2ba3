namespace Tessera.Desktop.Drawing;

/// <summary>
/// Where same-sized sprites sit on one shared texture, and what each of its mip levels holds around them.
/// Every sprite keeps its own mip chain (made from its pixels alone), placed at a corner that halves exactly
/// down to the smallest level kept, inside a border that repeats its edge pixels: each level then samples a
/// sprite exactly as a texture of its own, clamped at the edges, would. Levels below <see cref="Levels"/> are
/// not kept; they would only be read for a sprite drawn smaller than its size / 2^(Levels - 1) pixels.
/// </summary>
public sealed class AtlasCells
{
    /// <summary>Mip levels kept (the sprite itself included): a 128-pixel sprite down to 8 pixels.</summary>
    public const int Levels = 5;

    /// <summary>The border on level 0: one repeated pixel on the smallest level kept.</summary>
    public const int Border = 1 << (Levels - 1);

    public AtlasCells(int spriteWidth, int spriteHeight, int count)
    {
        if (!Fits(spriteWidth, spriteHeight)) throw new ArgumentException($"sprites of {spriteWidth}x{spriteHeight} do not halve down to the smallest level kept");
        SpriteWidth = spriteWidth;
        SpriteHeight = spriteHeight;
        Count = count;
        Columns = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(count)));
        int rows = Math.Max(1, (count + Columns - 1) / Columns);
        Width = Columns * CellWidth;
        Height = rows * CellHeight;
    }

    public int SpriteWidth { get; }
    public int SpriteHeight { get; }
    public int Count { get; }
    public int Columns { get; }
    public int Width { get; }
    public int Height { get; }
    private int CellWidth => SpriteWidth + 2 * Border;
    private int CellHeight => SpriteHeight + 2 * Border;

    /// <summary>Sprites whose sides halve to whole pixels down to the smallest level kept can share an atlas.</summary>
    public static bool Fits(int width, int height) => width > 0 && height > 0 && width % Border == 0 && height % Border == 0;

    /// <summary>The sprite's top-left corner on level 0.</summary>
    public (int X, int Y) Origin(int index)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
        return (index % Columns * CellWidth + Border, index / Columns * CellHeight + Border);
    }

    /// <summary>
    /// One level of a sprite with its border: the level's pixels (4 bytes each, rows top first) in the middle,
    /// each border pixel a copy of the nearest edge pixel. <paramref name="cell"/> is (w + 2b) x (h + 2b).
    /// </summary>
    public static void Bordered(ReadOnlySpan<byte> level, int w, int h, int border, Span<byte> cell)
    {
        int cw = w + 2 * border, ch = h + 2 * border;
        for (int y = 0; y < ch; y++)
        {
            int sy = Math.Clamp(y - border, 0, h - 1);
            var row = cell.Slice(y * cw * 4, cw * 4);
            var from = level.Slice(sy * w * 4, w * 4);
            from.CopyTo(row.Slice(border * 4));
            for (int x = 0; x < border; x++)
            {
                from[..4].CopyTo(row.Slice(x * 4));
                from[^4..].CopyTo(row.Slice((border + w + x) * 4));
            }
        }
    }
}

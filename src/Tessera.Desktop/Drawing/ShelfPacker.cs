namespace Tessera.Desktop.Drawing;

/// <summary>
/// Places rectangles on a page in shelves: rows as tall as the first rectangle put in them, filled left to
/// right. Glyphs of one size are close in height, so little room is lost, and nothing ever moves once placed,
/// which lets a glyph be added to a page that is already drawn from.
/// </summary>
public sealed class ShelfPacker(int width, int height)
{
    private readonly List<(int Y, int Height, int X)> _shelves = new();
    private int _top;

    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>The top-left corner for a rectangle of that size, or null when the page has no room for it.</summary>
    public (int X, int Y)? Place(int w, int h)
    {
        if (w > Width || h > Height) return null;
        int best = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            // A shelf much taller than the rectangle would waste its height: such a rectangle opens its own.
            if (s.Height < h || s.Height > h + h / 3 + 2 || s.X + w > Width) continue;
            if (best < 0 || s.Height < _shelves[best].Height) best = i;
        }
        if (best < 0)
        {
            if (_top + h > Height) return null;
            _shelves.Add((_top, h, 0));
            _top += h;
            best = _shelves.Count - 1;
        }
        var shelf = _shelves[best];
        _shelves[best] = shelf with { X = shelf.X + w };
        return (shelf.X, shelf.Y);
    }
}

namespace Tessera.Game.Board;

/// <summary>One footprint square relative to the anchor: +1 row is the next row up, +1 column the next to the right.</summary>
public readonly record struct Offset(int dRow, int dCol)
{
    /// <summary>The cell-number step of this square: dRow × 10 + dCol.</summary>
    public int Step => dRow * 10 + dCol;
}

/// <summary>
/// A piece kind. The footprint order is the order in which a drop fills its cells, so it is part of the rules
/// (each fill runs the line check before the next cell is filled). Points are the cell count.
/// </summary>
public sealed class PieceKind
{
    /// <summary>The lift of every kind but the three long or large ones.</summary>
    public const int DefaultLift = 150;

    internal PieceKind(int index, string name, int colour, int lift, Offset[] footprint)
    {
        Index = index;
        Name = name;
        Colour = colour;
        Lift = lift;
        Footprint = footprint;
        Steps = footprint.Select(o => o.Step).ToArray();
        MinRow = -footprint.Min(o => o.dRow);
        MaxRow = 9 - footprint.Max(o => o.dRow);
        MinCol = -footprint.Min(o => o.dCol);
        MaxCol = 9 - footprint.Max(o => o.dCol);
    }

    public int Index { get; }
    public string Name { get; }
    /// <summary>Entry of the cell image table the piece paints with, in the preview and when placed.</summary>
    public int Colour { get; }
    /// <summary>How far the held piece floats above the pointer, before dividing by the vertical screen ratio.</summary>
    public int Lift { get; }
    public IReadOnlyList<Offset> Footprint { get; }
    public IReadOnlyList<int> Steps { get; }
    public int Cells => Footprint.Count;
    public int Points => Footprint.Count;

    // Anchor ranges: the anchor rows and columns at which no footprint square leaves the board.
    public int MinRow { get; }
    public int MaxRow { get; }
    public int MinCol { get; }
    public int MaxCol { get; }

    /// <summary>True when every footprint square of an anchor at cell a stays on the board in its own row and column.</summary>
    public bool AnchorInRange(int a)
    {
        if (a < 0 || a > 99) return false;
        int r = a / 10, c = a % 10;
        return r >= MinRow && r <= MaxRow && c >= MinCol && c <= MaxCol;
    }

    /// <summary>The footprint's cell numbers at anchor a, anchor first, in footprint order.</summary>
    public int[] CellsAt(int a)
    {
        var cells = new int[Steps.Count];
        for (int i = 0; i < cells.Length; i++) cells[i] = a + Steps[i];
        return cells;
    }

    public override string ToString() => Name;
}

/// <summary>The 27 piece kinds. A name outside this table (any suffix, other case) is not a piece.</summary>
public static class PieceCatalog
{
    private static Offset O(int r, int c) => new(r, c);

    public static readonly IReadOnlyList<PieceKind> All = new[]
    {
        K(0, "I1", 6, 150, O(0, 0)),
        K(1, "I21", 4, 150, O(0, 0), O(1, 0)),
        K(2, "I22", 4, 150, O(0, 0), O(0, 1)),
        K(3, "I31", 3, 150, O(0, 0), O(1, 0), O(2, 0)),
        K(4, "I32", 3, 150, O(0, 0), O(0, 1), O(0, 2)),
        K(5, "I41", 7, 200, O(0, 0), O(1, 0), O(2, 0), O(3, 0)),
        K(6, "I42", 7, 150, O(0, 0), O(0, 1), O(0, 2), O(0, 3)),
        K(7, "I51", 4, 150, O(0, 0), O(0, 1), O(0, 2), O(0, 3), O(0, 4)),
        K(8, "I52", 4, 200, O(0, 0), O(1, 0), O(2, 0), O(3, 0), O(4, 0)),
        K(9, "Ag21", 1, 150, O(0, 0), O(1, 0), O(0, 1)),
        K(10, "Ag22", 1, 150, O(0, 0), O(1, 0), O(0, -1)),
        K(11, "Ag23", 1, 150, O(0, 0), O(-1, 0), O(0, 1)),
        K(12, "Ag24", 1, 150, O(0, 0), O(-1, 0), O(0, -1)),
        K(13, "Ag31", 2, 150, O(0, 0), O(1, 0), O(2, 0), O(0, 1), O(0, 2)),
        K(14, "Ag32", 2, 150, O(0, 0), O(1, 0), O(2, 0), O(0, -1), O(0, -2)),
        K(15, "Ag33", 2, 150, O(0, 0), O(-1, 0), O(-2, 0), O(0, 1), O(0, 2)),
        K(16, "Ag34", 2, 150, O(0, 0), O(-1, 0), O(-2, 0), O(0, -1), O(0, -2)),
        K(17, "Sq4", 7, 150, O(0, 0), O(1, 0), O(1, 1), O(0, 1)),
        K(18, "Sq9", 2, 200, O(0, 0), O(1, 0), O(1, -1), O(1, 1), O(2, 0), O(2, -1), O(2, 1), O(0, 1), O(0, -1)),
        K(19, "T1", 6, 150, O(0, 0), O(1, 0), O(0, 1), O(0, -1)),
        K(20, "T2", 6, 150, O(0, 0), O(0, 1), O(0, -1), O(-1, 0)),
        K(21, "T3", 6, 150, O(0, 0), O(1, 0), O(0, 1), O(-1, 0)),
        K(22, "T4", 6, 150, O(0, 0), O(1, 0), O(0, -1), O(-1, 0)),
        K(23, "Z1", 5, 150, O(0, 0), O(1, 0), O(0, 1), O(1, -1)),
        K(24, "Z2", 5, 150, O(0, 0), O(1, 0), O(0, -1), O(1, 1)),
        K(25, "Z3", 5, 150, O(0, 0), O(1, 0), O(1, 1), O(2, 1)),
        K(26, "Z4", 5, 150, O(0, 0), O(1, 0), O(1, -1), O(2, -1)),
    };

    private static readonly Dictionary<string, PieceKind> ByName = All.ToDictionary(k => k.Name, StringComparer.Ordinal);

    private static PieceKind K(int index, string name, int colour, int lift, params Offset[] footprint) =>
        new(index, name, colour, lift, footprint);

    /// <summary>The kind of that exact name, or null.</summary>
    public static PieceKind? Lookup(string? name) =>
        name != null && ByName.TryGetValue(name, out var k) ? k : null;

    public static IEnumerable<string> Names => All.Select(k => k.Name);
}

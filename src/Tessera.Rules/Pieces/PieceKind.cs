namespace Tessera.Rules.Pieces;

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
        _steps = footprint.Select(o => o.Step).ToArray();
        Steps = _steps;
        MinRow = -footprint.Min(o => o.Rows);
        MaxRow = 9 - footprint.Max(o => o.Rows);
        MinCol = -footprint.Min(o => o.Columns);
        MaxCol = 9 - footprint.Max(o => o.Columns);
    }

    public int Index { get; }
    public string Name { get; }
    /// <summary>Entry of the cell image table the piece paints with, in the preview and when placed.</summary>
    public int Colour { get; }
    /// <summary>How far the held piece floats above the pointer, before dividing by the vertical screen ratio.</summary>
    public int Lift { get; }
    public IReadOnlyList<Offset> Footprint { get; }
    public IReadOnlyList<int> Steps { get; }
    /// <summary>The footprint steps without an interface call per step, for the turn.</summary>
    public ReadOnlySpan<int> StepSpan => _steps;
    private readonly int[] _steps;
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

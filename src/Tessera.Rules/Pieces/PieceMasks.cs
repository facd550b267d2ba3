using Tessera.Rules.Board;
namespace Tessera.Rules.Pieces;

/// <summary>
/// Bit masks of the piece kinds over a 100-bit board (bit n is cell n): for every kind, the anchors at which
/// its footprint stays on the board, and the footprint steps. A kind fits at anchor a exactly when bit a of
/// "anchor range AND every empty-mask shifted by a step" is set, so one kind is tested over the whole board
/// with a shift and an AND per footprint square.
/// </summary>
public static class PieceMasks
{
    /// <summary>The 100 bits of the board.</summary>
    public static readonly CellMask AllCells = CellMask.Below(100);

    private static readonly CellMask[] AnchorRanges = PieceCatalog.All.Select(RangeOf).ToArray();
    private static readonly int[][] StepTable = PieceCatalog.All.Select(k => k.Steps.ToArray()).ToArray();

    public static CellMask AnchorRange(PieceKind kind) => AnchorRanges[kind.Index];

    // Per kind, side by side (one look-up for a fit at one anchor): its anchor range, its footprint as a mask
    // shifted so its lowest step is bit 0, and that lowest step. The footprint at anchor a is the mask shifted
    // left by a + lowest step.
    private readonly record struct OneFit(CellMask Range, CellMask Footprint, int LowestStep);

    private static readonly OneFit[] Fits = PieceCatalog.All.Select(k => new OneFit(RangeOf(k), FootprintOf(k), k.Steps.Min())).ToArray();

    /// <summary>The cells the kind covers at anchor <paramref name="a"/>, which must be in its anchor range.</summary>
    public static CellMask FootprintAt(PieceKind kind, int a)
    {
        ref readonly var fit = ref Fits[kind.Index];
        return fit.Footprint << (a + fit.LowestStep);
    }

    /// <summary>True when the kind's footprint at anchor a stays on the board and covers only empty cells (one test, not the whole board's).</summary>
    public static bool FitsAt(PieceKind kind, int a, CellMask empty)
    {
        if ((uint)a >= 100) return false;
        ref readonly var fit = ref Fits[kind.Index];
        return (fit.Range & Bit(a)) != CellMask.Zero && ((fit.Footprint << (a + fit.LowestStep)) & ~empty) == CellMask.Zero;
    }

    private static CellMask FootprintOf(PieceKind kind)
    {
        int lowest = kind.Steps.Min();
        var mask = CellMask.Zero;
        foreach (int step in kind.Steps) mask |= Bit(step - lowest);
        return mask;
    }

    /// <summary>The anchors at which the kind fits on a board whose empty cells are <paramref name="empty"/>.</summary>
    public static CellMask FittingAnchors(PieceKind kind, CellMask empty)
    {
        var anchors = AnchorRanges[kind.Index];
        foreach (int step in StepTable[kind.Index])
        {
            anchors &= step >= 0 ? empty >> step : empty << -step;
            if (anchors == CellMask.Zero) break;
        }
        return anchors;
    }

    public static CellMask Bit(int n) => CellMask.Bit(n);

    private static CellMask RangeOf(PieceKind kind)
    {
        var mask = CellMask.Zero;
        for (int a = 0; a < 100; a++)
            if (kind.AnchorInRange(a)) mask |= Bit(a);
        return mask;
    }
}

using Tessera.Game.Session;
using Tessera.Platform;

namespace Tessera.Game.Board;

/// <summary>
/// The placement preview of one board cell. While a dragged piece's anchor probe overlaps this cell, it works
/// out the piece's footprint from here on every fixed step, paints it in the piece's colour when the piece
/// fits, and records the verdict for the drop in the session's <see cref="PreviewVerdict"/>. When the probe
/// leaves, the listed cells that are still empty return to the empty look. Only images change here; the
/// board itself never does. The <see cref="DropGhost"/> follows every verdict with its marks.
/// </summary>
public sealed class PlacementPreview : Behaviour
{
    public required int CellNumber { get; init; }
    public required BoardView View { get; init; }

    private GameSession Session => View.Session;

    public override void OnOverlapStay(Collider other)
    {
        var kind = Judge(other.Owner.Name);
        View.Ghost.Show(other.Owner, kind, CellNumber, fits: !Session.Preview.IsRefused);
    }

    /// <summary>Decides the verdict for the named piece with its anchor here and paints a fitting landing; returns its kind.</summary>
    private PieceKind? Judge(string pieceName)
    {
        var verdict = Session.Preview;
        var board = View.Board;
        var kind = PieceCatalog.Lookup(pieceName);
        int a = CellNumber;
        if (!board.IsEmpty(a))
        {
            verdict.IsRefused = true;
            return kind;
        }
        verdict.Cells.Clear();

        if (kind == null)
        {
            verdict.IsRefused = true;
            return null;
        }
        var colour = Session.CellImages[kind.Colour];

        if (kind.Cells <= 2)
        {
            verdict.Cells.Add(a);
            if (kind.Cells == 2)
            {
                // The two-cell bars: the second cell must be on the board, in the same row for the lying one.
                bool upright = kind.Footprint[1].Rows == 1;
                if (!upright && a % 10 == 9)
                {
                    verdict.Cells.Clear();
                    verdict.IsRefused = true;
                    return kind;
                }
                int b = upright ? a + 10 : a + 1;
                if (b > 99 || !board.IsEmpty(b))
                {
                    verdict.IsRefused = true;
                    return kind;
                }
                verdict.Cells.Add(b);
            }
            verdict.IsRefused = false;
            foreach (int n in verdict.Cells) View.Paint(n, colour);
            return kind;
        }

        if (!kind.AnchorInRange(a))
        {
            verdict.IsRefused = true;
            return kind;
        }
        var steps = kind.Steps;
        for (int i = 0; i < steps.Count; i++) verdict.Cells.Add(a + steps[i]);
        verdict.IsRefused = !board.FitsAt(kind, a);
        if (!verdict.IsRefused)
            foreach (int n in verdict.Cells) View.Paint(n, colour);
        return kind;
    }

    public override void OnOverlapEnd(Collider other)
    {
        var verdict = Session.Preview;
        foreach (int n in verdict.Cells)
        {
            // A cell that the drop just cleared is playing its clear flash, which ends on the empty look by
            // itself; wiping it here would leave a dark gap in the flash exactly where the piece landed.
            if (View.Board.IsEmpty(n) && !BoardView.IsFlashImage(View.ImageAt(n))) View.Paint(n, Session.EmptyCellImage);
        }
        verdict.IsRefused = true;
        View.Ghost.Hide();
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Tessera.Rules.Board;

namespace Tessera.Game.Board;

/// <summary>
/// A drop on the board told to a view as it happens: the board fills the cells one at a time with its line
/// check after each, and every check that cleared something is one clear for the view (a crossed row and
/// column among them). Allocation-free: it runs at every drop and every forecast.
/// </summary>
public static class BoardDrop
{
    /// <summary>Places the cells in the order given; returns the piece's points (its cell count).</summary>
    public static int Place(BoardState board, ReadOnlySpan<int> cells, int colour, IBoardView view)
    {
        for (int i = 0; i < cells.Length; i++)
        {
            int n = cells[i];
            board.Place(MemoryMarshal.CreateReadOnlySpan(ref n, 1), colour);
            view.CellFilled(n, colour);
            var cleared = board.LastCheckCleared;
            if (cleared == CellMask.Zero) continue;
            view.ClearStarted();
            while (cleared != CellMask.Zero)
            {
                view.CellClearing(CellMask.TrailingZeroCount(cleared));
                cleared = cleared.WithoutLowest();
            }
            view.ClearEnded();
        }
        return cells.Length;
    }
}

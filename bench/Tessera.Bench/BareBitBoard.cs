/*
 * Keeps a 10 by 10 board as one mask, with bit n for the cell in row n / 10 and column n % 10.
 * Rows and Columns count the cells still empty in each line. Load or CopyFrom sets a position,
 * Drop then changes mask and counts together, and the fit tests read the mask alone.
 */
using Tessera.Game.Board;

namespace Tessera.Bench;

/// <summary>
/// The reference the board is measured against: the fit test, the no-fit check and a drop with the line
/// counters written as bare as they go, on one 128-bit mask and two counter arrays, with nothing else.
/// </summary>
internal sealed class BareBitBoard
{
    /// <summary>
    /// ~Filled also sets bits 100 to 127; without this mask a right shift would bring them down as
    /// empty cells.
    /// </summary>
    private static readonly UInt128 All = (UInt128.One << 100) - 1;
    private static readonly UInt128[] Ranges = new UInt128[27];
    private static readonly int[][] Steps = new int[27][];

    static BareBitBoard()
    {
        foreach (var kind in PieceCatalog.All)
        {
            Steps[kind.Index] = kind.Steps.ToArray();
            for (int a = 0; a < 100; a++)
                if (kind.AnchorInRange(a)) Ranges[kind.Index] |= UInt128.One << a;
        }
    }

    public UInt128 Filled;
    public readonly int[] Rows = new int[10], Columns = new int[10];

    public void Load(IEnumerable<int> filled)
    {
        Filled = UInt128.Zero;
        foreach (int n in filled) Filled |= UInt128.One << n;
        for (int i = 0; i < 10; i++) Rows[i] = Columns[i] = 10;
        for (int n = 0; n < 100; n++)
            if (((Filled >> n) & UInt128.One) != UInt128.Zero) { Rows[n / 10]--; Columns[n % 10]--; }
    }

    public void CopyFrom(BareBitBoard other)
    {
        Filled = other.Filled;
        other.Rows.CopyTo(Rows, 0);
        other.Columns.CopyTo(Columns, 0);
    }

    public bool FitsNowhere(int kind)
    {
        var empty = ~Filled & All;
        var anchors = Ranges[kind];
        // After the shift, bit a tells whether cell a + s is empty. Row ends are invisible here:
        // for step 1, anchor 9 tests cell 10 on the next row, which only Ranges can rule out.
        foreach (int s in Steps[kind]) anchors &= s >= 0 ? empty >> s : empty << -s;
        return anchors == UInt128.Zero;
    }

    public int CountFittingNowhere(int a, int b, int c) =>
        (FitsNowhere(a) ? 1 : 0) + (FitsNowhere(b) ? 1 : 0) + (FitsNowhere(c) ? 1 : 0);

    /// <summary>The drop's fill and line check, the same arithmetic as the game's; returns the lines cleared.</summary>
    public int Drop(ReadOnlySpan<int> cells)
    {
        int rowsCleared = 0, columnsCleared = 0, lines = 0;
        foreach (int n in cells)
        {
            Filled |= UInt128.One << n;
            int c = n % 10, r = n / 10;
            // A row cleared earlier in this drop gave its crossing columns one more empty cell, so
            // that is taken off again: a column one short then counts 2, and 2 - 1 still completes
            // it.
            if (Columns[c] - rowsCleared == 1)
            {
                if (Rows[r] - columnsCleared == 1) { ClearColumn(c, r); ClearRow(r, c); lines += 2; continue; }
                ClearColumn(c, r); columnsCleared++; lines++; continue;
            }
            if (Rows[r] - columnsCleared == 1) { ClearRow(r, c); rowsCleared++; lines++; continue; }
            Rows[r]--;
            Columns[c]--;
        }
        return lines;
    }

    private void ClearColumn(int c, int except)
    {
        for (int r = 0; r < 10; r++) Filled &= ~(UInt128.One << (r * 10 + c));
        Columns[c] = 10;
        // The row at except never had the placed cell subtracted, so its count already shows that
        // cell empty.
        for (int i = 0; i < 10; i++) if (i != except && Rows[i] <= 9) Rows[i]++;
    }

    private void ClearRow(int r, int except)
    {
        for (int c = 0; c < 10; c++) Filled &= ~(UInt128.One << (r * 10 + c));
        Rows[r] = 10;
        for (int i = 0; i < 10; i++) if (i != except && Columns[i] <= 9) Columns[i]++;
    }
}

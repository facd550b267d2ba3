using System.Numerics;

using Tessera.Rules.Pieces;

namespace Tessera.Rules.Board;

/// <summary>
/// The board as plain data: what each of the 100 cells holds (cell n is row n ÷ 10 from the bottom, column
/// n mod 10 from the left), which cells carry a gem, the bombs' countdowns, and the two line counters, empty
/// cells per row and per column.
///
/// Rules:
/// - A drop fills its cells one at a time and runs the line check after each, before the next is filled.
/// - The counters change only in that line check and in <see cref="EmptyForRevive"/>; both keep them equal to
///   a recount once a drop is over. Within a drop, the lines already cleared by a single-line step are
///   subtracted from the crossing counters, so the piece's own cells that such a clear emptied still count as
///   filled for the lines they cross (a row and a column can both clear through one piece).
/// - A gem is collected when its cell is emptied by a clear; emptying it any other way pays nothing.
/// - The fit test runs on bit masks only.
/// </summary>
public sealed class BoardState
{
    public const int Size = 10;
    public const int CellCount = 100;

    private readonly CellKind[] _kinds = new CellKind[CellCount];
    private readonly byte[] _colours = new byte[CellCount];
    private readonly int[] _bombCountdowns = new int[CellCount];
    private readonly int[] _emptyInRow = new int[Size];
    private readonly int[] _emptyInColumn = new int[Size];
    private CellMask _occupied;
    private CellMask _plainFilled;
    private CellMask _gems;

    public BoardState() => Reset();

    /// <summary>Empty cells per row, bottom row first.</summary>
    public ReadOnlySpan<int> EmptyInRows => _emptyInRow;

    /// <summary>Empty cells per column, left column first.</summary>
    public ReadOnlySpan<int> EmptyInColumns => _emptyInColumn;

    /// <summary>Rows cleared so far in this drop by a row-only step; column tests subtract it.</summary>
    public int RowsClearedThisDrop { get; private set; }

    /// <summary>Columns cleared so far in this drop by a column-only step; row tests subtract it.</summary>
    public int ColumnsClearedThisDrop { get; private set; }

    /// <summary>Lines cleared by this drop; a crossed row-and-column clear counts 2.</summary>
    public int LinesClearedThisDrop { get; private set; }

    /// <summary>Clears in this drop: line checks that emptied a row, a column or both through one cell.</summary>
    public int ClearsThisDrop { get; private set; }

    /// <summary>Gems found in the cells this drop cleared.</summary>
    public int GemsCollectedThisDrop { get; private set; }

    /// <summary>Every cell a clear of this drop emptied.</summary>
    public CellMask ClearedThisDrop { get; private set; }

    /// <summary>The cells the last line check emptied (none when it cleared nothing): one clear, for a view to show.</summary>
    public CellMask LastCheckCleared { get; private set; }

    /// <summary>The bombs a clear of this drop defused.</summary>
    public CellMask BombsDefusedThisDrop { get; private set; }

    /// <summary>Bit n set: cell n holds a live bomb.</summary>
    public CellMask BombMask { get; private set; }

    /// <summary>Bit n set: cell n is empty.</summary>
    public CellMask EmptyMask => ~_occupied & PieceMasks.AllCells;

    /// <summary>Number of cells of kind <see cref="CellKind.Filled"/>: the cells a gem or a bomb can go on.</summary>
    public int PlainFilledCount => CellMask.PopCount(_plainFilled);

    public CellKind KindAt(int n) => _kinds[n];
    public bool IsEmpty(int n) => _kinds[n] == CellKind.Empty;
    public bool HasGem(int n) => (_gems & PieceMasks.Bit(n)) != CellMask.Zero;
    public int ColourAt(int n) => _colours[n];
    public int BombCountdownAt(int n) => _bombCountdowns[n];

    /// <summary>An all-empty board with both counters at ten 10s.</summary>
    public void Reset()
    {
        Array.Clear(_kinds);
        Array.Clear(_colours);
        Array.Clear(_bombCountdowns);
        _occupied = _plainFilled = _gems = BombMask = CellMask.Zero;
        Array.Fill(_emptyInRow, Size);
        Array.Fill(_emptyInColumn, Size);
        StartDrop();
    }

    /// <summary>What every drop starts from: no line cleared and no gem collected yet.</summary>
    public void StartDrop()
    {
        RowsClearedThisDrop = 0;
        ColumnsClearedThisDrop = 0;
        LinesClearedThisDrop = 0;
        ClearsThisDrop = 0;
        GemsCollectedThisDrop = 0;
        ClearedThisDrop = CellMask.Zero;
        LastCheckCleared = CellMask.Zero;
        BombsDefusedThisDrop = CellMask.Zero;
    }

    /// <summary>Makes this board an exact copy of another, counters and drop values included.</summary>
    public void CopyFrom(BoardState other)
    {
        other._kinds.CopyTo(_kinds, 0);
        other._colours.CopyTo(_colours, 0);
        other._bombCountdowns.CopyTo(_bombCountdowns, 0);
        other._emptyInRow.CopyTo(_emptyInRow, 0);
        other._emptyInColumn.CopyTo(_emptyInColumn, 0);
        _occupied = other._occupied;
        _plainFilled = other._plainFilled;
        _gems = other._gems;
        RowsClearedThisDrop = other.RowsClearedThisDrop;
        ColumnsClearedThisDrop = other.ColumnsClearedThisDrop;
        LinesClearedThisDrop = other.LinesClearedThisDrop;
        ClearsThisDrop = other.ClearsThisDrop;
        GemsCollectedThisDrop = other.GemsCollectedThisDrop;
        ClearedThisDrop = other.ClearedThisDrop;
        LastCheckCleared = other.LastCheckCleared;
        BombsDefusedThisDrop = other.BombsDefusedThisDrop;
        BombMask = other.BombMask;
    }

    /// <summary>
    /// Sets a cell from outside a game (a laid-out board, a script), without touching the counters: call
    /// <see cref="RecountLines"/> once the set-up is done.
    /// </summary>
    public void Set(int n, CellKind kind, int colour = 0, bool gem = false)
    {
        _kinds[n] = kind;
        _colours[n] = (byte)colour;
        _bombCountdowns[n] = 0;
        var bit = PieceMasks.Bit(n);
        _occupied = kind == CellKind.Empty ? _occupied & ~bit : _occupied | bit;
        _plainFilled = kind == CellKind.Filled ? _plainFilled | bit : _plainFilled & ~bit;
        _gems = gem && kind != CellKind.Empty ? _gems | bit : _gems & ~bit;
        BombMask = kind == CellKind.Bomb ? BombMask | bit : BombMask & ~bit;
    }

    /// <summary>Both counters recounted from the cells.</summary>
    public void RecountLines()
    {
        Array.Fill(_emptyInRow, Size);
        Array.Fill(_emptyInColumn, Size);
        for (int n = 0; n < CellCount; n++)
        {
            if (_kinds[n] == CellKind.Empty) continue;
            _emptyInRow[n / Size]--;
            _emptyInColumn[n % Size]--;
        }
    }

    // ------------------------------------------------------------------ a drop

    /// <summary>
    /// Places a piece: fills the cells in the order given, with the line check after each. The caller has
    /// checked that they are all empty. Returns the piece's points (its cell count).
    /// </summary>
    public int Place(ReadOnlySpan<int> cells, int colour)
    {
        foreach (int n in cells)
        {
            Set(n, CellKind.Filled, colour);
            CheckLines(n);
        }
        return cells.Length;
    }

    /// <summary>The line check for cell n, just filled: clears its row, its column or both, or counts it.</summary>
    public void CheckLines(int n)
    {
        int column = n % Size, row = n / Size;
        LastCheckCleared = CellMask.Zero;
        if (_emptyInColumn[column] - RowsClearedThisDrop == 1)
        {
            if (_emptyInRow[row] - ColumnsClearedThisDrop == 1)
            {
                ClearRowAndColumn(row, column);
                return;
            }
            ClearColumn(column, row);
            ColumnsClearedThisDrop++;
            return;
        }
        if (_emptyInRow[row] - ColumnsClearedThisDrop == 1)
        {
            ClearRow(row, column);
            RowsClearedThisDrop++;
            return;
        }
        _emptyInRow[row]--;
        _emptyInColumn[column]--;
    }

    private void ClearColumn(int column, int completingRow) => ClearLine(true, column, completingRow);

    private void ClearRow(int row, int completingColumn) => ClearLine(false, row, completingColumn);

    /// <summary>Clears one line; <paramref name="completing"/> is the crossing line of the cell that completed it.</summary>
    private void ClearLine(bool isColumn, int index, int completing)
    {
        EmptyLine(isColumn, index);
        (isColumn ? _emptyInColumn : _emptyInRow)[index] = Size;
        RaiseCrossing(isColumn ? _emptyInRow : _emptyInColumn, completing);
        LinesClearedThisDrop++;
        ClearsThisDrop++;
    }

    /// <summary>Clears a row and a column completed by the same cell; the crossing cell is visited twice.</summary>
    private void ClearRowAndColumn(int row, int column)
    {
        EmptyLine(true, column);
        _emptyInColumn[column] = Size;
        EmptyLine(false, row);
        _emptyInRow[row] = Size;
        RaiseCrossing(_emptyInColumn, column);
        RaiseCrossing(_emptyInRow, row);
        LinesClearedThisDrop += 2;
        ClearsThisDrop++;
    }

    /// <summary>
    /// Empties a line in one go on the masks. A crossing cell emptied by the first line of a crossed clear
    /// holds no gem any more when the second line comes to it, so it is never paid twice.
    /// </summary>
    private void EmptyLine(bool isColumn, int index)
    {
        var line = isColumn ? ColumnMasks[index] : RowMasks[index];
        GemsCollectedThisDrop += CellMask.PopCount(_gems & line);
        ClearedThisDrop |= line;
        LastCheckCleared |= line;
        BombsDefusedThisDrop |= BombMask & line;
        var keep = ~line;
        _occupied &= keep;
        _plainFilled &= keep;
        _gems &= keep;
        BombMask &= keep;
        for (int i = 0; i < Size; i++)
        {
            int n = isColumn ? index + Size * i : Size * index + i;
            _kinds[n] = CellKind.Empty;
            _colours[n] = 0;
            _bombCountdowns[n] = 0;
        }
    }

    private static readonly CellMask[] RowMasks = Enumerable.Range(0, Size).Select(r => LineMask(r * Size, 1)).ToArray();
    private static readonly CellMask[] ColumnMasks = Enumerable.Range(0, Size).Select(c => LineMask(c, Size)).ToArray();

    private static CellMask LineMask(int first, int stride)
    {
        CellMask mask = CellMask.Zero;
        for (int i = 0; i < Size; i++) mask |= PieceMasks.Bit(first + stride * i);
        return mask;
    }

    /// <summary>
    /// Every crossing line but the completing cell's own loses one filled cell. A line already at 10 was
    /// cleared earlier in this drop and has nothing left to lose.
    /// </summary>
    private static void RaiseCrossing(int[] counters, int except)
    {
        for (int i = 0; i < Size; i++)
            if (i != except && counters[i] <= Size - 1) counters[i]++;
    }

    /// <summary>
    /// The revive's way of emptying a cell: no clear, no gem paid, and the cell's row and column each gain one
    /// empty cell. False when the cell was empty already.
    /// </summary>
    public bool EmptyForRevive(int n)
    {
        if (_kinds[n] == CellKind.Empty) return false;
        _emptyInRow[n / Size]++;
        _emptyInColumn[n % Size]++;
        Set(n, CellKind.Empty);
        return true;
    }

    /// <summary>Raises the counters of cell n's row and column by one while the cell stays as it is.</summary>
    public void CountAsEmpty(int n)
    {
        _emptyInRow[n / Size]++;
        _emptyInColumn[n % Size]++;
    }

    // ------------------------------------------------------------------ gems and bombs

    /// <summary>The k-th plain filled cell in cell order (k from 0), or −1.</summary>
    public int PlainFilledCell(int k) => NthSetBit(_plainFilled, k);

    /// <summary>Puts a gem on a filled cell (the cell keeps its kind).</summary>
    public void AddGem(int n)
    {
        if (_kinds[n] != CellKind.Empty) _gems |= PieceMasks.Bit(n);
    }

    /// <summary>Turns a filled cell into a diamond cell, which pays like a gem.</summary>
    public void MakeDiamond(int n)
    {
        Set(n, CellKind.Diamond, _colours[n], gem: true);
    }

    /// <summary>Turns a filled cell into a bomb counting down from <paramref name="countdown"/>.</summary>
    public void PlantBomb(int n, int countdown)
    {
        Set(n, CellKind.Bomb, _colours[n]);
        _bombCountdowns[n] = countdown;
    }

    /// <summary>Every bomb becomes a plain filled cell of that colour.</summary>
    public void DefuseBombs(int colour)
    {
        for (int n = 0; n < CellCount; n++)
            if (_kinds[n] == CellKind.Bomb) Set(n, CellKind.Filled, colour);
    }

    /// <summary>Counts one bomb down by one; returns what it shows now.</summary>
    public int CountBombDown(int n) => --_bombCountdowns[n];

    /// <summary>
    /// Counts every bomb down by one in cell order; true as soon as one reaches 0 (the bombs after it keep
    /// their value).
    /// </summary>
    public bool CountBombsDown()
    {
        for (int n = 0; n < CellCount; n++)
        {
            if (_kinds[n] != CellKind.Bomb) continue;
            if (CountBombDown(n) == 0) return true;
        }
        return false;
    }

    // ------------------------------------------------------------------ fit

    /// <summary>True when the piece fits nowhere on the board. The single square always counts as fitting.</summary>
    public bool FitsNowhere(PieceKind kind) =>
        kind.Cells != 1 && PieceMasks.FittingAnchors(kind, EmptyMask) == CellMask.Zero;

    /// <summary>True when the piece fits with its anchor on cell a.</summary>
    public bool FitsAt(PieceKind kind, int a) => PieceMasks.FitsAt(kind, a, EmptyMask);

    /// <summary>How many of the given pieces fit nowhere (null entries are empty slots).</summary>
    public int CountFittingNowhere(PieceKind? first, PieceKind? second, PieceKind? third)
    {
        var empty = EmptyMask;
        int count = 0;
        if (first != null && first.Cells != 1 && PieceMasks.FittingAnchors(first, empty) == CellMask.Zero) count++;
        if (second != null && second.Cells != 1 && PieceMasks.FittingAnchors(second, empty) == CellMask.Zero) count++;
        if (third != null && third.Cells != 1 && PieceMasks.FittingAnchors(third, empty) == CellMask.Zero) count++;
        return count;
    }

    private static int NthSetBit(CellMask mask, int k)
    {
        if (k < 0) return -1;
        ulong lo = mask.Low, hi = mask.High;
        int inLo = BitOperations.PopCount(lo);
        if (k >= inLo)
        {
            k -= inLo;
            if (k >= BitOperations.PopCount(hi)) return -1;
            return 64 + NthSetBit(hi, k);
        }
        return NthSetBit(lo, k);
    }

    private static int NthSetBit(ulong word, int k)
    {
        for (int i = 0; i < k; i++) word &= word - 1;
        return BitOperations.TrailingZeroCount(word);
    }
}

/*
 * Checks BoardState and BoardDrop directly, without the game around them, by comparing what the
 * board reports with values worked out from its cells. Cell n lies in row n / 10 and column n %
 * 10, and the Board helper turns a list of such numbers into a board with its line counters up to
 * date. Tests that read the per-drop totals call StartDrop before the drop. RecordingView is
 * handed to BoardDrop.Place and turns its callbacks into line names, so a test can tell a combined
 * clear from two successive ones. Random boards use fixed seeds, so a failing board comes back on
 * the next run.
 */
using Tessera.Game.Board;

namespace Tessera.Game.Tests.Board;

public class BoardStateTests
{
    /// <summary>
    /// Cells go in first and RecountLines runs once at the end, so the row and column counters
    /// describe the finished board. Full lines stay filled here, because nothing is dropped.
    /// </summary>
    private static BoardState Board(IEnumerable<int> filled)
    {
        var board = new BoardState();
        foreach (int n in filled) board.Set(n, CellKind.Filled, 1);
        board.RecountLines();
        return board;
    }

    private static List<int> Cells(string text) => Tessera.Game.Scripting.ScriptRunner.ParseCells(text);

    /// <summary>Empty cells of each row and column, counted from the cells alone.</summary>
    private static (int[] Rows, int[] Columns) Recount(BoardState board)
    {
        // Goes through IsEmpty alone and never reads the board's own counters, otherwise the
        // comparison would prove nothing. An empty cell 57 adds one to rows[5] and one to
        // columns[7].
        var rows = new int[10];
        var columns = new int[10];
        for (int n = 0; n < 100; n++)
        {
            if (!board.IsEmpty(n)) continue;
            rows[n / 10]++;
            columns[n % 10]++;
        }
        return (rows, columns);
    }

    /// <summary>
    /// Row 9 comes first, so row 0 is at the bottom. The text goes into the failure message of the
    /// random test.
    /// </summary>
    private static string[] Picture(BoardState board) =>
        Enumerable.Range(0, 10).Reverse()
            .Select(r => new string(Enumerable.Range(0, 10).Select(c => board.IsEmpty(r * 10 + c) ? '.' : '#').ToArray()))
            .ToArray();

    /// <summary>
    /// The Ag24 case covers 47, 56 and 57. Cell 47 completes row 4 and column 7, which takes 46
    /// away, so 56 no longer completes column 6. That column keeps its nine other cells, 56 among
    /// them. The cells left must be listed in ascending order, because they are compared as a
    /// sequence.
    /// </summary>
    public static TheoryData<string, string, int, int, string> Clears => new()
    {
        // filled cells, piece, anchor, lines cleared, cells left filled afterwards ("" = none)
        { "30-34,36-39", "I1", 35, 1, "" },
        { "20-23,25-29,30-33,35-39", "I21", 24, 2, "" },
        { "1-9,10,20,30,40,50,60,70,80,90", "I1", 0, 2, "" },
        { "40-43,46-49,4,14,24,34,54,64,74,84,94", "I22", 44, 2, "" },
        { "40-46,48,49,7,17,27,37,67,77,87,97,6,16,26,36,66,76,86,96", "Ag24", 57, 2, "6,16,26,36,56,66,76,86,96" },
        // 24 completes row 2, which empties 24 again; 34 then completes column 4, the piece's own 24 still
        // counting as filled for it.
        { "4,14,44,54,64,74,84,94,20-23,25-29", "I21", 24, 2, "" },
    };

    [Theory]
    [MemberData(nameof(Clears))]
    public void A_drop_clears_its_lines_and_leaves_the_counters_equal_to_a_recount(
        string filled, string kind, int anchor, int lines, string left)
    {
        var board = Board(Cells(filled));
        var piece = PieceCatalog.Lookup(kind)!;
        board.StartDrop();

        // Place returns the points of the piece alone; the lines it cleared are read from
        // LinesClearedThisDrop.
        int points = board.Place(piece.CellsAt(anchor), piece.Colour);

        Assert.Equal(piece.Points, points);
        Assert.Equal(lines, board.LinesClearedThisDrop);
        var expected = left == "" ? new List<int>() : Cells(left);
        Assert.Equal(expected, Enumerable.Range(0, 100).Where(n => !board.IsEmpty(n)));
        // The recount is made after the drop. A cell shared by a cleared row and column must raise
        // each counter once, and a slip there shows up as a difference here.
        var (rows, columns) = Recount(board);
        Assert.Equal(rows, board.EmptyInRows.ToArray());
        Assert.Equal(columns, board.EmptyInColumns.ToArray());
    }

    /// <summary>
    /// Cells 24 and 34 are dropped. The row goes first and the column second, each as a clear of
    /// its own, so the view hears two starts and two ends.
    /// </summary>
    [Fact]
    public void The_crossed_case_clears_row_2_and_column_4_and_scores_32()
    {
        var board = Board(Cells("4,14,44,54,64,74,84,94,20-23,25-29"));
        var piece = PieceCatalog.Lookup("I21")!;
        var view = new RecordingView();
        board.StartDrop();

        int points = BoardDrop.Place(board, piece.CellsAt(24), piece.Colour, view);

        // The 15 points per line are added by the test: 2 for the piece plus 15 * 2 gives 32.
        Assert.Equal(32, points + 15 * board.LinesClearedThisDrop);
        Assert.Equal(new[] { "clear", "row 2", "clear", "column 4" }, view.Lines);
        Assert.All(Enumerable.Range(0, 100), n => Assert.True(board.IsEmpty(n)));
    }

    /// <summary>
    /// Row 0 and column 0 have 10 cells each and share cell 0, hence 10 + 10 - 1 = 19 cells in one
    /// clear that still counts as two lines.
    /// </summary>
    [Fact]
    public void A_crossed_clear_is_one_clear_of_19_cells_and_pays_its_gem_once()
    {
        var board = Board(Cells("1-9,10,20,30,40,50,60,70,80,90"));
        board.AddGem(10);
        var view = new RecordingView();
        board.StartDrop();

        BoardDrop.Place(board, new[] { 0 }, 6, view);

        Assert.Equal(new[] { "clear", "row and column" }, view.Lines);
        // The shared corner must be reported once, not once for the row and again for the column.
        Assert.Equal(1, view.Cleared.Count(n => n == 0));
        Assert.Equal(19, view.Cleared.Count);
        Assert.Equal(1, board.GemsCollectedThisDrop);
        Assert.Equal(2, board.LinesClearedThisDrop);
    }

    [Fact]
    public void Random_drops_keep_the_counters_equal_to_a_recount_and_leave_no_full_line()
    {
        var rnd = new Random(9);
        int drops = 0, clears = 0, crossed = 0;
        for (int game = 0; game < 200; game++)
        {
            var board = RandomBoard(rnd);
            for (int turn = 0; turn < 12; turn++)
            {
                // Lists every piece at every anchor where it fits. AnchorInRange has to stand
                // before CellsAt, so that cells are only asked for at anchors within range.
                var options = (from kind in PieceCatalog.All
                               from a in Enumerable.Range(0, 100)
                               where kind.AnchorInRange(a) && kind.CellsAt(a).All(board.IsEmpty)
                               select (kind, a)).ToList();
                if (options.Count == 0) break;
                // Half the time, prefer a drop that clears a row and a column: that is where the counters are subtle.
                var crossing = options.OrderBy(_ => rnd.Next()).Take(60).Where(o => ClearsRowAndColumn(board, o.kind, o.a)).ToList();
                // At most 60 shuffled options are tried for a crossing, since each trial builds a
                // whole board. Without a crossing, or on the other half of the draws, any fitting
                // drop may be chosen.
                var pool = crossing.Count > 0 && rnd.Next(2) == 0 ? crossing : options;
                var (k, anchor) = pool[rnd.Next(pool.Count)];
                var view = new RecordingView();
                // Taken before Place changes the board, so a failure message shows the position
                // that led to it.
                var before = string.Join("\n", Picture(board));
                board.StartDrop();
                BoardDrop.Place(board, k.CellsAt(anchor), k.Colour, view);

                var context = $"game {game} turn {turn}: {k.Name} at {anchor}\n{before}";
                var (rows, columns) = Recount(board);
                Assert.True(rows.SequenceEqual(board.EmptyInRows.ToArray()), context);
                Assert.True(columns.SequenceEqual(board.EmptyInColumns.ToArray()), context);
                // A row or column with no empty cell would be a full line that the drop failed to
                // clear.
                Assert.DoesNotContain(0, rows);
                Assert.DoesNotContain(0, columns);
                drops++;
                clears += board.LinesClearedThisDrop;
                // A combined clear is named "row and column", which starts with "row" but not with
                // "column". It does not count by itself; a column cleared separately in the same
                // drop is needed.
                if (view.Lines.Any(l => l.StartsWith("row")) && view.Lines.Any(l => l.StartsWith("column"))) crossed++;
            }
        }
        // Guards the test against passing on too little: had the random games ended early or
        // hardly cleared anything, the checks above would have shown nothing.
        Assert.True(drops > 1000 && clears > 300 && crossed > 50, $"{drops} drops, {clears} lines, {crossed} crossed clears");
    }

    /// <summary>
    /// Plays the drop on a rebuilt board, so the caller's board stays as it was. Only the filled
    /// cells are carried over, each in colour 1, which is enough to see which lines clear.
    /// </summary>
    private static bool ClearsRowAndColumn(BoardState board, PieceKind kind, int anchor)
    {
        var trial = Board(Enumerable.Range(0, 100).Where(n => !board.IsEmpty(n)));
        var view = new RecordingView();
        BoardDrop.Place(trial, kind.CellsAt(anchor), kind.Colour, view);
        return view.Lines.Any(l => l.StartsWith("row")) && view.Lines.Any(l => l.StartsWith("column"));
    }

    /// <summary>
    /// A crowded board with no full line, on which several rows and columns lack a single cell, so that drops
    /// often complete a row and a column through the same piece.
    /// </summary>
    private static BoardState RandomBoard(Random rnd)
    {
        var full = new bool[100];
        // Between 30 and 70 percent of the cells start filled, so the boards range from loose to
        // tight.
        double density = 0.3 + 0.4 * rnd.NextDouble();
        for (int n = 0; n < 100; n++) full[n] = rnd.NextDouble() < density;
        // The upper bound of Next is exclusive, so one to three crosses of a full row and a full
        // column are laid over the random cells. The same line may be drawn twice.
        for (int i = 0, lines = rnd.Next(1, 4); i < lines; i++)
        {
            int row = rnd.Next(10), column = rnd.Next(10);
            for (int c = 0; c < 10; c++) full[row * 10 + c] = true;
            for (int r = 0; r < 10; r++) full[r * 10 + column] = true;
        }
        // Opens each full line at one random cell, which leaves it a single cell short. Cells are
        // only emptied from here on, so a line opened once stays open, and a hole made for a row
        // may open a column too.
        for (int i = 0; i < 10; i++)
        {
            if (Enumerable.Range(0, 10).All(c => full[i * 10 + c])) full[i * 10 + rnd.Next(10)] = false;
            if (Enumerable.Range(0, 10).All(r => full[r * 10 + i])) full[rnd.Next(10) * 10 + i] = false;
        }
        // Emptying a cell for a column can never fill a row, but may leave a row full again: check once more.
        for (int i = 0; i < 10; i++)
            if (Enumerable.Range(0, 10).All(c => full[i * 10 + c])) full[i * 10 + rnd.Next(10)] = false;
        return Board(Enumerable.Range(0, 100).Where(n => full[n]));
    }

    /// <summary>
    /// A single-cell piece is never reported as fitting nowhere, so I1 gives false even on a full
    /// board. The other cases leave gaps of known shape: with only 7, 8 and 9 empty, I32 fits and
    /// I42 does not.
    /// </summary>
    public static TheoryData<string, string, bool> Fits => new()
    {
        // filled cells, piece, fits nowhere
        { "0-99", "I1", false },
        { "0-98", "I21", true },
        { "0-97", "I22", false },
        { "0-96", "I22", false },
        { "0-87,89-99", "I21", true },
        { "0-7,9-17,19-99", "I21", false },
        { "0-8,10-99", "I22", true },
        { "0-6,10-99", "I32", false },
        { "0-6,10-99", "I42", true },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void The_fit_test_agrees_with_a_cell_by_cell_search(string filled, string kind, bool nowhere)
    {
        var board = Board(Cells(filled));
        var piece = PieceCatalog.Lookup(kind)!;
        Assert.Equal(nowhere, board.FitsNowhere(piece));
    }

    [Fact]
    public void The_fit_test_agrees_with_a_cell_by_cell_search_on_random_boards()
    {
        // About 80 percent of the cells are filled, so both answers turn up. Full lines may occur
        // here and are left standing.
        var rnd = new Random(4);
        for (int i = 0; i < 400; i++)
        {
            var board = Board(Enumerable.Range(0, 100).Where(_ => rnd.NextDouble() < 0.8));
            foreach (var kind in PieceCatalog.All)
            {
                bool anywhere = Enumerable.Range(0, 100).Any(a => kind.AnchorInRange(a) && kind.CellsAt(a).All(board.IsEmpty));
                // The search decides for pieces of two or more cells; for a single cell the
                // expected answer is false whatever the board looks like.
                Assert.Equal(kind.Cells != 1 && !anywhere, board.FitsNowhere(kind));
                // Runs through all 100 anchors, those out of range for the piece included, where
                // FitsAt must answer false.
                for (int a = 0; a < 100; a++)
                    Assert.Equal(kind.AnchorInRange(a) && kind.CellsAt(a).All(board.IsEmpty), board.FitsAt(kind, a));
            }
            // The same piece may be drawn more than once, and each copy then counts separately in
            // the total.
            var three = Enumerable.Range(0, 3).Select(_ => PieceCatalog.All[rnd.Next(27)]).ToArray();
            Assert.Equal(three.Count(board.FitsNowhere), board.CountFittingNowhere(three[0], three[1], three[2]));
        }
    }

    /// <summary>
    /// Of the five filled cells, 17 becomes a bomb and 65 a diamond, which leaves 3, 64 and 99.
    /// Asking for index 3, one past the last, gives -1.
    /// </summary>
    [Fact]
    public void Plain_filled_cells_are_listed_in_cell_order_without_bombs_or_diamonds()
    {
        var board = Board(new[] { 3, 17, 64, 65, 99 });
        board.PlantBomb(17, 10);
        board.MakeDiamond(65);

        Assert.Equal(3, board.PlainFilledCount);
        Assert.Equal(new[] { 3, 64, 99, -1 }, Enumerable.Range(0, 4).Select(board.PlainFilledCell));
        Assert.Equal(CellKind.Bomb, board.KindAt(17));
        Assert.True(board.HasGem(65));
    }

    /// <summary>
    /// Cell 5 goes from 3 to 2, then cell 50 from 1 to 0, which ends the count with true. Cell 95
    /// is not reached and keeps its 4.
    /// </summary>
    [Fact]
    public void Bombs_count_down_in_cell_order_and_stop_at_the_first_that_goes_off()
    {
        var board = Board(new[] { 5, 50, 95 });
        board.PlantBomb(5, 3);
        board.PlantBomb(50, 1);
        board.PlantBomb(95, 4);

        Assert.True(board.CountBombsDown());
        Assert.Equal(new[] { 2, 0, 4 }, new[] { board.BombCountdownAt(5), board.BombCountdownAt(50), board.BombCountdownAt(95) });

        board.DefuseBombs(2);
        // After defusing, the three cells are still filled and count as plain, so no countdown is
        // left to run out.
        Assert.Equal(3, board.PlainFilledCount);
        Assert.False(board.CountBombsDown());
    }

    /// <summary>
    /// Row 7 holds 70 and 71, column 0 holds 70 and 80, so both start with 8 empty cells and end
    /// with 9. Cell 72 is empty already, and the call reports that with false.
    /// </summary>
    [Fact]
    public void The_revive_empties_a_cell_and_raises_its_row_and_column_without_paying_its_gem()
    {
        var board = Board(new[] { 70, 71, 80 });
        board.AddGem(70);
        board.StartDrop();

        Assert.True(board.EmptyForRevive(70));
        Assert.False(board.EmptyForRevive(72));

        Assert.Equal(0, board.GemsCollectedThisDrop);
        Assert.False(board.HasGem(70));
        Assert.Equal(9, board.EmptyInRows[7]);
        Assert.Equal(9, board.EmptyInColumns[0]);
    }

    private sealed class RecordingView : IBoardView
    {
        public readonly List<string> Lines = new();
        /// <summary>
        /// Collects the cells of every clear seen by this view, while _current starts afresh with
        /// each clear.
        /// </summary>
        public readonly List<int> Cleared = new();
        private readonly List<int> _current = new();

        public void CellFilled(int n, int colour) { }

        public void ClearStarted()
        {
            Lines.Add("clear");
            _current.Clear();
        }

        public void CellClearing(int n)
        {
            Cleared.Add(n);
            _current.Add(n);
        }

        /// <summary>
        /// Relies on at least one CellClearing since ClearStarted, as the name is taken from the
        /// first cell. Ten cells with the same n / 10 are a row; otherwise n % 10 of the first cell
        /// gives the column, so 4, 14 and so on become "column 4".
        /// </summary>
        public void ClearEnded()
        {
            // A single clear names its line by the cells it emptied; a crossed one empties 19.
            if (_current.Count == 19) Lines.Add("row and column");
            else if (_current.All(n => n / 10 == _current[0] / 10)) Lines.Add("row " + _current[0] / 10);
            else Lines.Add("column " + _current[0] % 10);
        }
    }
}

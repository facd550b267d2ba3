/*
 * Plays random fitting drops on 80 boards and checks after each drop that the board's row and
 * column counters agree with a recount of the cell tags, and that the score is the piece's cells
 * plus a multiple of 15. A game first builds a partly filled board without full lines, then takes
 * up to eight turns: set a tray, list the fitting drops, choose one, drag it, compare. The choice
 * leans towards drops that may clear a row and a column together. The random source and the games
 * have fixed seeds, so a failure can be replayed from its message.
 */
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;

namespace Tessera.Game.Tests.Board;

public class DropPropertyTests
{
    /// <summary>Empty cells of each row and column, counted from the cells' tags alone.</summary>
    private static (int[] Rows, int[] Columns) Recount(BoardGame g)
    {
        // These count empty cells, not filled ones, to match the board's own counters: a full line
        // is 0 and a bare one 10.
        var rows = new int[10];
        var columns = new int[10];
        for (int n = 0; n < 100; n++)
        {
            if (g.Cell(n).Tag != BoardCells.EmptySlot) continue;
            rows[n / 10]++;
            columns[n % 10]++;
        }
        return (rows, columns);
    }

    /// <summary>The piece covers every empty cell of some row and of some column: the drop may clear both.</summary>
    private static bool CompletesRowAndColumn(BoardGame g, PieceKind kind, int anchor)
    {
        var cells = kind.CellsAt(anchor).ToHashSet();
        // A cell counts as filled if the piece would cover it or if its tag is anything but
        // EmptySlot, so special filled cells complete a line too.
        bool Completes(IEnumerable<int> line) => line.All(n => cells.Contains(n) || g.Cell(n).Tag != BoardCells.EmptySlot);
        // n / 10 * 10 is the first cell of the row: 57 gives 50, so 50-59 are tested. The column
        // check takes 57 % 10 = 7 and tests 7, 17, up to 97.
        bool row = cells.Any(n => Completes(Enumerable.Range(n / 10 * 10, 10)));
        bool column = cells.Any(n => Completes(Enumerable.Range(0, 10).Select(r => r * 10 + n % 10)));
        return row && column;
    }

    [Fact]
    public void Random_fitting_drops_keep_the_counters_equal_to_a_recount_and_score_cells_plus_15_per_line()
    {
        var rnd = new Random(20261223);
        int drops = 0, crossing = 0, clearing = 0;
        for (int game = 0; game < 80; game++)
        {
            var g = new BoardGame(seed: (ulong)game + 1);
            double density = 0.4 + 0.45 * rnd.NextDouble();
            var fill = Enumerable.Range(0, 100).Where(_ => rnd.NextDouble() < density).ToHashSet();
            // A few rows and columns one cell short, so that drops reach crossed row-and-column clears.
            for (int i = 0, lines = rnd.Next(1, 4); i < lines; i++)
            {
                // The lines are filled completely here; their gaps are opened further down, once
                // the board has counted them as full.
                int row = rnd.Next(10), column = rnd.Next(10);
                for (int c = 0; c < 10; c++) fill.Add(row * 10 + c);
                for (int r = 0; r < 10; r++) fill.Add(r * 10 + column);
            }
            if (fill.Count > 0) g.Run("fill " + string.Join(",", fill));
            // A full line cannot be left on a board between drops.
            for (int i = 0; i < 10; i++)
            {
                // A counter of 0 means no empty cell is left, so one random cell of that line is
                // opened.
                if (g.Rows[i] == 0) g.Run($"empty {i * 10 + rnd.Next(10)}");
                if (g.Columns[i] == 0) g.Run($"empty {rnd.Next(10) * 10 + i}");
            }
            for (int i = 0; i < 10; i++)
                if (g.Rows[i] == 0) g.Run($"empty {i * 10 + rnd.Next(10)}");

            for (int turn = 0; turn < 8; turn++)
            {
                var kinds = Enumerable.Range(0, 3).Select(_ => PieceCatalog.All[rnd.Next(27)].Name).ToArray();
                g.Run("tray " + string.Join(" ", kinds));
                var options = (from slot in Enumerable.Range(1, 3)
                               let kind = PieceCatalog.Lookup(kinds[slot - 1])!
                               from a in Enumerable.Range(0, 100)
                               where kind.AnchorInRange(a) && kind.CellsAt(a).All(n => g.Cell(n).Tag == BoardCells.EmptySlot)
                               select (slot, kind, a)).ToList();
                if (options.Count == 0) break;
                // Mostly, prefer a drop that may clear a row and a column: that is where the counters are subtle.
                var crossed = options.Where(o => CompletesRowAndColumn(g, o.kind, o.a)).ToList();
                // rnd.Next(4) is 0 one time in four, so some turns with a crossing drop on offer
                // still draw from the whole list.
                var pool = crossed.Count > 0 && rnd.Next(4) != 0 ? crossed : options;
                var (s, k, anchor) = pool[rnd.Next(pool.Count)];

                // The board, the score and the crossing forecast are read before the drag, because
                // the drop changes the tags and the score they rest on.
                var boardBefore = string.Join("\n", g.Board());
                int before = g.Session.Score;
                bool mayCross = CompletesRowAndColumn(g, k, anchor);
                g.Run($"drag {s} {anchor}");
                g.Step(0.3); // let the tray slides end before the next set-up replaces the pieces

                var context = $"game {game} turn {turn}: {k.Name} at {anchor}\n{boardBefore}";
                var (rows, columns) = Recount(g);
                Assert.True(rows.SequenceEqual(g.Rows), $"{context}\nrows {string.Join(",", g.Rows)}, recount {string.Join(",", rows)}");
                Assert.True(columns.SequenceEqual(g.Columns), $"{context}\ncolumns {string.Join(",", g.Columns)}, recount {string.Join(",", columns)}");
                Assert.DoesNotContain(0, rows);
                Assert.DoesNotContain(0, columns);
                // Taking off the piece's own points leaves the line bonus: Sq4 clearing two lines
                // scores 4 + 30 = 34, so the bonus is 30.
                int bonus = g.Session.Score - before - k.Points;
                Assert.True(bonus >= 0 && bonus % 15 == 0, $"{context}\nscored {g.Session.Score - before}");
                drops++;
                if (bonus > 0) clearing++;
                // The forecast alone is not enough: a crossed clear counts only if the bonus also
                // shows at least two lines.
                if (mayCross && bonus >= 30) crossing++;
                if (g.Controller.PiecesFittingNowhere == 3) break;
            }
        }
        // These floors make the test fail if the random set-up drifts to boards where few drops
        // happen or few lines clear, since the checks above would then prove little.
        Assert.True(drops > 150 && clearing > 40 && crossing >= 8, $"only {drops} drops, {clearing} clearing, {crossing} crossed");
    }
}

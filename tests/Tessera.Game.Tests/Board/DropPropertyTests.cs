using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;

namespace Tessera.Game.Tests.Board;

public class DropPropertyTests
{
    /// <summary>
    /// The drop rules on plain arrays: fill the cells in footprint order, running the two-offset line check
    /// after each one. The game must agree with it on the board, the counters and the score.
    /// </summary>
    private sealed class Model
    {
        public readonly bool[] Full = new bool[100];
        public readonly int[] X = new int[10], Y = new int[10];
        private int _ry, _rx;
        public int Times;

        public Model(Func<int, bool> full)
        {
            for (int n = 0; n < 100; n++) Full[n] = full(n);
            for (int i = 0; i < 10; i++)
            {
                X[i] = Enumerable.Range(0, 10).Count(c => !Full[i * 10 + c]);
                Y[i] = Enumerable.Range(0, 10).Count(r => !Full[r * 10 + i]);
            }
        }

        public int Drop(PieceKind kind, int anchor)
        {
            _ry = _rx = Times = 0;
            foreach (var n in kind.CellsAt(anchor))
            {
                Full[n] = true;
                int c = n % 10, r = n / 10;
                if (Y[c] - _rx == 1)
                {
                    if (X[r] - _ry == 1) { Col(c, r); Row(r, c); Times += 2; }
                    else { Col(c, r); Times++; _ry++; }
                }
                else if (X[r] - _ry == 1) { Row(r, c); Times++; _rx++; }
                else { X[r]--; Y[c]--; }
            }
            return kind.Points + 15 * Times;
        }

        private void Col(int j, int row)
        {
            for (int r = 0; r < 10; r++) Full[j + 10 * r] = false;
            Y[j] = 10;
            for (int i = 0; i < 10; i++) if (i != row && X[i] <= 9) X[i]++;
        }

        private void Row(int j, int col)
        {
            for (int c = 0; c < 10; c++) Full[10 * j + c] = false;
            X[j] = 10;
            for (int i = 0; i < 10; i++) if (i != col && Y[i] <= 9) Y[i]++;
        }
    }

    [Fact]
    public void Random_fitting_drops_keep_the_counters_true_and_score_cells_plus_15_per_line()
    {
        var rnd = new Random(20261223);
        int drops = 0, clears = 0;
        for (int game = 0; game < 40; game++)
        {
            var g = new BoardGame(seed: (ulong)game + 1);
            double density = 0.4 + 0.45 * rnd.NextDouble();
            var fill = Enumerable.Range(0, 100).Where(_ => rnd.NextDouble() < density).ToList();
            if (fill.Count > 0) g.Run("fill " + string.Join(",", fill));
            // A full line cannot be left on a board between drops.
            for (int i = 0; i < 10; i++)
            {
                if (g.Rows[i] == 0) g.Run($"empty {i * 10 + rnd.Next(10)}");
                if (g.Columns[i] == 0) g.Run($"empty {rnd.Next(10) * 10 + i}");
            }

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
                // Half the time, prefer a drop that clears something: clears are where the rules are subtle.
                var clearing = options.Where(o => new Model(n => g.Cell(n).Tag != BoardCells.EmptySlot).Drop(o.kind, o.a) > o.kind.Points).ToList();
                var pool = clearing.Count > 0 && rnd.Next(2) == 0 ? clearing : options;
                var (s, k, anchor) = pool[rnd.Next(pool.Count)];

                var boardBefore = string.Join("\n", g.Board());
                var model = new Model(n => g.Cell(n).Tag != BoardCells.EmptySlot);
                int before = g.Session.Score;
                int expected = model.Drop(k, anchor);
                g.Run($"drag {s} {anchor}");
                g.Step(0.3); // let the tray slides end before the next set-up replaces the pieces

                var context = $"game {game} turn {turn}: {k.Name} at {anchor}";
                Assert.True(before + expected == g.Session.Score, $"{context}: {before} + {expected} != {g.Session.Score}\n{boardBefore}");
                Assert.Equal(model.X, g.Rows);
                Assert.Equal(model.Y, g.Columns);
                Assert.Equal(model.Full, Enumerable.Range(0, 100).Select(n => g.Cell(n).Tag != BoardCells.EmptySlot));
                g.AssertCountersMatchTags();
                drops++;
                clears += model.Times;
                if (g.Controller.PiecesFittingNowhere == 3) break;
            }
        }
        Assert.True(drops > 100 && clears > 30, $"only {drops} drops with {clears} cleared lines were tried");
    }
}

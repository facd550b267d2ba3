/*
 * Measures the tray check on a checkerboard board where none of the three pieces fits, so no early
 * success can shorten the search. The board is built once in Setup and shared by all calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessera.Game;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Scripting;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Bench;

[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
[MedianColumn]
public class NoFitBenchmarks
{
    private BenchGame _over = null!;

    [GlobalSetup]
    public void Setup()
    {
        _over = new BenchGame();
        // Every other cell empty: no piece but I1 fits, and each anchor fails only at its second cell.
        var holes = Enumerable.Range(0, 100).Where(n => (n / 10 + n % 10) % 2 == 0);
        // A cell is emptied when its two digits add up to an even number: 44 (4+4) is empty, its
        // neighbour 45 (4+5) stays filled.
        _over.Run("fill 0-99", "empty " + string.Join(",", holes), "tray T1 Sq9 Ag31");
    }

    [Benchmark(Description = "no-fit check of the tray, crowded board, nothing fits")]
    public int CheckGameOverWorstCase()
    {
        var controller = _over.Controller;
        controller.StartScoredRelease();
        return controller.CheckTrayFits();
    }
}

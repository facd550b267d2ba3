/*
 * Runs two headless games: one left idle on its board, and one in which a tray piece is pressed
 * during setup and not released. The frame methods only advance those games, so Setup must run
 * before them, whether the benchmark runner or RealLoopFrameBenchmarks calls it.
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

/// <summary>Frames of the Classic board: idle, and while a piece is dragged across cells.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
[MedianColumn]
public class FrameBenchmarks
{
    private BenchGame _idle = null!, _drag = null!;
    private Vector2 _a, _b;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _idle = new BenchGame();
        _idle.Host.Step(2);

        _drag = new BenchGame();
        _drag.Run("fill 0-9,20-25", "tray Sq4 T1 I1");
        var piece = _drag.Rt.FindWithTag("MovingItem1")!;
        // Offset from the pointer to the held piece's probe point: the collider offset at held
        // scale, plus 150 upwards. Subtracting it from a cell's centre gives the pointer position
        // that puts the probe on that cell.
        var probe = piece.Collider!.Offset * Tray.HeldScale + new Vector2(0, 150);
        _a = BoardCells.Centre(44) - probe;
        _b = BoardCells.Centre(45) - probe;
        _drag.Host.Press(piece.LocalPosition.X, 100);
        _drag.Host.Step(1);
    }

    internal HeadlessHost DragHost => _drag.Host;

    [Benchmark(Description = "idle Gameplay frame")]
    public void IdleFrame() => _idle.Host.Frame();

    /// <summary>The pointer moves to the next cell every frame, so each frame ends one preview and starts another.</summary>
    [Benchmark(Description = "frame during a drag")]
    public void DragFrame()
    {
        // The field starts false, so the first call goes to _a (cell 44), the second to _b (cell
        // 45), and so on.
        _flip = !_flip;
        _drag.Host.PointerMove(_flip ? _a : _b);
        _drag.Host.Frame();
    }

    [Benchmark(Description = "find the 100 cells by name")]
    public int FindCells()
    {
        int found = 0;
        for (int n = 0; n < 100; n++)
            if (BoardCells.Find(_idle.Rt, n) != null) found++;
        return found;
    }
}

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

/// <summary>A Classic game on the headless host, opened as a launch opens it.</summary>
internal sealed class BenchGame
{
    public readonly HeadlessHost Host = new();
    public readonly ScriptRunner Script;

    public BenchGame()
    {
        // A player past the first game: no tutorial redirect.
        Host.Runtime.Prefs.Set(Keys.FirstGamePlayed, 1);
        TesseraGame.Install(Host.Runtime);
        // The launch opens the main menu; a Classic game is one choice away.
        GameLoader.OpenMode(Host.Runtime, GameModes.Classic);
        for (int i = 0; i < 20 && Host.Runtime.CurrentScene != SceneNames.Gameplay; i++) Host.Frame();
        Host.Frame();
        if (Host.Runtime.CurrentScene != SceneNames.Gameplay)
            throw new InvalidOperationException($"expected a Classic board, got \"{Host.Runtime.CurrentScene}\"");
        Script = new ScriptRunner(Host, TextWriter.Null);
    }

    public Runtime Rt => Host.Runtime;
    public BoardController Controller => Rt.Find("GameController")!.GetBehaviour<BoardController>()!;
    public void Run(params string[] lines) { foreach (var l in lines) Script.Execute(l); }
}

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
        var probe = piece.Collider!.Offset * Tray.HeldScale + new Vector2(0, 150);
        _a = BoardCells.Centre(44) - probe;
        _b = BoardCells.Centre(45) - probe;
        _drag.Host.Press(piece.LocalPosition.X, 100);
        _drag.Host.Step(1);
    }

    [Benchmark(Description = "idle Gameplay frame")]
    public void IdleFrame() => _idle.Host.Frame();

    /// <summary>The pointer moves to the next cell every frame, so each frame ends one preview and starts another.</summary>
    [Benchmark(Description = "frame during a drag")]
    public void DragFrame()
    {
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

/// <summary>The turn itself: an accepted drop that clears two lines, and the no-fit check on a hopeless board.</summary>
[MemoryDiagnoser]
// One drop per iteration (each needs a fresh board); enough warm-up iterations that the drop's code is
// fully optimised before anything is measured.
[SimpleJob(launchCount: 1, warmupCount: 150, iterationCount: 150, invocationCount: 1)]
[MedianColumn]
public class DropBenchmarks
{
    private BenchGame _drop = null!;

    internal BenchGame Game => _drop;

    [GlobalSetup]
    public void Setup() => _drop = new BenchGame();

    [IterationSetup(Target = nameof(AcceptedDrop))]
    public void SetupDrop()
    {
        // Let the previous drop's removals, pop-up and animations finish, then lay out the next drop:
        // I21 on 34 completes rows 3 and 4, with a crowded rest of the board for the no-fit check.
        _drop.Host.Step(1.2);
        _drop.Run("empty 0-99", "fill 30-33,35-39,40-43,45-49,60-99", "tray I21 Sq9 I52");
        _drop.Controller.PickUp(_drop.Rt.FindWithTag("MovingItem1")!);
        var preview = GameSession.Of(_drop.Rt).Preview;
        preview.Cells.Clear();
        preview.Cells.AddRange(new[] { 34, 44 });
        preview.IsRefused = false;
    }

    [Benchmark(Description = "accepted drop with 2 clears + no-fit check")]
    public void AcceptedDrop() => _drop.Controller.Release();

    /// <summary>The same drop as the tenth of the game, so the gem step picks a filled cell of the crowded board.</summary>
    [IterationSetup(Target = nameof(TenthDrop))]
    public void SetupTenthDrop()
    {
        SetupDrop();
        _drop.Controller.AcceptedDrops = 9;
    }

    [Benchmark(Description = "the same drop as a tenth drop (gem step)")]
    public void TenthDrop() => _drop.Controller.Release();
}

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

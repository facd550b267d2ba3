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

/// <summary>The turn itself: an accepted drop that clears two lines, also as a tenth drop with its gem step.</summary>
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
        // The headless host keeps every sound asked for, for scripts; a player's build keeps none. Emptied here
        // (its room stays), so that the list's growth is not counted as the drop's.
        _drop.Host.Audio.Events.Clear();
        _drop.Run("empty 0-99", "fill 30-33,35-39,40-43,45-49,60-99", "tray I21 Sq9 I52");
        // The tray laid out anew removes its old pieces at the end of a frame: as in play, they are gone before the drop.
        _drop.Host.Frame();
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

using BenchmarkDotNet.Attributes;

namespace Tessera.Bench;

/// <summary>
/// The Classic board's frames as a 60 Hz loop meets them: 15 ms of other work between two frames, so the
/// caches are as cold as the window leaves them (a tight loop of frames would keep everything hot).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 60, iterationCount: 300, invocationCount: 1)]
[MedianColumn]
public class RealLoopFrameBenchmarks
{
    public const int PauseMilliseconds = 15;

    private readonly FrameBenchmarks _frames = new();

    [GlobalSetup]
    public void Setup() => _frames.Setup();

    [IterationSetup]
    public void Pause() => Thread.Sleep(PauseMilliseconds);

    [Benchmark(Description = "idle Gameplay frame, 15 ms apart")]
    public void IdleFrame() => _frames.IdleFrame();

    [Benchmark(Description = "frame during a drag, 15 ms apart")]
    public void DragFrame() => _frames.DragFrame();
}

using System.Diagnostics;

namespace Tessera.Bench;

/// <summary>
/// The accepted drop in a loop, for a profiler and for the drop's early cost: dotnet run -c Release -- --drop-loop N
/// [--warm-up TURNS [ROUNDS [PAUSE_MS]]] (the desktop's start-up warm-up first, as a player's launch runs it; publish the bench
/// ReadyToRun, as players' builds are, to measure what a player meets).
/// Prints the first 300 drops of the process's first game, the rest (steady state), and the first 300 drops of
/// a second game made after them (warm code, a new scene and its fresh pools), each with bytes allocated a drop
/// and how many drops allocated anything (the game's record grows now and then: it keeps every move).
/// </summary>
internal static class DropParts
{
    private const int Early = 300;

    public static void Run(int drops, int? warmUpTurns = null, int rounds = 1, int pauseMs = 1000)
    {
        // The runtime's wait before it counts calls for the optimised compile changes the first drops most
        // (DOTNET_TC_CallCountingDelayMs or the runtimeconfig's setting), so the run says which it had.
        Console.WriteLine($"call-counting delay: {AppContext.GetData("System.Runtime.TieredCompilation.CallCountingDelayMs") ?? Environment.GetEnvironmentVariable("DOTNET_TC_CallCountingDelayMs") ?? "the runtime's default (100)"} ms");
        if (warmUpTurns is { } turns)
        {
            // As a player's launch: the desktop's warm-up (menu, board, and that many turns on it) on a thread of
            // its own, then a pause before the first drop, which no player makes within a second of the launch.
            var warmUp = new Thread(() => Tessera.Desktop.Window.WarmUp.Run(turns, rounds));
            long started = Stopwatch.GetTimestamp();
            var cpuBefore = Environment.CpuUsage.TotalTime;
            warmUp.Start();
            warmUp.Join();
            Console.WriteLine($"warm-up: {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms, {(Environment.CpuUsage.TotalTime - cpuBefore).TotalMilliseconds:0} ms of CPU (the process's, background compiling included)");
            Thread.Sleep(pauseMs);
            Console.WriteLine($"after the desktop's warm-up with {rounds} rounds of {turns} turns and {pauseMs} ms:");
        }
        var first = new DropBenchmarks();
        first.Setup();
        var (earlyUs, earlyBytes) = Measure(first, Math.Min(Early, drops), "first game's first drops");
        var (steadyUs, steadyBytes) = Measure(first, Math.Max(0, drops - Early), "steady state");
        var second = new DropBenchmarks();
        second.Setup();
        var (againUs, againBytes) = Measure(second, Early, "second game's first drops");
        Console.WriteLine($"{drops} drops, {(earlyUs * Math.Min(Early, drops) + steadyUs * Math.Max(0, drops - Early)) / drops:0.0} us a drop on average");
        Console.WriteLine($"first {Early} drops of the first game: {earlyUs:0.0} us, {earlyBytes:0} B a drop");
        Console.WriteLine($"the rest (steady state):          {steadyUs:0.0} us, {steadyBytes:0} B a drop");
        Console.WriteLine($"first {Early} drops of a second game: {againUs:0.0} us, {againBytes:0} B a drop");
    }

    private static (double Us, double Bytes) Measure(DropBenchmarks b, int drops, string? label = null)
    {
        if (drops == 0) return (0, 0);
        var each = new long[drops];
        long bytes = 0, total = 0, most = 0;
        int allocating = 0;
        for (int i = 0; i < drops; i++)
        {
            b.SetupDrop();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            b.AcceptedDrop();
            each[i] = Stopwatch.GetTimestamp() - start;
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += made;
            if (made > 0) allocating++;
            most = Math.Max(most, made);
            total += each[i];
        }
        if (label != null)
        {
            Console.WriteLine("  its first drops: " + string.Join(" ", each.Take(5).Select(t => (t * 1e6 / Stopwatch.Frequency).ToString("0.0"))) + " us");
            // TESSERA_DROP_BLOCKS=1: the median of each 30 drops in turn, to see when the drop settles.
            if (Environment.GetEnvironmentVariable("TESSERA_DROP_BLOCKS") == "1")
                Console.WriteLine("  medians of each 30 drops: " + string.Join(" ", each.Chunk(30).Select(c => (c.Order().ElementAt(c.Length / 2) * 1e6 / Stopwatch.Frequency).ToString("0.0"))));
            Array.Sort(each);
            double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
            Console.WriteLine($"  {label}: median {Us(each[drops / 2]):0.0} us, 90th {Us(each[drops * 9 / 10]):0.0} us, slowest {Us(each[^1]):0.0} us; {allocating} drops allocated, the most {most} B");
        }
        return (total * 1e6 / Stopwatch.Frequency / drops, (double)bytes / drops);
    }
}

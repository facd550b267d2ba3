/*
 * Drives DropBenchmarks by hand for 300 drops and prints the score and the median time, without
 * BenchmarkDotNet's warm-up or statistics.
 */
using System.Diagnostics;
using Tessera.Game.Session;

namespace Tessera.Bench;

/// <summary>A rough Stopwatch loop for profiling between BenchmarkDotNet runs: dotnet run -c Release -- --quick</summary>
internal static class Quick
{
    public static void Run()
    {
        var b = new DropBenchmarks();
        b.Setup();
        var sw = new Stopwatch();
        var times = new List<double>();
        for (int i = 0; i < 300; i++)
        {
            // Prepared before the stopwatch restarts, so only the drop itself is timed.
            b.SetupDrop();
            sw.Restart();
            b.AcceptedDrop();
            sw.Stop();
            times.Add(sw.Elapsed.TotalMicroseconds);
        }
        times.Sort();
        Console.WriteLine($"score after 300 drops: {GameSession.Of(b.Game.Rt).Score} (32 a drop)");
        // Index 150 of the 300 sorted times, the upper of the two middle values.
        Console.WriteLine($"accepted drop median {times[times.Count / 2]:0.0} us");
    }
}

using System.Diagnostics;

namespace Tessera.Bench;

/// <summary>The accepted drop in a loop, for a profiler: dotnet run -c Release -- --drop-loop N</summary>
internal static class DropParts
{
    public static void Run(int drops)
    {
        var b = new DropBenchmarks();
        b.Setup();
        var inDrop = new Stopwatch();
        for (int i = 0; i < drops; i++)
        {
            b.SetupDrop();
            inDrop.Start();
            b.AcceptedDrop();
            inDrop.Stop();
        }
        Console.WriteLine($"{drops} drops, {inDrop.Elapsed.TotalMicroseconds / drops:0.0} us a drop on average");
    }
}

using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Tessera.Bench;

/// <summary>
/// Which methods the runtime compiles while a game's first drops are played, with the tier it compiled
/// them at: dotnet run -c Release -- --drop-jit N [TURNS ROUNDS] (after the desktop's warm-up when given).
/// In a ReadyToRun build, a method compiled at its first tier here is one the build did not precompile.
/// </summary>
internal static class DropJit
{
    public static void Run(int drops, int turns, int rounds)
    {
        if (turns > 0)
        {
            var warmUp = new Thread(() => Tessera.Desktop.Window.WarmUp.Run(turns, rounds));
            warmUp.Start();
            warmUp.Join();
            Thread.Sleep(1000);
        }
        var game = new DropBenchmarks();
        game.Setup();
        game.SetupDrop();
        using var listener = new JitListener();
        Thread.Sleep(200);
        for (int i = 0; i < drops; i++)
        {
            listener.Drop = i;
            game.SetupDrop();
            game.AcceptedDrop();
        }
        listener.Drop = drops;
        Thread.Sleep(500);
        foreach (var (name, n) in listener.Methods.OrderBy(kv => kv.Key)) Console.WriteLine($"{n,4}  {name}");
        // When they were compiled: a method compiled in the 100th drop was not ready for the first 99.
        int[] edges = [1, 10, 30, 100, 300, 1000, 3000, int.MaxValue];
        Console.WriteLine("compiled during drops " + string.Join(", ", edges.Where(e => e <= drops || e == int.MaxValue).Select((e, k) =>
        {
            int from = k == 0 ? 0 : edges[k - 1];
            int count = listener.AtDrop.Count(d => d >= from && d < e);
            return e == int.MaxValue ? $"after: {count}" : $"{from}-{e - 1}: {count}";
        })));
    }

    private sealed class JitListener : EventListener
    {
        public readonly ConcurrentDictionary<string, int> Methods = new();
        public readonly ConcurrentBag<int> AtDrop = new();
        public volatile int Drop;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is not { } name || !name.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) || e.Payload == null) return;
            string Field(string f) { int i = e.PayloadNames!.IndexOf(f); return i >= 0 ? e.Payload[i]?.ToString() ?? "" : ""; }
            // The method flags carry the code's tier from bit 7: 3 quick (first pass), 4 optimised, 5 precompiled, 7 optimised with profile, 6 instrumented.
            int tier = uint.TryParse(Field("MethodFlags"), out var flags) ? (int)((flags >> 7) & 0x7) : -1;
            string tierName = tier switch { 1 => "min-opt", 2 => "optimised", 3 => "quick", 4 => "tier1", 5 => "precompiled", 6 => "instrumented", 7 => "tier1-pgo", _ => tier.ToString() };
            var key = $"{tierName,-12} {Field("MethodNamespace")}::{Field("MethodName")}";
            int drop = Drop;
            Methods.AddOrUpdate(drop > 0 ? $"{key} (drop {drop})" : key, 1, (_, n) => n + 1);
            AtDrop.Add(drop);
        }
    }
}

using System.Diagnostics;
using Tessera.Online.Games;
using Tessera.Rules.Modes;
using Tessera.Rules.Records;

namespace Tessera.Bench;

/// <summary>
/// One thread's cost of each part of a submission's verification, on the load's records (Classic games of
/// about 28 entries): dotnet run -c Release --project bench/Tessera.Bench -- --verify-cost
/// </summary>
internal static class VerifyCost
{
    public static void Run()
    {
        var games = Enumerable.Range(1, 250).Select(s => PlayedGames.Play(GameMode.Classic, (ulong)s)).ToArray();
        var texts = games.Select(g => GameRecordText.Write(g.Record!)).ToArray();
        for (int round = 0; round < 3; round++)
        {
            Measure("parse", texts, t => GameRecordText.TryParse(t, out _, out _));
            Measure("replay", texts, t => { GameRecordText.TryParse(t, out var r, out _); Tessera.Rules.Play.Game.Replay(r!); });
            Measure("verify", texts, t => GameVerifier.Verify(t, new GameCheck(DiamondBalance: 0)));
        }
    }

    private static void Measure(string name, string[] texts, Action<string> work)
    {
        const int n = 20_000;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) work(texts[i % texts.Length]);
        Console.WriteLine($"{name,-8} {clock.Elapsed.TotalMicroseconds / n,7:0.0} us  {(GC.GetAllocatedBytesForCurrentThread() - allocated) / n,7:N0} B");
    }
}

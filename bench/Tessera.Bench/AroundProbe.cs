using System.Diagnostics;
using System.Globalization;
using Tessera.Online.Storage;
using Tessera.Online.Storage.Postgres;

namespace Tessera.Bench;

/// <summary>
/// The read around a player against the read of the top, on the same board of many players, in one run and in
/// turns (so both meet the same machine): "top" is what a board read asks the store (the top 50 and the asking
/// player's own row), "around" the five above, the own row and the five below with their ranks. Each call asks
/// for another player's rows, drawn at random. SQLite always; PostgreSQL too when TESSERA_BENCH_POSTGRES names a
/// database (its tables are filled for the run).
///   dotnet run -c Release --project bench/Tessera.Bench -- --around-probe [PLAYERS] [CALLS]
/// </summary>
internal static class AroundProbe
{
    public static async Task RunAsync(int players, int calls)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessera-around-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var sw = Stopwatch.StartNew();
            await using (var sqlite = SeedPlayers.Create(Path.Combine(folder, "around.db"), players))
            {
                Console.WriteLine($"SQLite: {players:N0} players seeded in {sw.Elapsed.TotalSeconds:0.0} s");
                await MeasureAsync("SQLite", sqlite, players, calls);
            }
            if (Environment.GetEnvironmentVariable("TESSERA_BENCH_POSTGRES") is { Length: > 0 } pg)
            {
                await using var postgres = PostgresGameStore.Open(pg);
                sw.Restart();
                var random = new Random(20260101);
                int Score() => random.Next(10) == 0 ? 0 : (int)Math.Min(int.MaxValue, Math.Pow(random.NextDouble(), 3) * 200_000);
                await postgres.ImportAsync(Enumerable.Range(0, players).Select(i => (
                    new StoredAccount(SeedPlayers.Id(i), $"Player {i}", $"player {i}", "-", SeedPlayers.At),
                    new PlayerProfile(random.Next(500), Score(), Score(), Score(), false))).ToList(), SeedPlayers.At);
                Console.WriteLine($"PostgreSQL: {players:N0} players seeded in {sw.Elapsed.TotalSeconds:0.0} s");
                await MeasureAsync("PostgreSQL", postgres, players, calls);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task MeasureAsync(string name, IGameStore store, int players, int calls)
    {
        var random = new Random(7);
        string Someone() => SeedPlayers.Id(random.Next(players));
        // Warm-up: prepared statements, pages, the JIT.
        for (int i = 0; i < 200; i++)
        {
            await Top(store, Someone());
            await store.AroundAsync(Board.Classic, Someone(), 5);
        }
        var top = new double[calls];
        var around = new double[calls];
        int rows = 0, withRow = 0;
        for (int i = 0; i < calls; i++)
        {
            var who = Someone();
            long t0 = Stopwatch.GetTimestamp();
            await Top(store, who);
            long t1 = Stopwatch.GetTimestamp();
            var near = await store.AroundAsync(Board.Classic, who, 5);
            long t2 = Stopwatch.GetTimestamp();
            top[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds;
            around[i] = Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds;
            rows += near.Count;
            if (near.Count > 0) withRow++;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {calls:N0} calls each, in turns; {withRow:N0} asked by a player on the board ({rows / (double)Math.Max(1, withRow):0.0} rows each)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  top 50 + own row   p50 {Percentile(top, 0.50),8:0.0} µs   p99 {Percentile(top, 0.99),8:0.0} µs"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  around (5 + 1 + 5) p50 {Percentile(around, 0.50),8:0.0} µs   p99 {Percentile(around, 0.99),8:0.0} µs"));
    }

    private static async Task Top(IGameStore store, string who)
    {
        await store.TopAsync(Board.Classic, 50);
        await store.StandingAsync(Board.Classic, who);
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}

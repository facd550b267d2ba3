using System.Diagnostics;
using Tessera.Online.Storage;
using Tessera.Online.Storage.Sqlite;

namespace Tessera.Bench;

/// <summary>
/// Profile writes straight on the SQLite store, without HTTP: 64 callers for 5 s against 100,000 stored players
/// (writing to PROBE_HOT of them, 2,000 by default, as the server load does), then how many writes shared each
/// commit, how large the write-ahead log grew and how often the writer reset it.
/// dotnet run -c Release --project bench/Tessera.Bench -- --write-probe [group-commit window in ms, 0 by default]
/// </summary>
internal static class WriteProbe
{
    private static readonly int Hot = int.Parse(Environment.GetEnvironmentVariable("PROBE_HOT") ?? "2000");

    public static async Task RunAsync(double windowMs)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessera-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var file = Path.Combine(folder, "probe.db");
            await (SeedPlayers.Create(file, 100_000)).DisposeAsync();
            await using var store = SqliteGameStore.Open(file, new SqliteStoreOptions { GroupCommitWindow = TimeSpan.FromMilliseconds(windowMs) });
            var clock = Stopwatch.StartNew();
            long done = 0, maxWal = 0;
            var watch = Task.Run(async () =>
            {
                while (clock.Elapsed < TimeSpan.FromSeconds(5))
                {
                    maxWal = Math.Max(maxWal, store.CheckHealth().WalBytes ?? 0);
                    await Task.Delay(20);
                }
            });
            var workers = Enumerable.Range(0, 64).Select(w => Task.Run(async () =>
            {
                var r = new Random(w);
                while (clock.Elapsed < TimeSpan.FromSeconds(5))
                {
                    await store.SaveProfileAsync(SeedPlayers.Id(r.Next(Hot) * (100_000 / Hot)), new PlayerProfile(r.Next(1000), 0, r.Next(250_000), 0, false), DateTimeOffset.UtcNow);
                    Interlocked.Increment(ref done);
                }
            })).ToArray();
            await Task.WhenAll(workers);
            await watch;
            var (groups, writes) = store.Commits;
            Console.WriteLine($"window {windowMs} ms: {done / clock.Elapsed.TotalSeconds:N0} writes/s, {(double)writes / groups:0.0} a commit, log at most {maxWal / 1e6:0.0} MB, {store.WalRestarts} resets");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}

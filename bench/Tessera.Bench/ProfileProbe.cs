/*
 * Seeds a temporary database, signs in a spread of its players, and then times one operation after
 * another, each under the same number of concurrent tasks. RunAsync owns the database folder and
 * the arrays of ids and tokens the steps draw from; Run drives one step and prints its throughput
 * and mean time per call.
 */
using System.Diagnostics;
using Tessera.Online;
using Tessera.Online.Storage;

namespace Tessera.Bench;

/// <summary>
/// A profile write's parts without HTTP, from 64 tasks at once against 100,000 stored players (2,000 of them
/// written, as in the server load): the store's write alone, the reads that cap it, the whole protocol request.
/// dotnet run -c Release --project bench/Tessera.Bench -- --profile-probe
/// </summary>
internal static class ProfileProbe
{
    /// <summary>
    /// Read once when the type is initialised; a value that is not an integer stops the probe
    /// there.
    /// </summary>
    private static readonly int Tasks = int.Parse(Environment.GetEnvironmentVariable("PROBE_TASKS") ?? "64");
    private const int Hot = 2000, Players = 100_000;
    private static readonly TimeSpan Length = TimeSpan.FromSeconds(3);

    public static async Task RunAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessera-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            await using var core = new OnlineCore(SeedPlayers.Create(Path.Combine(folder, "p.db"), Players), new OnlineSettings());
            // Every 50th player (100,000 / 2,000), so the written rows are spread over the whole
            // table: index 3 is player 150.
            var ids = Enumerable.Range(0, Hot).Select(i => SeedPlayers.Id(i * (Players / Hot))).ToArray();
            var tokens = new string[Hot];
            for (int i = 0; i < Hot; i++) tokens[i] = await core.Accounts.Tokens.IssueAsync(ids[i]);
            var store = core.Store;
            FormFields Form(Random r)
            {
                // One index picks both the id and the token, since tokens[i] was issued for
                // ids[i].
                int i = r.Next(Hot);
                return FormFields.Of(("action", "update_userInfo"), ("userId", ids[i]), ("token", tokens[i]), ("name", ""),
                    ("diamondAmount", r.Next(1000).ToString()), ("bombScore", "0"), ("classicScore", r.Next(250_000).ToString()),
                    ("rushScore", "0"), ("isRate", "0"), ("hash", core.Settings.HashString));
            }
            // The first round also carries JIT compilation and cold caches, so compare its figures
            // with the second round's.
            for (int round = 0; round < 2; round++)
            {
                await Run("protocol request", async r => await core.Protocol.HandleAsync(Form(r)));
                await Run("store write", r => store.SaveProfileAsync(ids[r.Next(Hot)], new PlayerProfile(r.Next(1000), 0, r.Next(250_000), 0, false), DateTimeOffset.UtcNow));
                await Run("verified bests", async r => await store.VerifiedBestsAsync(ids[r.Next(Hot)]));
                await Run("diamond balance", async r => await store.DiamondBalanceAsync(ids[r.Next(Hot)]));
                await Run("videos today", async r => await store.DiamondsSinceAsync(ids[r.Next(Hot)], "video", DateTimeOffset.UtcNow.UtcDateTime.Date));
                await Run("token", async r => await core.Accounts.Tokens.UserOfAsync(tokens[r.Next(Hot)]));
            }
        }
        finally
        {
            // The core is disposed on leaving the try block, before this delete. An IOException
            // here only leaves the folder behind in the temp directory.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>64 tasks doing the step for a while (bounded), then the rate.</summary>
    private static async Task Run(string name, Func<Random, ValueTask> step)
    {
        var clock = Stopwatch.StartNew();
        long done = 0;
        await Task.WhenAll(Enumerable.Range(0, Tasks).Select(t => Task.Run(async () =>
        {
            // Seeded by task number, so each step's run draws from the same random sequences.
            var r = new Random(t);
            // Checked only between steps: a step begun before the limit still finishes and counts,
            // which is why the rate divides by the elapsed time and not by Length.
            while (clock.Elapsed < Length)
            {
                await step(r);
                Interlocked.Increment(ref done);
            }
        })));
        // The last figure is the mean time a task waits per call: 192,000 calls by 64 tasks in 3 s
        // print 64,000 /s and 1000 us each.
        Console.WriteLine($"{name,-18} {done / clock.Elapsed.TotalSeconds,10:N0} /s   {clock.Elapsed.TotalMicroseconds * Tasks / done,7:0.0} us each");
    }
}

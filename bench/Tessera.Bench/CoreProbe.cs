/*
 * Times a leaderboard request through the protocol core, then a token check and two store reads on
 * their own, against a temporary SQLite file of 100,000 seeded players. It next times the top read
 * after writes that change the leader, and ends with bare SQL on a direct connection. Calls run
 * one at a time, so the figures are mean microseconds per call, not throughput under load.
 */
using System.Diagnostics;
using Tessera.Online;
using Tessera.Online.Storage;

namespace Tessera.Bench;

/// <summary>The protocol core's own cost per request, without HTTP: dotnet run -c Release -- --core-probe</summary>
internal static class CoreProbe
{
    public static async Task RunAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessera-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            await using var core = new OnlineCore(SeedPlayers.Create(Path.Combine(folder, "p.db"), 100_000), new OnlineSettings());
            var id = SeedPlayers.Id(777);
            var token = await core.Accounts.Tokens.IssueAsync(id);
            var form = FormFields.Of(("action", "get_lbClassic"), ("userId", id), ("token", token), ("hash", core.Settings.LeaderboardToken));
            foreach (var (name, work) in new (string, Func<Task>)[]
                     {
                         ("whole request", () => core.Protocol.HandleAsync(form)),
                         ("token check", async () => await core.Accounts.Tokens.UserOfAsync(token)),
                         ("top 50", async () => await core.Store.TopAsync(Board.Classic, 50)),
                         ("own standing", async () => await core.Store.StandingAsync(Board.Classic, id)),
                     })
            {
                // Unmeasured rounds come first, so that compiling and first-touch costs stay out
                // of the mean.
                for (int i = 0; i < 2000; i++) await work();
                var sw = Stopwatch.StartNew();
                const int n = 20_000;
                for (int i = 0; i < n; i++) await work();
                Console.WriteLine($"{name,-16} {sw.Elapsed.TotalMicroseconds / n,8:0.0} us");
            }
            // The top read from its index: each time after a write that puts a player at the top, so no cached top serves it.
            var leader = (await core.Store.TopAsync(Board.Classic, 1))[0];
            var read = new Stopwatch();
            for (int i = 1; i <= 2000; i++)
            {
                // Score + i rises each round, so the same player stays first while the top row
                // changes. The rest of that profile is overwritten with Empty's values, in this
                // temporary database only.
                await core.Store.SaveProfileAsync(leader.UserId, PlayerProfile.Empty with { ClassicScore = leader.Score + i }, DateTimeOffset.UtcNow);
                // Runs only around the read and adds up over the rounds, which leaves the write
                // out.
                read.Start();
                await core.Store.TopAsync(Board.Classic, 50);
                read.Stop();
            }
            Console.WriteLine($"{"top 50, uncached",-16} {read.Elapsed.TotalMicroseconds / 2000,8:0.0} us");
            using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, "p.db")}");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "EXPLAIN QUERY PLAN SELECT user_id, name, classic_score FROM players WHERE classic_score > 0 ORDER BY classic_score DESC, classic_at, user_id LIMIT 50";
            using var r = cmd.ExecuteReader();
            while (r.Read()) Console.WriteLine("plan: " + r.GetString(3));
            // CommandText cannot be replaced while a reader of the same command is open.
            r.Close();
            cmd.CommandText = "SELECT user_id, name, classic_score FROM players WHERE classic_score > 0 ORDER BY classic_score DESC, classic_at, user_id LIMIT 50";
            var raw = Stopwatch.StartNew();
            for (int i = 0; i < 2000; i++)
            {
                using var q = cmd.ExecuteReader();
                // SQLite produces rows as they are read, so the loop must reach the end to time
                // the whole result.
                while (q.Read()) { q.GetString(0); q.GetString(1); }
            }
            Console.WriteLine($"{"raw top 50",-16} {raw.Elapsed.TotalMicroseconds / 2000,8:0.0} us");
        }
        finally
        {
            // Runs after the connection and the core, both declared inside the try, have been
            // disposed.
            Directory.Delete(folder, recursive: true);
        }
    }
}

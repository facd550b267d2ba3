using System.Diagnostics;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Tessera.Server;

namespace Tessera.Bench;

/// <summary>
/// Load on the real server over loopback HTTP: 64 connections sending get_lbClassic, update_userInfo and
/// submit_game (a whole Classic game's record, replayed and kept), against 100,000 stored players, beside a
/// bare Kestrel endpoint answering a constant (the ceiling of this stack on this machine). They take turns in
/// one-second slices, so that whatever else the machine runs weighs on all alike. The games submitted were
/// started beforehand (through the store, with seeds of games played here), one per request.
/// dotnet run -c Release --project bench/Tessera.Bench -- --server-load
/// </summary>
internal static class ServerLoad
{
    private const int Players = 100_000, Connections = 64, SignedIn = 2_000;
    // LOAD_SLICES=N shortens a run (for a quick comparison of two settings).
    private static readonly int Slices = int.Parse(Environment.GetEnvironmentVariable("LOAD_SLICES") ?? "10");
    private static readonly TimeSpan Slice = TimeSpan.FromSeconds(1), Warmup = TimeSpan.FromSeconds(2);

    private sealed class Side(string name, string url, Func<Random, KeyValuePair<string, string>[]> form)
    {
        public string Name => name;
        public string Url => url;
        public Func<Random, KeyValuePair<string, string>[]> Form => form;
        public List<double> Latencies { get; } = new();
        public long Failures { get; set; }
        public TimeSpan Time { get; set; }
        /// <summary>Processor time of the whole process (server and load alike) during the side's slices.</summary>
        public TimeSpan Cpu { get; set; }
        /// <summary>Set before each of the side's slices (a store setting this side runs with).</summary>
        public Action? Before { get; init; }
    }

    public static async Task RunAsync()
    {
        // As the server's own process does at its start (before the bare endpoint opens the first socket).
        Tessera.Server.Http.SocketCompletions.PreferInline();
        var folder = Path.Combine(Path.GetTempPath(), "tessera-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var file = Path.Combine(folder, "bench.db");
            var seed = Stopwatch.StartNew();
            await using (var store = SeedPlayers.Create(file, Players))
                Console.WriteLine($"seeded {Players:N0} players in {seed.Elapsed.TotalSeconds:0.0} s");
            var signedIn = Enumerable.Range(0, SignedIn).Select(i => SeedPlayers.Id(i * (Players / SignedIn))).ToArray();
            var started = StartGames(file, signedIn.Select(id => (id, "")).ToArray());

            await using var bare = await BareKestrel();
            var (app, core, _) = ServerApp.Build(["--urls", "http://127.0.0.1:0", "--database", file, "--Tessera:RatePermitsPerSecond=0", "--Tessera:AccountPermitsPerSecond=0",
                "--Logging:LogLevel:Default=Warning"]);
            await using var _core = core;
            await app.StartAsync();
            var url = ServerApp.Address(app) + "/";
            var tokens = new (string Id, string Token)[SignedIn];
            for (int i = 0; i < SignedIn; i++)
            {
                var id = SeedPlayers.Id(i * (Players / SignedIn));
                tokens[i] = (id, await core.Accounts.Tokens.IssueAsync(id));
            }
            var tokenOf = tokens.ToDictionary(t => t.Id, t => t.Token);
            var submissions = new System.Collections.Concurrent.ConcurrentQueue<(string Id, string Token, string GameId, string Record)>(
                started.Select(s => (s.Id, tokenOf[s.Id], s.GameId, s.Record)));
            var settings = core.Settings;

            KeyValuePair<string, string>[] BoardRequest(Random r)
            {
                var (id, token) = tokens[r.Next(SignedIn)];
                return [new("action", "get_lbClassic"), new("userId", id), new("token", token), new("hash", settings.LeaderboardToken)];
            }
            KeyValuePair<string, string>[] ProfileRequest(Random r)
            {
                var (id, token) = tokens[r.Next(SignedIn)];
                return [new("action", "update_userInfo"), new("userId", id), new("token", token), new("name", ""),
                    new("diamondAmount", r.Next(1000).ToString()), new("bombScore", "0"), new("classicScore", r.Next(250_000).ToString()),
                    new("rushScore", "0"), new("isRate", "0"), new("hash", settings.HashString)];
            }
            var sqliteStore = core.Store as Tessera.Online.Storage.Sqlite.SqliteGameStore;
            // LOAD_WINDOWS=0.2,0 compares group-commit windows (ms) in one run: one write side for each.
            var windows = (Environment.GetEnvironmentVariable("LOAD_WINDOWS") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries)
                .Select(w => double.Parse(w, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            var writeSides = windows.Length == 0 || sqliteStore == null
                ? [new Side("update_userInfo", url, ProfileRequest)]
                : windows.Select(w => new Side($"update_userInfo {w} ms", url, ProfileRequest)
                    { Before = () => sqliteStore.GroupCommitWindow = TimeSpan.FromMilliseconds(w) }).ToArray();
            Side[] sides =
            [
                // The bare endpoint gets the very same requests, and answers without reading them.
                new("bare Kestrel constant", ServerApp.Address(bare) + "/", BoardRequest),
                new("get_lbClassic", url, BoardRequest),
                .. writeSides,
                new("submit_game", url, _ =>
                {
                    if (!submissions.TryDequeue(out var s)) throw new InvalidOperationException("more submissions than games started: start more");
                    return [new("action", "submit_game"), new("userId", s.Id), new("token", s.Token), new("gameId", s.GameId), new("record", s.Record),
                        new("hash", settings.HashString)];
                }),
            ];

            // LOAD_ONLY=get_lbClassic,update_userInfo runs only the sides whose names start so.
            if (Environment.GetEnvironmentVariable("LOAD_ONLY") is { Length: > 0 } only)
                sides = sides.Where(s => only.Split(',').Any(o => s.Name.StartsWith(o, StringComparison.Ordinal))).ToArray();
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan });
            foreach (var side in sides) await Load(http, side, Warmup, keep: false);
            for (int slice = 0; slice < Slices; slice++)
                foreach (var side in sides) await Load(http, side, Slice, keep: true);

            Console.WriteLine($"{Connections} connections, {Slices} slices of {Slice.TotalSeconds:0} s per side, taking turns");
            foreach (var side in sides) Report(side);
            if (core.Store is Tessera.Online.Storage.Sqlite.SqliteGameStore sqlite)
            {
                var (groups, writes) = sqlite.Commits;
                Console.WriteLine($"SQLite commits: {groups:N0} for {writes:N0} writes ({(double)writes / Math.Max(1, groups):0.0} a commit), " +
                                  $"write-ahead log file now {sqlite.CheckHealth().WalBytes / 1e6:0.0} MB");
            }
            await app.StopAsync();
            await app.DisposeAsync();
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private const int GamesPerPlayer = 250;

    /// <summary>
    /// Games started for the signed-in players, each with the seed of one of a pool of games played here, and
    /// its record. They are written straight into the file before the server opens it, in one transaction (the
    /// server's own start_game writes one at a time, far too slowly to feed the load).
    /// </summary>
    private static System.Collections.Concurrent.ConcurrentQueue<(string Id, string Token, string GameId, string Record)> StartGames(
        string file, (string Id, string Token)[] players)
    {
        var clock = Stopwatch.StartNew();
        var pool = Enumerable.Range(1, GamesPerPlayer).AsParallel().AsOrdered()
            .Select(s => PlayedGames.Play(Tessera.Rules.Modes.GameMode.Classic, (ulong)s)).ToArray();
        var texts = pool.Select(g => Tessera.Rules.Records.GameRecordText.Write(g.Record!)).ToArray();
        var queue = new System.Collections.Concurrent.ConcurrentQueue<(string, string, string, string)>();
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
        db.Open();
        using var tx = db.BeginTransaction();
        using var insert = db.CreateCommand();
        insert.CommandText = "INSERT INTO games (game_id, user_id, mode, seed, started_at) VALUES ($id, $u, 0, $s, $at)";
        var (pid, pu, ps, pat) = (insert.Parameters.Add("$id", Microsoft.Data.Sqlite.SqliteType.Text), insert.Parameters.Add("$u", Microsoft.Data.Sqlite.SqliteType.Text),
            insert.Parameters.Add("$s", Microsoft.Data.Sqlite.SqliteType.Integer), insert.Parameters.Add("$at", Microsoft.Data.Sqlite.SqliteType.Integer));
        pat.Value = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Round by round, so that the load takes every player's games in turn and no player repeats a seed.
        for (int k = 0; k < GamesPerPlayer; k++)
            for (int i = 0; i < players.Length; i++)
            {
                int r = (i + k) % GamesPerPlayer;
                var id = $"{k:D6}-{i:D6}"; // in the order the load submits them, as the server's ids follow start times
                (pid.Value, pu.Value, ps.Value) = (id, players[i].Id, unchecked((long)pool[r].Seed));
                insert.ExecuteNonQuery();
                queue.Enqueue((players[i].Id, players[i].Token, id, texts[r]));
            }
        tx.Commit();
        Console.WriteLine($"started {queue.Count:N0} games ({GamesPerPlayer} records of {pool.Average(g => g.Record!.Entries.Count):0} entries, " +
                          $"{texts.Average(t => t.Length):0} chars on average) in {clock.Elapsed.TotalSeconds:0.0} s");
        return queue;
    }

    private static async Task<WebApplication> BareKestrel()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapPost("/", () => Results.Text("constant", "text/plain"));
        await app.StartAsync();
        return app;
    }

    /// <summary>All connections send requests for that long (bounded: each stops at the end of the slice).</summary>
    private static async Task Load(HttpClient http, Side side, TimeSpan length, bool keep)
    {
        side.Before?.Invoke();
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, Connections).Select(w => Task.Run(async () =>
        {
            var random = new Random(w * 7919 + side.Latencies.Count);
            var latencies = new List<double>(8192);
            long failures = 0;
            while (clock.Elapsed < length)
            {
                var t0 = Stopwatch.GetTimestamp();
                using (var reply = await http.PostAsync(side.Url, new FormUrlEncodedContent(side.Form(random))))
                {
                    await reply.Content.ReadAsByteArrayAsync();
                    if (reply.StatusCode != HttpStatusCode.OK) failures++;
                }
                latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            return (latencies, failures);
        })).ToArray();
        var done = await Task.WhenAll(workers);
        if (!keep) return;
        side.Time += clock.Elapsed;
        side.Cpu += Process.GetCurrentProcess().TotalProcessorTime - cpu0;
        foreach (var (latencies, failures) in done)
        {
            side.Latencies.AddRange(latencies);
            side.Failures += failures;
        }
    }

    private static void Report(Side side)
    {
        var all = side.Latencies.ToArray();
        Array.Sort(all);
        Console.WriteLine($"{side.Name,-24} {all.Length / side.Time.TotalSeconds,10:N0} req/s   p50 {all[all.Length / 2],6:0.00} ms   " +
                          $"p99 {all[(int)(all.Length * 0.99)],6:0.00} ms   " +
                          $"cpu {side.Cpu.TotalMicroseconds / all.Length,5:0} us/req   failures {side.Failures}");
    }
}

using System.Diagnostics;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Tessera.Online.Storage;
using Tessera.Server;

namespace Tessera.Bench;

/// <summary>
/// Load on the real server over loopback HTTP: 64 connections sending get_lbClassic, then update_userInfo,
/// against 100,000 stored players, beside a bare Kestrel endpoint answering a constant (the ceiling of this
/// stack on this machine). dotnet run -c Release --project bench/Tessera.Bench -- --server-load
/// </summary>
internal static class ServerLoad
{
    private const int Players = 100_000, Connections = 64, SignedIn = 2_000, Rounds = 2;
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(2), Measure = TimeSpan.FromSeconds(8);

    public static async Task RunAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessera-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var file = Path.Combine(folder, "bench.db");
            var seed = Stopwatch.StartNew();
            await using (var store = SeedPlayers.Create(file, Players))
                Console.WriteLine($"seeded {Players:N0} players in {seed.Elapsed.TotalSeconds:0.0} s");

            await using var bare = await BareKestrel();
            var (app, core, _) = ServerApp.Build(["--urls", "http://127.0.0.1:0", "--database", file, "--Tessera:RatePermitsPerSecond=0",
                "--Logging:LogLevel:Default=Warning"]);
            await using var _core = core;
            await app.StartAsync();
            var url = ServerApp.Address(app) + "/";
            var tokens = new (string Id, string Token)[SignedIn];
            for (int i = 0; i < SignedIn; i++) tokens[i] = (SeedPlayers.Id(i * (Players / SignedIn)), await core.Accounts.Tokens.IssueAsync(SeedPlayers.Id(i * (Players / SignedIn))));
            var settings = core.Settings;

            Console.WriteLine($"{Connections} connections, {Measure.TotalSeconds:0} s each after {Warmup.TotalSeconds:0} s warm-up");
            // Rounds alternate, so that a change in what else the machine runs shows rather than skews one side.
            for (int round = 1; round <= Rounds; round++)
            {
                Console.WriteLine($"round {round}");
                KeyValuePair<string, string>[] BoardRequest(Random r)
                {
                    var (id, token) = tokens[r.Next(SignedIn)];
                    return [new("action", "get_lbClassic"), new("userId", id), new("token", token), new("hash", settings.LeaderboardToken)];
                }
                // The bare endpoint gets the very same requests, and answers without reading them.
                Report("bare Kestrel constant", await Load(ServerApp.Address(bare) + "/", BoardRequest));
                Report("get_lbClassic", await Load(url, BoardRequest));
                Report("update_userInfo", await Load(url, r =>
                {
                    var (id, token) = tokens[r.Next(SignedIn)];
                    return [new("action", "update_userInfo"), new("userId", id), new("token", token), new("name", ""),
                        new("diamondAmount", r.Next(1000).ToString()), new("bombScore", "0"), new("classicScore", r.Next(250_000).ToString()),
                        new("rushScore", "0"), new("isRate", "0"), new("hash", settings.HashString)];
                }));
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

    private sealed record Result(long Requests, long Failures, double Seconds, double P50Ms, double P99Ms);

    private static async Task<Result> Load(string url, Func<Random, KeyValuePair<string, string>[]> form)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan });
        var start = Stopwatch.StartNew();
        var end = Warmup + Measure;
        var workers = Enumerable.Range(0, Connections).Select(w => Task.Run(async () =>
        {
            var random = new Random(w);
            var latencies = new List<double>(100_000);
            long failures = 0;
            while (start.Elapsed < end)
            {
                var t0 = Stopwatch.GetTimestamp();
                bool ok;
                using (var reply = await http.PostAsync(url, new FormUrlEncodedContent(form(random))))
                {
                    await reply.Content.ReadAsByteArrayAsync();
                    ok = reply.StatusCode == HttpStatusCode.OK;
                }
                if (start.Elapsed < Warmup) continue;
                latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (!ok) failures++;
            }
            return (latencies, failures);
        })).ToArray();
        var done = await Task.WhenAll(workers);
        var all = done.SelectMany(d => d.latencies).ToArray();
        Array.Sort(all);
        return new Result(all.Length, done.Sum(d => d.failures), Measure.TotalSeconds, all[all.Length / 2], all[(int)(all.Length * 0.99)]);
    }

    private static void Report(string name, Result r) =>
        Console.WriteLine($"{name,-24} {r.Requests / r.Seconds,10:N0} req/s   p50 {r.P50Ms,6:0.00} ms   p99 {r.P99Ms,6:0.00} ms   failures {r.Failures}");
}

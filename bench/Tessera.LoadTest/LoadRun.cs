using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;

namespace Tessera.LoadTest;

/// <summary>
/// Plays many players' sessions at once against a set of server instances, a client starting on instance
/// (client mod instances) and moving to the next one when a request fails, as behind a load balancer. After
/// the load it checks every player's stored profile against what the servers acknowledged, from every
/// instance still up, and that all of them answer the same board.
/// </summary>
public sealed class LoadRun : IDisposable
{
    private readonly IReadOnlyList<ServerInstance> _servers;
    private readonly HttpClient _http;
    private readonly string _prefix = "L" + Guid.NewGuid().ToString("N")[..6];

    public LoadRun(IReadOnlyList<ServerInstance> servers)
    {
        _servers = servers;
        _http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = int.MaxValue,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
            ConnectTimeout = TimeSpan.FromSeconds(5),
        })
        {
            Timeout = TimeSpan.FromSeconds(15),
            DefaultRequestVersion = HttpVersion.Version11,
        };
    }

    public async Task<LoadReport> RunAsync(LoadPlan plan, CancellationToken ct = default)
    {
        var players = new PlayerSession[plan.Clients];
        var ledgers = new PlayerLedger[plan.Clients];
        // Accounts first, spread over the instances, before the clock starts.
        await Parallel.ForAsync(0, plan.Clients, new ParallelOptions { MaxDegreeOfParallelism = 16, CancellationToken = ct }, async (i, t) =>
        {
            players[i] = new PlayerSession(_http, $"{_prefix}-{i}");
            ledgers[i] = new PlayerLedger();
            await players[i].SignUpAsync(_servers[i % _servers.Count].Url, t);
        });
        foreach (var p in players) p.Latencies.Clear();

        var failed = new ConcurrentDictionary<string, long>();
        long sessions = 0, stale = 0;
        var faultsDone = new ConcurrentQueue<(string Name, double At, double Took)>();
        var failureTimes = new ConcurrentBag<double>();
        var clock = Stopwatch.StartNew();
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(ct);
        stop.CancelAfter(plan.Duration);

        var faults = plan.Faults.Select(async f =>
        {
            try
            {
                await Task.Delay(f.At, stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            var started = clock.Elapsed;
            await f.Act();
            faultsDone.Enqueue((f.Name, started.TotalSeconds, (clock.Elapsed - started).TotalSeconds));
        }).ToArray();

        await Task.WhenAll(Enumerable.Range(0, plan.Clients).Select(i => Task.Run(async () =>
        {
            var player = players[i];
            var ledger = ledgers[i];
            int server = i % _servers.Count;
            for (int session = 1; session <= plan.SessionsPerClient && !stop.IsCancellationRequested; session++)
            {
                var url = _servers[server].Url;
                try
                {
                    await player.LogInAsync(url, stop.Token);
                    await player.NoticeLoginAsync(url, stop.Token);
                    var profile = await player.ProfileAsync(url, stop.Token);
                    if (profile[2] < ledger.AckedClassic) Interlocked.Increment(ref stale);
                    // Both values only rise, and the player's last digit keeps equal scores rare but possible.
                    int diamonds = session, classic = session * 10 + i % 10;
                    ledger.Sent(diamonds, classic);
                    await player.PushAsync(url, diamonds, classic, stop.Token);
                    ledger.Acknowledged(diamonds, classic);
                    var board = await player.BoardAsync(url, stop.Token);
                    if (!(player.OwnScoreOn(board) >= classic)) Interlocked.Increment(ref stale);
                    await player.LogOutAsync(url, stop.Token);
                    Interlocked.Increment(ref sessions);
                }
                catch (RequestFailed e)
                {
                    failed.AddOrUpdate(e.Kind, 1, (_, n) => n + 1);
                    failureTimes.Add(clock.Elapsed.TotalSeconds);
                    server = (server + 1) % _servers.Count;
                    // A failed request's client waits a moment, as a game would before its next push point.
                    await Task.Delay(50, CancellationToken.None);
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested)
                {
                    break;
                }
            }
        }, CancellationToken.None)));
        var elapsed = clock.Elapsed;
        // Every client is done: a fault not yet due is not done at all.
        await stop.CancelAsync();
        await Task.WhenAll(faults);

        var (mismatches, agree) = await VerifyAsync(players, ledgers, ct);
        return new LoadReport
        {
            Clients = plan.Clients,
            Instances = _servers.Count,
            Elapsed = elapsed,
            Sessions = sessions,
            Latencies = players.SelectMany(p => p.Latencies).GroupBy(kv => kv.Key)
                .ToDictionary(g => g.Key, g => g.SelectMany(kv => kv.Value).Order().ToArray()),
            Failed = failed.ToDictionary(),
            FaultsDone = faultsDone.ToArray(),
            StaleReads = stale,
            Mismatches = mismatches,
            PlayersChecked = players.Length,
            AcknowledgedWrites = ledgers.Sum(l => (long)l.Acknowledgements),
            FailureTimes = failureTimes.Order().ToArray(),
            InstancesAgree = agree,
        };
    }

    /// <summary>Each player's profile from every live instance against its ledger; the board from every live instance, compared.</summary>
    private async Task<(List<string> Mismatches, bool Agree)> VerifyAsync(PlayerSession[] players, PlayerLedger[] ledgers, CancellationToken ct)
    {
        var live = _servers.Where(s => s.Alive).Select(s => s.Url).ToArray();
        if (live.Length == 0) return (["no instance is up to check against"], false);
        var mismatches = new ConcurrentQueue<string>();
        bool agree = true;
        await Parallel.ForAsync(0, players.Length, new ParallelOptions { MaxDegreeOfParallelism = 16, CancellationToken = ct }, async (i, t) =>
        {
            var p = players[i];
            await WithRetries(() => p.LogInAsync(live[0], t));
            int[]? first = null;
            foreach (var url in live)
            {
                int[] profile = [];
                await WithRetries(async () => profile = await p.ProfileAsync(url, t));
                if (ledgers[i].Check(profile[0], profile[2]) is { } wrong) mismatches.Enqueue($"{p.Name} via {url}: {wrong}");
                if (first != null && !first.SequenceEqual(profile)) agree = false;
                first ??= profile;
            }
        });
        string? board = null;
        foreach (var url in live)
        {
            string b = "";
            await WithRetries(async () => b = await players[0].BoardAsync(url, ct));
            if (board != null && board != b) agree = false;
            board ??= b;
        }
        return (mismatches.ToList(), agree);
    }

    /// <summary>The checks ride out the tail of a fault (a database still coming back), a few tries a second apart.</summary>
    private static async Task WithRetries(Func<Task> work)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await work();
                return;
            }
            catch (RequestFailed) when (attempt < 10)
            {
                await Task.Delay(1000);
            }
        }
    }

    public void Dispose() => _http.Dispose();
}

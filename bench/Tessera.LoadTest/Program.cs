/*
 * Turns the command line into one of five runs and the run's result into the exit code: 0 when it
 * finished with its checks held, 1 when a check failed, 2 for bad usage. The options are parsed
 * first into one dictionary, which Need, Number and the run functions below all read. The load,
 * login-flood and bad-input runs judge their own results; abuse and rank only report, so they
 * return 0 once they finish.
 */
using System.Diagnostics;
using System.Globalization;
using Tessera.LoadTest;

// Load, fault and bad-input runs against real server processes on loopback. Every run stops by itself.
const string Usage =
    """
    usage:
      Tessera.LoadTest load --database DB [--instances N] [--clients N] [--seconds S]
                            [--kill-at S] [--restart-postgres-at S --restart-command CMD]
      Tessera.LoadTest bad-input --database DB [--trickle-seconds S] [--server DLL]
      Tessera.LoadTest rank --players N [--sqlite FILE] [--postgres CONNECTION]
      Tessera.LoadTest login-flood --folder DIR [--seconds S] [--workers N] [--baseline-server DLL]
      Tessera.LoadTest abuse --folder DIR [--seconds S] [--baseline-server DLL]

    DB is what the server's --database takes: a SQLite file or a PostgreSQL connection string (several
    instances need PostgreSQL). --kill-at kills instance 1 with SIGKILL; --restart-postgres-at runs CMD
    (for example "bash .ci/postgres restart DIR"). login-flood measures one player's board reads quiet and
    under log-ins from 8 other loopback addresses (N workers each, default 4), on a SQLite file in DIR; with
    --baseline-server it first does the same against another build of the server. Exit code 1 when a check fails.
    """;

if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine(Usage);
    return args.Length == 0 ? 2 : 0;
}
var options = new Dictionary<string, string>(StringComparer.Ordinal);
// Starts at 1 because args[0] names the run. Options come strictly in pairs, so a last option with
// no value or an empty value is refused. Names are not checked against a list, so a misspelt one
// is stored and has no effect.
for (int i = 1; i < args.Length; i++)
{
    if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length || args[i + 1].Length == 0)
    {
        Console.Error.WriteLine($"error: '{args[i]}' needs a value\n{Usage}");
        return 2;
    }
    // The key is read before ++i moves on to the value: for "load --clients 8", i is 1 for the key
    // and 2 for the value, and the loop goes on at 3. A repeated option keeps its last value.
    options[args[i][2..]] = args[++i];
}
string Need(string name) => options.TryGetValue(name, out var v) ? v : throw new ArgumentException($"--{name} is needed");
// The fallback covers only an absent option; text that is not a number throws FormatException and
// ends as a usage error.
int Number(string name, int fallback) => options.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

try
{
    switch (args[0])
    {
        case "load":
            return await Load();
        case "bad-input":
            return await BadInput();
        case "login-flood":
            return await Flood();
        case "abuse":
        {
            var folder = Need("folder");
            Directory.CreateDirectory(folder);
            var phase = TimeSpan.FromSeconds(Number("seconds", 15));
            if (options.TryGetValue("baseline-server", out var before))
                await AbuseRuns.RunAsync("baseline server", before, Path.Combine(folder, $"abuse-before-{Guid.NewGuid():N}.db"), phase);
            await AbuseRuns.RunAsync("this server", null, Path.Combine(folder, $"abuse-{Guid.NewGuid():N}.db"), phase);
            return 0;
        }
        case "rank":
            if (options.TryGetValue("sqlite", out var file)) Console.WriteLine(await RankTiming.SqliteAsync(file, Number("players", 1_000_000)));
            if (options.TryGetValue("postgres", out var cs)) Console.WriteLine(await RankTiming.PostgresAsync(cs, Number("players", 1_000_000)));
            return 0;
        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    // Need and Number report bad options by throwing to here. Other exceptions, such as
    // RequestFailed, are not caught and end the process.
    Console.Error.WriteLine($"error: {e.Message}\n{Usage}");
    return 2;
}

async Task<int> Load()
{
    var database = Need("database");
    var servers = new List<ServerInstance>();
    try
    {
        // Each instance joins the list as soon as it is up, so if a later one fails to start, the
        // finally block still disposes those before it.
        for (int i = 0; i < Number("instances", 3); i++) servers.Add(await ServerInstance.StartAsync(database));
        Console.WriteLine("instances: " + string.Join(", ", servers.Select(s => s.Url)));
        var faults = new List<Fault>();
        if (options.ContainsKey("kill-at"))
            faults.Add(new Fault("kill -9 of instance 1", TimeSpan.FromSeconds(Number("kill-at", 0)), () =>
            {
                servers[0].KillHard();
                return Task.CompletedTask;
            }));
        if (options.ContainsKey("restart-postgres-at"))
        {
            // Asked for now, so a missing command stops the run before any load is sent.
            var command = Need("restart-command");
            faults.Add(new Fault("PostgreSQL restart", TimeSpan.FromSeconds(Number("restart-postgres-at", 0)), async () =>
            {
                using var p = Process.Start("/bin/sh", ["-c", command]);
                await p.WaitForExitAsync();
                // The throw stays in the fault's task until LoadRun awaits the faults after the
                // load, so a failed restart ends the run without a report.
                if (p.ExitCode != 0) throw new InvalidOperationException($"the restart command failed ({p.ExitCode})");
            }));
        }
        using var run = new LoadRun(servers);
        var report = await run.RunAsync(new LoadPlan
        {
            Clients = Number("clients", 128),
            Duration = TimeSpan.FromSeconds(Number("seconds", 60)),
            Faults = faults,
        });
        Console.Write(report);
        // Instance 1 is excused when a kill was planned, which is recognised by the fault's name:
        // it must go on starting with "kill".
        var crashed = servers.Skip(faults.Any(f => f.Name.StartsWith("kill", StringComparison.Ordinal)) ? 1 : 0).Where(s => !s.Alive).ToList();
        foreach (var s in servers.Where(s => s.ErrorText.Length > 0)) Console.WriteLine($"{s.Url} wrote to stderr:\n{s.ErrorText}");
        // Failed requests are forgiven only when a fault was planned; lost writes, stale reads,
        // disagreement and crashes fail the run either way.
        bool ok = report.Mismatches.Count == 0 && report.StaleReads == 0 && report.InstancesAgree && crashed.Count == 0
                  && (faults.Count > 0 || report.FailedRequests == 0);
        Console.WriteLine(ok ? "load: every check held" : "load: A CHECK FAILED");
        return ok ? 0 : 1;
    }
    finally
    {
        foreach (var s in servers) s.Dispose();
    }
}

async Task<int> Flood()
{
    var folder = Need("folder");
    Directory.CreateDirectory(folder);
    var phase = TimeSpan.FromSeconds(Number("seconds", 15));
    int workers = Number("workers", 4);
    // The baseline's figures are printed for comparison and do not affect the exit code. The Guid
    // gives each run its own database file.
    if (options.TryGetValue("baseline-server", out var baseline))
        Console.WriteLine(await LoginFlood.RunAsync("baseline server", baseline, Path.Combine(folder, $"flood-before-{Guid.NewGuid():N}.db"), phase, workers));
    var now = await LoginFlood.RunAsync("this server", null, Path.Combine(folder, $"flood-{Guid.NewGuid():N}.db"), phase, workers);
    Console.WriteLine(now);
    // With a quiet p99 of 4 ms, the flood may raise it to 12 ms. If no read succeeded the
    // percentiles are NaN, the comparison is false and the check fails. Refusals such as 429 or
    // 503 are accepted as flood answers, a 500 is not.
    bool ok = now.FloodP99 <= 3 * now.QuietP99 && now.ReadErrors == 0 && !now.FloodAnswers.ContainsKey(500);
    Console.WriteLine(ok ? "login-flood: the board read's p99 stayed within 3x" : "login-flood: A CHECK FAILED");
    return ok ? 0 : 1;
}

async Task<int> BadInput()
{
    using var server = await ServerInstance.StartAsync(options.GetValueOrDefault("server"), Need("database"));
    using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
    var player = new PlayerSession(http, "bad-" + Guid.NewGuid().ToString("N")[..8]);
    // Must come before the catalogue, which is built from the id and token that sign-up returns.
    await player.SignUpAsync(server.Url, CancellationToken.None);
    var cases = BadInputs.Catalogue(player.UserId, player.Token, TimeSpan.FromSeconds(Number("trickle-seconds", 60)));
    var outcomes = await BadInputs.RunAsync(server.Url, cases, http);
    foreach (var o in outcomes) Console.WriteLine($"{(o.Clean && o.HealthyAfter ? "ok  " : "BAD ")} {o.Status,3}  {o.Name}");
    // Still serving real players afterwards, and none of the refused pushes was written.
    var profile = await player.ProfileAsync(server.Url, CancellationToken.None);
    bool intact = BadInputs.ProfileIntact(profile);
    // The profile was read with the sign-up token, so getting this far also shows that the token
    // still works after the bad inputs.
    bool ok = outcomes.All(o => o.Clean && o.HealthyAfter) && server.Alive && intact;
    Console.WriteLine($"bad inputs tried {outcomes.Count}, clean answers {outcomes.Count(o => o.Clean)}, server up {server.Alive}, profile as expected {intact}");
    return ok ? 0 : 1;
}

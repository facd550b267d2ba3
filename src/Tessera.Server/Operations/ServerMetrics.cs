using System.Diagnostics;
using System.Diagnostics.Metrics;
using Tessera.Rules.Protocol;

namespace Tessera.Server.Operations;

/// <summary>
/// The server's own instruments, exported at /metrics: requests and their latency per action, refusals by
/// reason, rate-limit rejections by limit, rank query time, and the gauges the operator watches (hashing
/// queue, write-ahead log). Tag values come from fixed lists, never from what a client sent.
/// </summary>
public sealed class ServerMetrics
{
    public const string MeterName = "Tessera.Server";

    private static readonly HashSet<string> Actions = [.. ProtocolActions.All];

    private readonly Meter _meter;
    private readonly Counter<long> _requests;
    private readonly Histogram<double> _latency;
    private readonly Counter<long> _refusals;
    private readonly Counter<long> _rateLimited;
    private readonly Histogram<double> _rankQuery;

    public ServerMetrics(IMeterFactory meters)
    {
        _meter = meters.Create(MeterName);
        _requests = _meter.CreateCounter<long>("tessera.requests", "{request}", "Requests answered, by action and status");
        _latency = _meter.CreateHistogram<double>("tessera.request.duration", "s", "Time to answer a request, by action",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5] });
        _refusals = _meter.CreateCounter<long>("tessera.refusals", "{request}", "Requests refused before or instead of their work, by reason");
        _rateLimited = _meter.CreateCounter<long>("tessera.rate_limit.rejections", "{request}", "Requests over a rate limit, by limit");
        _rankQuery = _meter.CreateHistogram<double>("tessera.rank.query.duration", "s", "Time to read a leaderboard with the asking player's rank",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.002, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 1] });
    }

    /// <summary>The action tag of a protocol request: its name when it is one the server knows, else "other".</summary>
    public static string ProtocolAction(string? action) => action != null && Actions.Contains(action) ? action : "other";

    public void Answered(string action, int status, TimeSpan elapsed)
    {
        var tags = new TagList { { "action", action }, { "status", status } };
        _requests.Add(1, tags);
        _latency.Record(elapsed.TotalSeconds, new TagList { { "action", action } });
        if (ProtocolActions.IsLeaderboard(action) && status == 200) _rankQuery.Record(elapsed.TotalSeconds);
    }

    /// <summary>A request refused for a reason of the server's own (the reasons are a fixed set of words).</summary>
    public void Refused(string reason) => _refusals.Add(1, new KeyValuePair<string, object?>("reason", reason));

    /// <summary>A rejection by one of the rate limits: "address", "account", "signup" or "login".</summary>
    public void RateLimited(string limit)
    {
        _rateLimited.Add(1, new KeyValuePair<string, object?>("limit", limit));
        Refused("rate_limit_" + limit);
    }

    public void ObserveHashQueue(Func<int> queued, Func<int> running)
    {
        _meter.CreateObservableGauge("tessera.hash.queue", queued, "{request}", "Log-ins and sign-ups waiting for a hashing slot");
        _meter.CreateObservableGauge("tessera.hash.running", running, "{request}", "Password hashes being computed");
    }

    public void ObserveWal(Func<long?> walBytes) =>
        _meter.CreateObservableGauge("tessera.wal.size", () => walBytes() is { } b ? new[] { new Measurement<long>(b) } : [], "By",
            "Size of SQLite's write-ahead log");
}

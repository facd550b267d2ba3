using System.Globalization;
using System.Text;

namespace Tessera.LoadTest;

/// <summary>What a load run measured and what its checks found.</summary>
public sealed class LoadReport
{
    public int Clients { get; init; }
    public int Instances { get; init; }
    public TimeSpan Elapsed { get; init; }
    public long Sessions { get; init; }
    public IReadOnlyDictionary<string, double[]> Latencies { get; init; } = new Dictionary<string, double[]>();
    public IReadOnlyDictionary<string, long> Failed { get; init; } = new Dictionary<string, long>();
    public IReadOnlyList<(string Name, double At, double Took)> FaultsDone { get; init; } = [];

    /// <summary>When (seconds into the run) each failed request failed.</summary>
    public double[] FailureTimes { get; init; } = [];

    /// <summary>Reads right after an acknowledged push that showed an older value (from any instance).</summary>
    public long StaleReads { get; init; }

    /// <summary>Players whose stored profile lost an acknowledged write or shows one never sent.</summary>
    public IReadOnlyList<string> Mismatches { get; init; } = [];

    public int PlayersChecked { get; init; }
    public long AcknowledgedWrites { get; init; }

    /// <summary>Whether every instance that is still up answered the same board, and each player's same profile.</summary>
    public bool InstancesAgree { get; init; }

    public long Requests => Latencies.Values.Sum(l => (long)l.Length);
    public long FailedRequests => Failed.Values.Sum();
    public double RequestsPerSecond => Requests / Elapsed.TotalSeconds;

    public static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];

    public override string ToString()
    {
        var all = Latencies.Values.SelectMany(l => l).Order().ToArray();
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        sb.AppendLine(c, $"clients {Clients}, instances {Instances}, {Elapsed.TotalSeconds:F1} s, sessions {Sessions}");
        sb.AppendLine(c, $"requests answered {Requests} ({RequestsPerSecond:F0}/s), p50 {Percentile(all, 50):F1} ms, p99 {Percentile(all, 99):F1} ms, max {Percentile(all, 100):F1} ms");
        foreach (var (kind, list) in Latencies.OrderBy(k => k.Key, StringComparer.Ordinal))
            sb.AppendLine(c, $"  {kind,-16} {list.Length,8}  p50 {Percentile(list, 50),7:F1} ms  p99 {Percentile(list, 99),7:F1} ms");
        var byKind = Failed.Count == 0 ? "" : " (" + string.Join(", ", Failed.Select(f => $"{f.Key} {f.Value}")) + ")";
        sb.AppendLine(c, $"failed requests {FailedRequests}{byKind}");
        foreach (var (name, at, took) in FaultsDone)
        {
            int near = FailureTimes.Count(t => t >= at && t < at + took + 5);
            sb.AppendLine(c, $"fault: {name} at {at:F1} s (took {took:F1} s); requests failed in the 5 s after it: {near}");
        }
        sb.AppendLine(c, $"acknowledged writes {AcknowledgedWrites}, players checked {PlayersChecked}, lost or wrong {Mismatches.Count}, stale reads {StaleReads}, instances agree {InstancesAgree}");
        foreach (var m in Mismatches.Take(10)) sb.AppendLine("  " + m);
        return sb.ToString();
    }
}

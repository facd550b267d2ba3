using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Options;
using Tessera.Online;
using Tessera.Online.Storage;

namespace Tessera.Server.Operations;

/// <summary>
/// "database": unhealthy while the store says its writes fail, degraded while SQLite's write-ahead log is past
/// the warning size. A store that cannot report on itself is healthy once open (it opened, or the server
/// would not have started).
/// </summary>
public sealed class StoreHealthCheck(OnlineCore core, IOptions<ServerSettings> options) : IHealthCheck
{
    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default)
    {
        if (core.Store is not IStoreHealthSource source) return Task.FromResult(HealthCheckResult.Healthy("open"));
        var health = source.CheckHealth();
        var data = new Dictionary<string, object>();
        if (health.WalBytes is { } wal) data["wal_bytes"] = wal;
        if (!health.Writable)
            return Task.FromResult(HealthCheckResult.Unhealthy(health.Problem ?? "writes are failing", data: data));
        if (health.WalBytes > options.Value.WalWarnBytes)
            return Task.FromResult(HealthCheckResult.Degraded($"the write-ahead log is {health.WalBytes / (1 << 20)} MB", data: data));
        return Task.FromResult(HealthCheckResult.Healthy("writable", data));
    }
}

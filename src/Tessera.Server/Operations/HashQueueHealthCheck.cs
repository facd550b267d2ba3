using Microsoft.Extensions.Diagnostics.HealthChecks;
using Tessera.Server.Accounts;

namespace Tessera.Server.Operations;

/// <summary>"password-hashing": degraded while the hashing queue is full, that is while log-ins are being turned away.</summary>
public sealed class HashQueueHealthCheck(PasswordWorkPool pool) : IHealthCheck
{
    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default) =>
        Task.FromResult(pool.Queued >= pool.QueueLimit && pool.Running == pool.Workers
            ? HealthCheckResult.Degraded($"all {pool.Workers} hashing slots busy and {pool.Queued} waiting; log-ins get 503")
            : HealthCheckResult.Healthy($"{pool.Running} of {pool.Workers} slots busy, {pool.Queued} waiting"));
}

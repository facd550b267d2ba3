using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;

namespace Tessera.Server.Limits;

/// <summary>
/// The limits kept per client beside the global per-address one: requests per logged-in account (whichever
/// addresses it uses) and sign-ups per address an hour. Each partition is a bucket the limiter library owns
/// and drops once idle.
/// </summary>
public sealed class ClientLimits : IDisposable
{
    private readonly PartitionedRateLimiter<string> _accounts;
    private readonly PartitionedRateLimiter<string> _signUps;

    public ClientLimits(IOptions<ServerSettings> options)
    {
        var s = options.Value;
        AccountsLimited = s.AccountPermitsPerSecond > 0;
        _accounts = PartitionedRateLimiter.Create<string, string>(account => s.AccountPermitsPerSecond <= 0
            ? RateLimitPartition.GetNoLimiter(account)
            : RateLimitPartition.GetTokenBucketLimiter(account, _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = Math.Max(1, s.AccountBurst),
                TokensPerPeriod = s.AccountPermitsPerSecond,
                ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
        _signUps = PartitionedRateLimiter.Create<string, string>(client => s.SignUpsPerHour <= 0
            ? RateLimitPartition.GetNoLimiter(client)
            : RateLimitPartition.GetFixedWindowLimiter(client, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = s.SignUpsPerHour,
                Window = TimeSpan.FromHours(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
    }

    /// <summary>Whether requests are counted per account at all (looking the account up costs a read).</summary>
    public bool AccountsLimited { get; }

    /// <summary>Whether the account may make one more request now.</summary>
    public bool TryAccount(string userId) => Take(_accounts, userId);

    /// <summary>Whether the client address (see <see cref="ClientKey"/>) may try one more sign-up this hour.</summary>
    public bool TrySignUp(string client) => Take(_signUps, client);

    private static bool Take(PartitionedRateLimiter<string> limiter, string key)
    {
        using var lease = limiter.AttemptAcquire(key);
        return lease.IsAcquired;
    }

    public void Dispose()
    {
        _accounts.Dispose();
        _signUps.Dispose();
    }
}

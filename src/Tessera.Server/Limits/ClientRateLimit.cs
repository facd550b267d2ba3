/*
 * Gives each client key a token bucket that every request draws from, and turns a failed draw into
 * a counted 429. The key is read from the connection's remote address, so a forwarded address must
 * be applied before the limiter runs.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;
using Tessera.Server.Operations;

namespace Tessera.Server.Limits;

/// <summary>The limit on every request: a token bucket per client address (an IPv6 /64 as one), 429 with Retry-After beyond.</summary>
public static class ClientRateLimit
{
    public static IServiceCollection AddClientRateLimit(this IServiceCollection services)
    {
        // Registers the limiter's services only; the options are filled below, where settings and
        // metrics can be injected.
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<IOptions<ServerSettings>, ServerMetrics>((o, options, metrics) =>
        {
            var s = options.Value;
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (ctx, ct) =>
            {
                metrics.RateLimited("address");
                var wait = ctx.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(1);
                return new ValueTask(Http.Answer.TooManyRequests(wait).ToResult().ExecuteAsync(ctx.HttpContext));
            };
            // A rate of zero or less means no limit, so TokensPerPeriod stays positive as the
            // bucket requires. With rate 5 and burst 20, 20 requests pass at once and the 21st is
            // refused without queueing.
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx => s.RatePermitsPerSecond <= 0
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetTokenBucketLimiter(ClientKey.Of(ctx), _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = Math.Max(1, s.RateBurst),
                    TokensPerPeriod = s.RatePermitsPerSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
        });
        return services;
    }
}

using Microsoft.Extensions.Options;
using Tessera.Online;
using Tessera.Online.Accounts;
using Tessera.Online.Accounts.Names;
using Tessera.Server.Http;
using Tessera.Server.Limits;
using Tessera.Server.Operations;

namespace Tessera.Server.Accounts;

/// <summary>
/// Sign-up and log-in as the network sees them: each runs in a slot of the hashing pool (503 with Retry-After
/// when the pool's queue is full), sign-ups are capped per address an hour, and failed log-ins under one name
/// make the next tries wait longer each time. A failed log-in is logged with the name and address, never the
/// password.
/// </summary>
public sealed class GuardedAccounts(
    OnlineCore core, PasswordWorkPool pool, LoginThrottle throttle, ClientLimits limits, ServerMetrics metrics,
    ILogger<GuardedAccounts> log)
{
    private static readonly TimeSpan BusyRetry = TimeSpan.FromSeconds(2);

    public async Task<Answer> SignUpAsync(string client, string? name, string? password, string? invite, CancellationToken ct)
    {
        if (!limits.TrySignUp(client))
        {
            metrics.RateLimited("signup");
            return Answer.TooManyRequests(TimeSpan.FromMinutes(10), "too many sign-ups from this address; try again later");
        }
        return await InPool(() => core.Accounts.SignUpAsync(name, password, invite, ct), ct);
    }

    /// <summary>The client is the limits' key for the address (see ClientKey); the address itself goes into the log.</summary>
    public async Task<Answer> LogInAsync(string client, string address, string? name, string? password, CancellationToken ct)
    {
        // Throttled by the account the name logs in as, so spellings that reach one account share one count.
        var keys = PlayerNames.LookupKeys(name ?? "", core.Settings.MaxNameLength);
        var key = keys.Count > 0 ? keys[0] : "";
        var wait = throttle.WaitFor(key);
        if (wait > TimeSpan.Zero)
        {
            metrics.RateLimited("login");
            return Answer.TooManyRequests(wait, "too many failed log-ins; try again later");
        }
        var answer = await InPool(() => core.Accounts.LogInAsync(name, password, ct), ct);
        if (answer.Status == StatusCodes.Status401Unauthorized)
        {
            int failures = throttle.Failed(key);
            log.LogWarning("Failed log-in as {Name} from {Address} ({Failures} in a row)", key, address, failures);
        }
        else if (answer.Status == StatusCodes.Status200OK)
        {
            throttle.Succeeded(key);
        }
        return answer;
    }

    private async Task<Answer> InPool(Func<Task<ServiceReply>> work, CancellationToken ct)
    {
        if (await pool.TryRunAsync(work, ct) is { } reply) return reply;
        metrics.Refused("hash_queue_full");
        return Answer.Unavailable(BusyRetry);
    }
}

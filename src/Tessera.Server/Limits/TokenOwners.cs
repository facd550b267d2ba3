using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Tessera.Online;

namespace Tessera.Server.Limits;

/// <summary>
/// Which account a session token belongs to, for the per-account limit only: remembered for a short while so
/// that the limit does not add a store read to every request (on PostgreSQL each would be a round trip). The
/// core still checks every token itself; a token revoked meanwhile only goes on counting against its account
/// for those seconds. Kept by the token's hash, and bounded: when full, the table starts again.
/// </summary>
public sealed class TokenOwners(OnlineCore core, TimeProvider clock)
{
    private const int MaxEntries = 100_000;
    private static readonly TimeSpan Keep = TimeSpan.FromSeconds(30);

    private readonly ConcurrentDictionary<string, (string UserId, DateTimeOffset Until)> _known = new(StringComparer.Ordinal);

    public async ValueTask<string?> OwnerAsync(string token, CancellationToken ct)
    {
        var key = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
        var now = clock.GetUtcNow();
        if (_known.TryGetValue(key, out var known) && known.Until > now) return known.UserId;
        var userId = await core.Accounts.Tokens.UserOfAsync(token, ct);
        if (userId == null)
        {
            _known.TryRemove(key, out _);
            return null;
        }
        if (_known.Count >= MaxEntries) _known.Clear();
        _known[key] = (userId, now + Keep);
        return userId;
    }
}

using Tessera.Online.Storage;

namespace Tessera.Online.Accounts;

/// <summary>Issues, checks and revokes session tokens; only their hashes reach the store.</summary>
public sealed class SessionTokens(IGameStore store, OnlineSettings settings, TimeProvider clock)
{
    public async ValueTask<string> IssueAsync(string userId, CancellationToken ct = default)
    {
        var token = Secrets.NewToken();
        await store.AddTokenAsync(Secrets.HashOf(token), userId, clock.GetUtcNow(), ct);
        return token;
    }

    /// <summary>The id of the account the token belongs to, or null for a missing, unknown or expired token.</summary>
    public async ValueTask<string?> UserOfAsync(string? token, CancellationToken ct = default)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 256) return null;
        return await store.UseTokenAsync(Secrets.HashOf(token), clock.GetUtcNow(), settings.TokenIdleLimit, ct);
    }

    public ValueTask RevokeAsync(string token, CancellationToken ct = default) =>
        string.IsNullOrEmpty(token) ? ValueTask.CompletedTask : store.RemoveTokenAsync(Secrets.HashOf(token), ct);
}

using System.Collections.Concurrent;

namespace Tessera.Online.Storage.Sqlite;

/// <summary>
/// Token hashes seen lately, with their account and last use, so that checking a live session needs no
/// query. Forgetting a token bumps a generation: a look-up that started before it never fills the cache,
/// so a revoked token cannot come back from a read that was already under way.
/// </summary>
internal sealed class TokenCache
{
    private const int Limit = 100_000;
    private readonly ConcurrentDictionary<string, (string UserId, DateTimeOffset LastUsed)> _entries = new(StringComparer.Ordinal);
    private long _generation;

    public long Generation => Interlocked.Read(ref _generation);

    public bool TryGet(string tokenHash, out (string UserId, DateTimeOffset LastUsed) entry) => _entries.TryGetValue(tokenHash, out entry);

    /// <summary>Keeps what a look-up found, unless a token was forgotten since the look-up began.</summary>
    public void Fill(string tokenHash, string userId, DateTimeOffset lastUsed, long generationAtStart)
    {
        if (_entries.Count >= Limit) _entries.Clear();
        _entries[tokenHash] = (userId, lastUsed);
        if (Generation != generationAtStart) _entries.TryRemove(tokenHash, out _);
    }

    public void Forget(string tokenHash)
    {
        Interlocked.Increment(ref _generation);
        _entries.TryRemove(tokenHash, out _);
    }
}

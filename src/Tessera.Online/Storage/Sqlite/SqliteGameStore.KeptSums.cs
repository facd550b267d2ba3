namespace Tessera.Online.Storage.Sqlite;

// A player's verified bests and diamond sums are asked at every profile write, and change only when one of that
// player's games finishes, a ledger entry is added or an operator rewrites the boards: kept in memory, forgotten
// by each such write once it commits, and so exact (one process owns the file, and every write goes through it).
public sealed partial class SqliteGameStore
{
    private readonly ReadCache<VerifiedBests> _bests = new();
    private readonly ReadCache<long> _balances = new();
    // The last sum asked of a player by reason and day: the profile write asks the same one all day long.
    private readonly ReadCache<(string Reason, long Since, long Sum)> _sumsSince = new();

    private T Kept<T>(ReadCache<T> cache, string userId, Func<SqliteSession, T> read)
    {
        if (cache.TryGet(userId, out var kept)) return kept;
        var generation = cache.Generation;
        var value = ReadNow(read);
        cache.Fill(userId, value, generation);
        return value;
    }

    private long KeptSumSince(string userId, string reason, long since, Func<SqliteSession, long> read)
    {
        if (_sumsSince.TryGet(userId, out var kept) && kept.Reason == reason && kept.Since == since) return kept.Sum;
        var generation = _sumsSince.Generation;
        long sum = ReadNow(read);
        _sumsSince.Fill(userId, (reason, since, sum), generation);
        return sum;
    }

    /// <summary>The open write adds to the player's ledger: its sums are read again once it commits.</summary>
    private void LedgerChanges(PendingWrite w, string userId) => w.OnCommit(() =>
    {
        _balances.Forget(userId);
        _sumsSince.Forget(userId);
    });

    /// <summary>The open write finishes one of the player's games: the bests are read again once it commits.</summary>
    private void GamesChange(PendingWrite w, string userId) => w.OnCommit(() => _bests.Forget(userId));

    private void ForgetKeptSums()
    {
        _bests.Clear();
        _balances.Clear();
        _sumsSince.Clear();
    }
}

using Npgsql;

namespace Tessera.Online.Storage.Postgres;

/// <summary>
/// Runs a database call again after a failure that a fresh connection may cure: a restarted or failed-over
/// server, a dropped socket, a deadlock or serialization conflict. The calls it runs must be idempotent. The
/// tries are few and spaced out (about four seconds in all), so a short outage is ridden through and a
/// longer one fails the request instead of holding it.
/// </summary>
internal sealed class StoreRetry
{
    private static readonly TimeSpan[] Pauses = [TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(500), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2)];

    private readonly Action _onBrokenConnection;
    private readonly WriteHealth _health;

    public StoreRetry(Action onBrokenConnection, WriteHealth health)
    {
        _onBrokenConnection = onBrokenConnection;
        _health = health;
    }

    /// <summary>A fault of the database or the way to it rather than of one call's data.</summary>
    public static bool Unavailable(NpgsqlException e) => e.IsTransient || e is PostgresException p &&
        (p.SqlState.StartsWith("08", StringComparison.Ordinal)      // connection exception
         || p.SqlState.StartsWith("53", StringComparison.Ordinal)   // insufficient resources: disk full, out of memory, too many connections
         || p.SqlState.StartsWith("57P", StringComparison.Ordinal)  // shutting down, cannot connect now
         || p.SqlState == "25006");                                 // read-only transaction (a standby, or read-only by setting)

    /// <summary>The work's result; the work is told which try this is (0 first).</summary>
    /// <remarks>Only a write that works says the database takes writes again; a read may work on a read-only database.</remarks>
    public async Task<T> RunAsync<T>(Func<int, Task<T>> work, CancellationToken ct, bool write = false)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                var result = await work(attempt).ConfigureAwait(false);
                if (write) _health.Worked();
                return result;
            }
            catch (NpgsqlException e) when (attempt < Pauses.Length && e.IsTransient && !ct.IsCancellationRequested)
            {
                // The pool's idle connections died with the one that failed; drop them instead of meeting each in turn.
                _onBrokenConnection();
                await Task.Delay(Pauses[attempt], ct).ConfigureAwait(false);
            }
            catch (NpgsqlException e) when (Unavailable(e) && !ct.IsCancellationRequested)
            {
                // Past the retries, or a database that takes no writes: the caller can say "later" instead of failing.
                _health.Failed(e.Message);
                throw new StoreUnavailableException($"the database cannot be written: {e.Message}", e);
            }
        }
    }
}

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

    public StoreRetry(Action onBrokenConnection) => _onBrokenConnection = onBrokenConnection;

    /// <summary>The work's result; the work is told which try this is (0 first).</summary>
    public async Task<T> RunAsync<T>(Func<int, Task<T>> work, CancellationToken ct)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return await work(attempt).ConfigureAwait(false);
            }
            catch (NpgsqlException e) when (attempt < Pauses.Length && e.IsTransient && !ct.IsCancellationRequested)
            {
                // The pool's idle connections died with the one that failed; drop them instead of meeting each in turn.
                _onBrokenConnection();
                await Task.Delay(Pauses[attempt], ct).ConfigureAwait(false);
            }
        }
    }
}

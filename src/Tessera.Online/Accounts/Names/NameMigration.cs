using Tessera.Online.Storage;

namespace Tessera.Online.Accounts.Names;

/// <summary>
/// Gives the accounts made before look-alike keys existed their keys, oldest first, so that the first of two
/// look-alike names keeps it; the later one keeps its name and log-in but holds no key. Nothing that exists is
/// refused or renamed. Runs when the service starts; with nothing left to do it is one indexed query.
/// </summary>
public static class NameMigration
{
    private const int Batch = 2000;

    /// <summary>The number of accounts given a key.</summary>
    public static async Task<int> RunAsync(IGameStore store, CancellationToken ct = default)
    {
        int done = 0;
        while (true)
        {
            var accounts = await store.AccountsWithoutSkeletonAsync(Batch, ct);
            if (accounts.Count == 0) return done;
            var keys = accounts.Select(a => (a.UserId, PlayerNames.Skeleton(PlayerNames.Key(a.Name)))).ToList();
            await store.SetNameSkeletonsAsync(keys, ct);
            done += keys.Count;
        }
    }
}

/*
 * Checks whether any player has finished a non-daily game with a given mode and seed.
 */
using Tessera.Rules.Modes;

namespace Tessera.Online.Storage.Postgres;

public sealed partial class PostgresGameStore
{
    /// <summary>
    /// The seed's bits are stored as a signed bigint, so ulong.MaxValue is looked up as -1.
    /// </summary>
    public ValueTask<bool> SeedPlayedAsync(GameMode mode, ulong seed, CancellationToken ct = default) => Query(
        "SELECT 1 FROM games WHERE mode = $1 AND seed = $2 AND finished_at IS NOT NULL AND day IS NULL LIMIT 1", ct,
        r => r.Read(), (short)mode, unchecked((long)seed));
}

/*
 * Tells whether anyone has finished a game outside the daily ones with this mode and seed,
 * comparing the seed in its stored signed form.
 */
using Tessera.Rules.Modes;

namespace Tessera.Online.Storage.Sqlite;

public sealed partial class SqliteGameStore
{
    public ValueTask<bool> SeedPlayedAsync(GameMode mode, ulong seed, CancellationToken ct = default) => Read(s =>
    {
        using var r = s.Query("SELECT 1 FROM games WHERE mode = $mode AND seed = $seed AND finished_at IS NOT NULL AND day IS NULL LIMIT 1",
            ("$mode", (int)mode), ("$seed", unchecked((long)seed)));
        return r.Read();
    });
}

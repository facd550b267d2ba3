/*
 * Times rank and top-50 queries against a SQLite and a PostgreSQL store and returns the results as
 * text. SqliteAsync and PostgresAsync each prepare an empty store, load it from Players and hand
 * it to MeasureAsync, which knows only IGameStore, so both go through the same steps. NearScore
 * repeats the score formula of Players to pick ids without asking the store, so the two must
 * change together.
 */
using System.Diagnostics;
using Npgsql;
using Tessera.Online.Storage;
using Tessera.Online.Storage.Postgres;
using Tessera.Online.Storage.Sqlite;

namespace Tessera.LoadTest;

/// <summary>
/// Fills a store with many players (Classic scores spread over 1 to 200,000) and times a player's rank
/// near the top, in the middle and at the bottom of the board, and the board's top 50.
/// </summary>
public static class RankTiming
{
    /// <summary>
    /// The step 7919 shares no factor with 200,000, so the first 200,000 players get distinct
    /// scores in scattered order (player 1 has 7,920, player 2 has 15,839) and later ones repeat
    /// them. Without the cast to long the product would overflow from player 271,182 on.
    /// </summary>
    public static IEnumerable<(StoredAccount, PlayerProfile)> Players(int count, DateTimeOffset now) =>
        Enumerable.Range(1, count).Select(i => (
            new StoredAccount("r" + i, "Player " + i, "player " + i, "imported", now),
            PlayerProfile.Empty with { ClassicScore = 1 + (int)((long)i * 7919 % 200_000) }));

    /// <summary>The id of the player in <see cref="Players"/> whose score is nearest the given one.</summary>
    private static string NearScore(int score, int count)
    {
        // Only a strictly nearer score replaces best, so a tie keeps the lowest number.
        int best = 1;
        for (int i = 1; i <= count; i++)
            if (Math.Abs(1 + (int)((long)i * 7919 % 200_000) - score) < Math.Abs(1 + (int)((long)best * 7919 % 200_000) - score)) best = i;
        return "r" + best;
    }

    public static async Task<string> MeasureAsync(IGameStore store, int count)
    {
        var lines = new List<string>();
        foreach (var (label, score) in new[] { ("near the top", 199_000), ("in the middle", 100_000), ("at the bottom", 2) })
        {
            var id = NearScore(score, count);
            // This untimed call gets the rank for the label and keeps any first-call cost out of
            // the samples.
            var rank = (await store.StandingAsync(Board.Classic, id))!.Rank;
            var times = new List<double>();
            for (int i = 0; i < 21; i++)
            {
                var t = Stopwatch.GetTimestamp();
                await store.StandingAsync(Board.Classic, id);
                times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            // Once 21 samples are sorted, index 10 is the median; another loop count needs another
            // index.
            times.Sort();
            lines.Add($"  rank {label,-14} (rank {rank,9:N0}): median {times[10],8:F3} ms, max {times[^1],8:F3} ms");
        }
        var top = new List<double>();
        for (int i = 0; i < 21; i++)
        {
            var t = Stopwatch.GetTimestamp();
            await store.TopAsync(Board.Classic, 50);
            top.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        top.Sort();
        lines.Add($"  top 50: median {top[10]:F3} ms");
        return string.Join('\n', lines);
    }

    public static async Task<string> SqliteAsync(string file, int count)
    {
        // SQLite may leave -wal and -shm companions, which belong to the old database and must go
        // with it. File.Delete accepts a file that is missing.
        foreach (var f in new[] { file, file + "-wal", file + "-shm" }) File.Delete(f);
        await using var store = SqliteGameStore.Open(file);
        var clock = Stopwatch.StartNew();
        store.Import(Players(count, DateTimeOffset.UtcNow), DateTimeOffset.UtcNow);
        // The left text is built before MeasureAsync starts, so the load time excludes the
        // measuring.
        return $"SQLite, {count:N0} players (loaded in {clock.Elapsed.TotalSeconds:F0} s):\n" + await MeasureAsync(store, count);
    }

    /// <summary>Loads into a fresh schema of the database, measures, shows the rank query's plan, and drops the schema.</summary>
    public static async Task<string> PostgresAsync(string connectionString, int count)
    {
        var schema = "rank_" + Guid.NewGuid().ToString("N")[..8];
        await Admin(connectionString, $"CREATE SCHEMA {schema}");
        try
        {
            // The search path makes unqualified table names resolve to the new schema.
            var cs = new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema }.ConnectionString;
            await using var store = PostgresGameStore.Open(cs);
            var clock = Stopwatch.StartNew();
            await store.ImportAsync(Players(count, DateTimeOffset.UtcNow), DateTimeOffset.UtcNow);
            var text = $"PostgreSQL, {count:N0} players (loaded in {clock.Elapsed.TotalSeconds:F0} s):\n" + await MeasureAsync(store, count);
            await using var c = new NpgsqlConnection(cs);
            await c.OpenAsync();
            var plan = new List<string>();
            foreach (var sql in new[]
                     {
                         "EXPLAIN (ANALYZE, COSTS OFF) " + PostgresGameStore.BoardQueries(Board.Classic, 2).Rank,
                         "EXPLAIN (ANALYZE, COSTS OFF) " + PostgresGameStore.BoardQueries(Board.Classic, 2).Top,
                     })
            {
                // ANALYZE really executes the query. Both commands share one connection, so each
                // reader must close before the next opens.
                await using var cmd = new NpgsqlCommand(sql, c);
                await using var r = await cmd.ExecuteReaderAsync();
                while (await r.ReadAsync()) plan.Add("    " + r.GetString(0));
            }
            return text + "\n  plans (bottom player's rank, then the top):\n" + string.Join('\n', plan);
        }
        finally
        {
            // Runs on failure too, after the store and connection above are disposed.
            await Admin(connectionString, $"DROP SCHEMA {schema} CASCADE");
        }
    }

    private static async Task Admin(string cs, string sql)
    {
        await using var c = new NpgsqlConnection(cs);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }
}

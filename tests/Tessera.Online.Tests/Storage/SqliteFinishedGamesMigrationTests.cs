/*
 * Builds a database at an older schema version by running the first migrations by hand, fills it
 * with games and ledger rows, and lets SqliteGameStore bring it up to date. Balances and bests
 * must come out the same, follow new games and claims, and survive another opening. Each
 * connection or store is closed before the next one opens the file.
 */
using Microsoft.Data.Sqlite;
using Tessera.Online.Storage;
using Tessera.Online.Storage.Sqlite;
using Tessera.Rules.Modes;

namespace Tessera.Online.Tests.Storage;

/// <summary>A file written before finished games lost their ledger rows and their bests index opens with the same balances and bests.</summary>
public sealed class SqliteFinishedGamesMigrationTests : IDisposable
{
    private const int VersionBefore = 5;
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Balances_and_bests_come_through_the_migration_unchanged_and_go_on_from_there()
    {
        var file = _folder.File("old.db");
        using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            c.Open();
            void Run(string sql)
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = sql;
                cmd.ExecuteNonQuery();
            }
            Run("CREATE TABLE schema_version (version INTEGER NOT NULL); INSERT INTO schema_version VALUES (" + VersionBefore + ")");
            // The first five migrations give the schema that the version row claims, so the store
            // has only the later ones left to apply.
            foreach (var step in SqliteSchema.Migrations.Take(VersionBefore)) Run(step);
            // Player 1 holds 7 - 3 + 2 = 6 diamonds, with bests of 500 in mode 0 and 90 in mode 2.
            // g4 is unfinished and counts for nothing yet.
            Run("""
                INSERT INTO accounts (user_id, name, name_key, password_hash, created_at) VALUES ('1', 'A', 'a', 'x', 0), ('2', 'B', 'b', 'x', 0);
                INSERT INTO games (game_id, user_id, mode, seed, started_at, finished_at, score, diamonds) VALUES
                    ('g1', '1', 0, 11, 0, 1, 500, 7), ('g2', '1', 2, 12, 0, 1, 90, -3), ('g3', '2', 0, 11, 0, 1, 40, 0), ('g4', '1', 0, 13, 0, NULL, 0, 0);
                INSERT INTO diamond_ledger (user_id, at, reason, amount, once_key) VALUES
                    ('1', 1, 'game', 7, NULL), ('1', 1, 'game', -3, NULL), ('1', 1, 'claim', 2, 'claim:x'), ('2', 1, 'opening', 30, 'opening');
                """);
        }

        await using (var store = SqliteGameStore.Open(file))
        {
            Assert.Equal((6L, 30L), (await store.DiamondBalanceAsync("1"), await store.DiamondBalanceAsync("2")));
            Assert.Equal(new VerifiedBests(500, 0, 90), await store.VerifiedBestsAsync("1"));
            // The games alone give 7 - 3 = 4, without the claim's 2. Their ledger rows are gone by
            // now, so the sum cannot come from there.
            Assert.Equal(4L, await store.DiamondsSinceAsync("1", "game", DateTimeOffset.UnixEpoch));
            // The kept balance follows a game and a claim committed after it was read.
            var g4 = (await store.FindGameAsync("g4"))!;
            Assert.True(await store.FinishGameAsync(g4 with { FinishedAt = DateTimeOffset.UnixEpoch, Score = 700, DiamondsChange = 5 }, DateTimeOffset.UnixEpoch));
            Assert.True(await store.AddDiamondsAsync("1", "claim", 1, "claim:y", DateTimeOffset.UnixEpoch));
            Assert.False(await store.AddDiamondsAsync("1", "claim", 1, "claim:y", DateTimeOffset.UnixEpoch));
            // 6 + 5 for the game + 1 for the claim = 12; the repeated claim:y adds nothing. The
            // 700 replaces 500 as the best.
            Assert.Equal((12L, 700), (await store.DiamondBalanceAsync("1"), (await store.VerifiedBestsAsync("1")).Classic));
        }
        // A new store has kept nothing in memory, so the 12 must come from the file.
        await using (var store = SqliteGameStore.Open(file))
            Assert.Equal(12L, await store.DiamondBalanceAsync("1"));
        using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*) FROM diamond_ledger WHERE reason = 'game'";
            Assert.Equal(0L, cmd.ExecuteScalar());
        }
    }
}

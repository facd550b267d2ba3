using Npgsql;
using Tessera.Online.Storage;
using Tessera.Online.Storage.Postgres;

namespace Tessera.Online.Tests.Storage.Postgres;

/// <summary>The store contract on PostgreSQL: each test in a schema of its own, dropped at the end.</summary>
[NeedsPostgres]
public sealed class PostgresGameStoreTests : GameStoreContract, IDisposable
{
    private readonly string _schema = "t_" + Guid.NewGuid().ToString("N");
    private bool _created;

    // The application name is the schema's too, so a test can find its own store's sessions and no one else's.
    private string StoreConnection =>
        new NpgsqlConnectionStringBuilder(TestPostgres.ConnectionString) { SearchPath = _schema, ApplicationName = _schema }.ConnectionString;

    protected override async Task<IGameStore> OpenAsync()
    {
        if (!_created)
        {
            await AdminAsync($"CREATE SCHEMA {_schema}");
            _created = true;
        }
        return GameStores.Open(StoreConnection);
    }

    public void Dispose()
    {
        if (_created) AdminAsync($"DROP SCHEMA {_schema} CASCADE").GetAwaiter().GetResult();
    }

    private static async Task AdminAsync(string sql)
    {
        await using var c = new NpgsqlConnection(TestPostgres.ConnectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    private async Task<List<string>> RowsAsync(string sql)
    {
        await using var c = new NpgsqlConnection(StoreConnection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await using var r = await cmd.ExecuteReaderAsync();
        var rows = new List<string>();
        while (await r.ReadAsync()) rows.Add(Convert.ToString(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture)!);
        return rows;
    }

    [Fact]
    public async Task A_database_from_a_newer_server_is_refused_and_left_as_it_was()
    {
        Assert.IsType<PostgresGameStore>(Store);
        Assert.Equal([PostgresSchema.CurrentVersion.ToString()], await RowsAsync("SELECT version FROM schema_version"));
        await RowsAsync("UPDATE schema_version SET version = 99 RETURNING version");
        var e = Assert.Throws<InvalidOperationException>(() => GameStores.Open(StoreConnection));
        Assert.Contains("newer", e.Message);
        Assert.Equal(["99"], await RowsAsync("SELECT version FROM schema_version"));
        await RowsAsync($"UPDATE schema_version SET version = {PostgresSchema.CurrentVersion} RETURNING version");
    }

    [Fact]
    public async Task Servers_opening_one_empty_database_at_once_migrate_it_once()
    {
        await Store.DisposeAsync();
        await AdminAsync($"DROP SCHEMA {_schema} CASCADE; CREATE SCHEMA {_schema}");
        var stores = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => GameStores.Open(StoreConnection))));
        foreach (var s in stores) await s.DisposeAsync();
        await ReopenAsync();
        Assert.Equal([PostgresSchema.CurrentVersion.ToString()], await RowsAsync("SELECT version FROM schema_version"));
        Assert.True(await Store.CreateAccountAsync(Account("1", "Ada")));
    }

    [Theory]
    [InlineData(Board.Classic, 90000)]
    [InlineData(Board.TimeAttack, 99000)]
    public async Task A_boards_top_walks_the_boards_index_and_a_rank_reads_only_the_counts_key(Board board, int score)
    {
        // Enough players that the planner, choosing freely, prefers the indexes for a player in the top tenth. (Lower
        // down a board this small it may rightly read the table instead; at a million players it counts over the
        // index even at the bottom, in parallel.)
        // Loaded as a bulk import does: round the trigger, then counted at once.
        await RowsAsync(
            """
            ALTER TABLE players DISABLE TRIGGER players_ranks;
            INSERT INTO players (user_id, name, classic_score, classic_at, time_score, time_at)
            SELECT 'u' || i, 'P' || i, (i * 7919) % 100000, now(), (i * 104729) % 100000, now() FROM generate_series(1, 20000) i;
            ALTER TABLE players ENABLE TRIGGER players_ranks;
            """ + PostgresSchema.CountRanks + " RETURNING 1");
        await AdminAsync($"VACUUM ANALYZE {_schema}.players, {_schema}.rank_counts");
        var (top, rank) = PostgresGameStore.BoardQueries(board, score);
        var index = board == Board.Classic ? "players_classic" : "players_time";

        var topPlan = string.Join('\n', await RowsAsync("EXPLAIN " + top));
        Assert.Contains("Index Scan using " + index + " ", topPlan);
        Assert.DoesNotContain("Sort", topPlan);
        var rankPlan = string.Join('\n', await RowsAsync("EXPLAIN " + rank));
        Assert.Contains("rank_counts_pkey", rankPlan);
        Assert.DoesNotContain("Seq Scan", rankPlan);
        Assert.DoesNotContain("players", rankPlan);
    }

    [Fact]
    public async Task Ranks_stay_exact_under_writers_at_once_across_the_whole_range_of_scores()
    {
        const int Players = 120;
        await AddPlayersAsync(Enumerable.Range(0, Players).Select(i => ($"r{i}", 0)).ToArray());
        // Scores in every band of the counts, from 1 to the largest; several writers at once, some on one player.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
        {
            var random = new Random(w);
            for (int k = 0; k < 60; k++)
            {
                int score = random.Next(3) switch { 0 => random.Next(1, 2_000), 1 => random.Next(1, 3_000_000), _ => random.Next(1, int.MaxValue) };
                await Store.SaveProfileAsync($"r{random.Next(Players)}", PlayerProfile.Empty with { ClassicScore = score, TimeAttackScore = score / 2 }, T0);
            }
        })));
        var classic = (await RowsAsync("SELECT classic_score FROM players")).Select(int.Parse).ToList();
        for (int i = 0; i < Players; i++)
        {
            var own = await Store.StandingAsync(Board.Classic, $"r{i}");
            if (own == null) continue;
            Assert.Equal(1 + classic.Count(s => s > own.Score), own.Rank);
        }
        Assert.Equal(await RowsAsync("SELECT count(*) FROM players WHERE time_score > 0"),
            await RowsAsync("SELECT sum(players) FROM rank_counts WHERE board = 2 AND level = 0"));
        Assert.Empty(await RowsAsync("SELECT key FROM rank_counts WHERE players <= 0"));
    }

    [Fact]
    public async Task A_call_after_the_database_dropped_every_connection_is_answered_on_a_fresh_one()
    {
        await AddPlayersAsync(("1", 300));
        // What a database restart does to a pool: every open session ends under the store's feet.
        await AdminAsync($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE application_name = '{_schema}'");
        Assert.Equal(300, (await Store.GetProfileAsync("1"))!.ClassicScore);
        await AdminAsync($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE application_name = '{_schema}'");
        await Store.SaveProfileAsync("1", PlayerProfile.Empty with { ClassicScore = 400 }, T0);
        Assert.Equal(1, (await Store.StandingAsync(Board.Classic, "1"))!.Rank);
    }

    [Fact]
    public async Task A_database_that_stops_taking_writes_makes_the_store_unhealthy_until_a_write_works_again()
    {
        await AddPlayersAsync(("1", 300));
        var health = (IStoreHealthSource)Store;
        Assert.True(health.CheckHealth().Writable);
        // What a standby or a database set read-only answers to a write.
        await RowsAsync(
            """
            CREATE FUNCTION refuse() RETURNS trigger LANGUAGE plpgsql AS $$
            BEGIN RAISE EXCEPTION 'cannot execute UPDATE in a read-only transaction' USING ERRCODE = '25006'; END $$;
            CREATE TRIGGER refuse BEFORE UPDATE ON players FOR EACH ROW EXECUTE FUNCTION refuse();
            CREATE TRIGGER refuse BEFORE UPDATE ON schema_version FOR EACH ROW EXECUTE FUNCTION refuse();
            SELECT 1
            """);
        await Assert.ThrowsAsync<StoreUnavailableException>(() => Store.SaveProfileAsync("1", PlayerProfile.Empty with { ClassicScore = 400 }, T0).AsTask());
        Assert.False(health.CheckHealth().Writable);
        Assert.Contains("read-only", health.CheckHealth().Problem);
        Assert.Equal(300, (await Store.GetProfileAsync("1"))!.ClassicScore);
        Assert.False(health.CheckHealth().Writable); // reads that work say nothing about writes

        await RowsAsync("DROP TRIGGER refuse ON players; DROP TRIGGER refuse ON schema_version; SELECT 1");
        await Store.SaveProfileAsync("1", PlayerProfile.Empty with { ClassicScore = 400 }, T0);
        Assert.True(health.CheckHealth().Writable);
    }

    [Theory]
    [InlineData("Host=db.example;Database=tessera;Username=app;Password=s3cret", "Host=db.example;Database=tessera;Username=app")]
    [InlineData("postgres://app:s3cret@db.example:6543/tessera?sslmode=require", "Host=db.example;Port=6543;Username=app;Database=tessera;SSL Mode=Require")]
    public void A_connection_setting_is_shown_without_its_password(string setting, string shown)
    {
        Assert.True(PostgresGameStore.IsConnectionString(setting));
        Assert.Equal(shown, GameStores.Describe(setting));
        Assert.False(PostgresGameStore.IsConnectionString("/var/lib/tessera/game.db"));
    }
}

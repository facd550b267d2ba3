/*
 * Runs the shared GameStoreContract tests against SqliteGameStore on a file in a temp folder, and
 * adds checks of SQLite's own matters: journal mode, schema version, index use and the files that
 * must be refused. The base class holds the store that OpenAsync gives it, and the tests here look
 * at the same file through connections of their own.
 */
using Microsoft.Data.Sqlite;
using Tessera.Online.Storage;
using Tessera.Online.Storage.Sqlite;

namespace Tessera.Online.Tests.Storage;

public sealed class SqliteGameStoreTests : GameStoreContract, IDisposable
{
    private readonly TempFolder _folder = new();

    private string DatabaseFile => _folder.File("game.db");

    protected override Task<IGameStore> OpenAsync() => Task.FromResult<IGameStore>(SqliteGameStore.Open(DatabaseFile));

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Reads one value over a separate connection, unpooled so that disposing it lets go of the
    /// file. A result that is not an integer, such as text or NULL, comes back as -1.
    /// </summary>
    private long Pragma(string sql)
    {
        using var c = new SqliteConnection($"Data Source={DatabaseFile};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar() is long v ? v : -1;
    }

    [Fact]
    public void The_file_is_in_wal_mode_at_the_current_schema_version()
    {
        using var c = new SqliteConnection($"Data Source={DatabaseFile};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        // WAL mode is recorded in the file itself, so this connection sees it without having set
        // it.
        Assert.Equal("wal", cmd.ExecuteScalar());
        Assert.Equal(SqliteSchema.CurrentVersion, Pragma("SELECT version FROM schema_version"));
    }

    [Fact]
    public async Task A_database_from_a_newer_server_is_refused_and_left_as_it_was()
    {
        // The store is closed first, because a file still in use is refused with an IOException
        // before the version could matter.
        await Store.DisposeAsync();
        using (var c = new SqliteConnection($"Data Source={DatabaseFile};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE schema_version SET version = 99";
            cmd.ExecuteNonQuery();
        }
        var e = Assert.Throws<InvalidOperationException>(() => SqliteGameStore.Open(DatabaseFile));
        Assert.Contains("newer", e.Message);
        // Still 99: the refused opening did not write its own version over the newer one.
        Assert.Equal(99, Pragma("SELECT version FROM schema_version"));
        // The base class closes the store at the end; give it an open one.
        using (var c = new SqliteConnection($"Data Source={DatabaseFile};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"UPDATE schema_version SET version = {SqliteSchema.CurrentVersion}";
            cmd.ExecuteNonQuery();
        }
        await ReopenAsync();
    }

    [Theory]
    [InlineData("SELECT * FROM players WHERE classic_score > 0 ORDER BY classic_score DESC, classic_at, user_id LIMIT 50")]
    [InlineData("SELECT * FROM players WHERE time_score > 0 ORDER BY time_score DESC, time_at, user_id LIMIT 50")]
    public void The_top_of_a_board_is_read_from_its_index_without_sorting(string query)
    {
        using var c = new SqliteConnection($"Data Source={DatabaseFile};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "EXPLAIN QUERY PLAN " + query;
        using var r = cmd.ExecuteReader();
        var plan = new List<string>();
        while (r.Read()) plan.Add(r.GetString(3));
        // SQLite names a separate sorting step TEMP B-TREE in the plan's detail column. Without
        // one, the index must supply the whole order, the ties by time and user id included, and
        // LIMIT can stop after 50 rows.
        Assert.Contains(plan, p => p.Contains("USING INDEX players_"));
        Assert.DoesNotContain(plan, p => p.Contains("TEMP B-TREE"));
    }

    [Fact]
    public void A_second_store_on_the_same_file_is_refused_while_the_first_is_open()
    {
        var e = Assert.Throws<IOException>(() => SqliteGameStore.Open(DatabaseFile));
        Assert.Contains("in use", e.Message);
    }

    [Fact]
    public async Task A_file_that_is_not_a_database_is_refused_and_kept()
    {
        var other = _folder.File("notes.db");
        await File.WriteAllTextAsync(other, "my notes, not a database");
        // SQLite reads the header only with the first statement, so this fails when the connection
        // is already open, and Open has to close it again on the way out.
        Assert.Throws<SqliteException>(() => SqliteGameStore.Open(other));
        Assert.Equal("my notes, not a database", await File.ReadAllTextAsync(other));
        // Nothing is left holding it: the file can be opened for writing at once.
        await using var again = File.Open(other, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
    }
}

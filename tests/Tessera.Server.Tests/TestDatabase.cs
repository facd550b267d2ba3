using Npgsql;

namespace Tessera.Server.Tests;

/// <summary>
/// The database a live server runs on in a test: a fresh SQLite file by default; with
/// TESSERA_TEST_SERVER_STORE=postgres a fresh schema on the server in TESSERA_TEST_POSTGRES, dropped at the end.
/// </summary>
public sealed class TestDatabase : IDisposable
{
    public const string StoreVariable = "TESSERA_TEST_SERVER_STORE", PostgresVariable = "TESSERA_TEST_POSTGRES";

    private readonly string? _schema;

    /// <summary>The default store of the run: a file in this folder, or a schema when the run is on PostgreSQL.</summary>
    public static TestDatabase In(string folder) =>
        new(Environment.GetEnvironmentVariable(StoreVariable) == "postgres" ? null : Path.Combine(folder, "game.db"));

    private TestDatabase(string? sqliteFile)
    {
        if (sqliteFile != null)
        {
            Setting = sqliteFile;
            return;
        }
        var server = Postgres ?? throw new InvalidOperationException($"a PostgreSQL test database needs {PostgresVariable}, a connection string");
        _schema = "t_" + Guid.NewGuid().ToString("N");
        Admin(server, $"CREATE SCHEMA {_schema}");
        Setting = new NpgsqlConnectionStringBuilder(server) { SearchPath = _schema }.ConnectionString;
    }

    /// <summary>The "database" setting to give the server.</summary>
    public string Setting { get; }

    /// <summary>The configured PostgreSQL server's connection string, or null.</summary>
    public static string? Postgres => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } cs ? cs : null;

    /// <summary>A fresh schema on the configured PostgreSQL server whatever the default store is, for tests that need PostgreSQL.</summary>
    public static TestDatabase OnPostgres() => new((string?)null);

    /// <summary>Drops the schema; call once every server on it has stopped.</summary>
    public void Dispose()
    {
        if (_schema != null && Postgres is { } server) Admin(server, $"DROP SCHEMA IF EXISTS {_schema} CASCADE");
    }

    private static void Admin(string connectionString, string sql)
    {
        using var c = new NpgsqlConnection(connectionString);
        c.Open();
        using var cmd = new NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }
}

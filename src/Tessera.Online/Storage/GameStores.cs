using Tessera.Online.Storage.Postgres;
using Tessera.Online.Storage.Sqlite;

namespace Tessera.Online.Storage;

/// <summary>
/// Opens the store a "database" setting names: a PostgreSQL connection string or URI ("Host=…" or
/// "postgres://…") for a database that several servers share, else a SQLite file path.
/// </summary>
public static class GameStores
{
    /// <summary>
    /// The store, open. Faults of its writes (and their end) go to the log, once per change; without a log, to
    /// standard error. Every store it opens is also an <see cref="IStoreHealthSource"/>.
    /// </summary>
    public static IGameStore Open(string database, Action<string>? log = null)
    {
        if (string.IsNullOrWhiteSpace(database)) throw new ArgumentException("no database is named", nameof(database));
        return PostgresGameStore.IsConnectionString(database)
            ? PostgresGameStore.Open(database, log)
            : SqliteGameStore.Open(database, new SqliteStoreOptions { Log = log });
    }

    /// <summary>The setting as it may be shown or logged: a file path as it is, a connection string without its password.</summary>
    public static string Describe(string database) =>
        PostgresGameStore.IsConnectionString(database) ? PostgresConnection.Describe(database) : database;
}

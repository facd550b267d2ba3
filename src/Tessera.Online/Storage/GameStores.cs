using Tessera.Online.Storage.Sqlite;

namespace Tessera.Online.Storage;

/// <summary>Opens the store a "database" setting names: for now always a SQLite file path.</summary>
public static class GameStores
{
    public static IGameStore Open(string database)
    {
        if (string.IsNullOrWhiteSpace(database)) throw new ArgumentException("no database is named", nameof(database));
        return SqliteGameStore.Open(database);
    }
}

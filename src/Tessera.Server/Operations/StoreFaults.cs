using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tessera.Server.Operations;

/// <summary>
/// Which failures mean "the store cannot take this now" (the disk is full, the file read-only or gone, the
/// database unreachable) rather than a fault in the server: those answer 503 with Retry-After, and a client
/// may try again later. This is the one place that knows them; add a store's own exception type here.
/// </summary>
public static class StoreFaults
{
    // SQLite's primary result codes that say the database cannot be used right now.
    private const int Busy = 5, Locked = 6, ReadOnly = 8, IoError = 10, Full = 13, CantOpen = 14;

    public static bool MeansUnavailable(Exception e) => e switch
    {
        Tessera.Online.Storage.StoreUnavailableException => true, // the store refuses writes while it is unhealthy
        SqliteException s => (s.SqliteErrorCode & 0xFF) is Busy or Locked or ReadOnly or IoError or Full or CantOpen,
        // Connection, resource and shutdown classes, and a read-only transaction (a standby after failover).
        PostgresException p => p.SqlState.StartsWith("08", StringComparison.Ordinal) || p.SqlState.StartsWith("53", StringComparison.Ordinal)
                               || p.SqlState.StartsWith("57P", StringComparison.Ordinal) || p.SqlState == "25006",
        NpgsqlException => true, // no answer from the server at all
        TimeoutException => true,
        _ => e.InnerException is { } inner && MeansUnavailable(inner),
    };
}

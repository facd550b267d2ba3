using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace Tessera.Online.Storage.Sqlite;

/// <summary>The few questions to SQLite itself that Microsoft.Data.Sqlite does not ask.</summary>
internal static class SqliteNative
{
    private const int FileControlHasMoved = 20; // SQLITE_FCNTL_HAS_MOVED
    private static readonly byte[] Main = "main\0"u8.ToArray();
    private static bool _noFileControl;

    /// <summary>Whether a transaction is open on the connection (SQLite ends one by itself after some errors).</summary>
    public static bool InTransaction(SqliteConnection connection) =>
        connection.Handle is { } db && SQLitePCL.raw.sqlite3_get_autocommit(db) == 0;

    /// <summary>
    /// Whether the file the connection has open is no longer the one at its path (deleted, or another file put
    /// in its place): writes would then go where no restart finds them. False where SQLite cannot tell.
    /// </summary>
    public static bool HasMoved(SqliteConnection connection)
    {
        if (_noFileControl || connection.Handle is not { } db || OperatingSystem.IsWindows()) return false;
        try
        {
            int moved = 0;
            return sqlite3_file_control(db.DangerousGetHandle(), Main, FileControlHasMoved, ref moved) == 0 && moved != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noFileControl = true;
            return false;
        }
    }

    [DllImport("e_sqlite3", CallingConvention = CallingConvention.Cdecl)]
    private static extern int sqlite3_file_control(IntPtr db, byte[] name, int op, ref int arg);
}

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

    /// <summary>Called after each commit on the connection with the number of frames now in the write-ahead log.</summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int WalHook(IntPtr arg, IntPtr db, IntPtr name, int frames);

    /// <summary>Sets the connection's commit hook on the log (the caller keeps the delegate alive); false where it cannot be set.</summary>
    public static bool SetWalHook(SqliteConnection connection, WalHook hook)
    {
        if (connection.Handle is not { } db) return false;
        try
        {
            sqlite3_wal_hook(db.DangerousGetHandle(), hook, IntPtr.Zero);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("e_sqlite3", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr sqlite3_wal_hook(IntPtr db, WalHook hook, IntPtr arg);

    [DllImport("e_sqlite3", CallingConvention = CallingConvention.Cdecl)]
    private static extern int sqlite3_file_control(IntPtr db, byte[] name, int op, ref int arg);
}

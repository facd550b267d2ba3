using System.Runtime.InteropServices;

namespace Tessera.Online.Storage.Sqlite;

/// <summary>
/// Where a database file really is and who may read it. The file holds password hashes, so it and its
/// companions (-wal, -shm, .lock) are made readable by this user only, in a folder made for this user only.
/// Two paths to one file (a symlink, a symlinked folder) are the same database: the path is resolved first,
/// so that the ownership lock beside it is the same lock whichever path a server was given.
/// </summary>
internal static class DatabaseFile
{
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The path with every symlink on it resolved (the file need not exist yet).</summary>
    public static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows()) return full;
        // Resolve the longest part of the path that exists; the rest (a file still to be made) is appended.
        var missing = new Stack<string>();
        var existing = full;
        while (!File.Exists(existing) && !Directory.Exists(existing) && Path.GetDirectoryName(existing) is { } parent)
        {
            missing.Push(Path.GetFileName(existing));
            existing = parent;
        }
        var real = Resolve(existing) ?? existing;
        while (missing.Count > 0) real = Path.Combine(real, missing.Pop());
        return real;
    }

    /// <summary>Makes the folder (this user only, when it is new) and the file (this user only), tightening a file that was looser.</summary>
    public static void Prepare(string file)
    {
        if (Path.GetDirectoryName(file) is { Length: > 0 } folder && !Directory.Exists(folder))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, OwnerFolder);
        }
        if (OperatingSystem.IsWindows()) return;
        // Made before SQLite opens it, since SQLite gives a new database 0644 and its -wal and -shm the database's mode.
        if (!File.Exists(file))
        {
            using var _ = new FileStream(file, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerFile });
        }
        foreach (var f in new[] { file, file + "-wal", file + "-shm", file + ".lock" }) Tighten(f);
    }

    /// <summary>The ownership lock beside the database: held for as long as the stream is open.</summary>
    public static FileStream Lock(string file)
    {
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerFile;
        try
        {
            var stream = new FileStream(file + ".lock", options);
            Tighten(file + ".lock");
            return stream;
        }
        catch (IOException e)
        {
            throw new IOException($"the database {file} is in use by another server or game ({e.Message})", e);
        }
    }

    private static void Tighten(string file)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(file)) return;
        try
        {
            var mode = File.GetUnixFileMode(file);
            if ((mode & ~OwnerFile) != 0) File.SetUnixFileMode(file, mode & OwnerFile);
        }
        catch (UnauthorizedAccessException)
        {
            // Someone else's file: opening it says what is wrong, if anything is.
        }
    }

    private static string? Resolve(string path)
    {
        IntPtr resolved = realpath(path, IntPtr.Zero);
        if (resolved == IntPtr.Zero) return null;
        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            free(resolved);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    private static extern void free(IntPtr pointer);
}

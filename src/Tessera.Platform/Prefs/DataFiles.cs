namespace Tessera.Platform;

/// <summary>
/// The file operations behind the game's own small files (prefs.json, window.json). Rules: only a regular,
/// non-empty file of bounded size is ever opened for reading, so a FIFO, a device or a huge file can neither
/// hang nor exhaust the game; a file that is set aside keeps its contents under a name no earlier one has.
/// Every disk access goes through a virtual member, so tests can put in the faults a real disk has (a read
/// error, a full disk) even when they run as a user that permission bits do not stop.
/// </summary>
public class DataFiles
{
    public enum Kind { Missing, Folder, Regular, Unusable }

    /// <summary>What is at the path, following links; the length only for a regular file.</summary>
    public virtual (Kind Kind, long Length) Inspect(string path)
    {
        if (Directory.Exists(path)) return (Kind.Folder, 0);
        var info = new FileInfo(path);
        if (!info.Exists && info.LinkTarget == null) return (Kind.Missing, 0);
        var target = info.LinkTarget != null ? info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo : info;
        // FIFOs, sockets and devices report no length, and an empty file has nothing to read either.
        return target is { Exists: true, Length: > 0 } ? (Kind.Regular, target.Length) : (Kind.Unusable, 0);
    }

    /// <summary>The file's bytes, or null when it holds more than <paramref name="maxBytes"/>.</summary>
    public virtual byte[]? Read(string path, int maxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new byte[maxBytes + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        return total > maxBytes ? null : buffer[..total];
    }

    /// <summary>Creates or truncates the file, writes the bytes and flushes them to the disk.</summary>
    public virtual void Write(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>Renames a file over another in one step.</summary>
    public virtual void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public virtual void Delete(string path) => File.Delete(path);

    public virtual void CreateFolder(string path) => Directory.CreateDirectory(path);

    /// <summary>Renames whatever is at the path (a file, a link, a folder) to a free "PATH.corrupt-UTC" name and returns it.</summary>
    public virtual string MoveAside(string path)
    {
        var stamped = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        var aside = stamped;
        // Never overwrite an earlier bad file kept in the same second: it is the player's only copy.
        for (int i = 1; Inspect(aside).Kind != Kind.Missing; i++) aside = $"{stamped}-{i}";
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }

    public static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException;

    /// <summary>
    /// Writes PATH.tmp, flushes it to the disk and renames it over PATH, so a crash never leaves half a file.
    /// A stale temporary file this user may not overwrite is removed, or written beside.
    /// </summary>
    public void WriteReplacing(string path, byte[] bytes)
    {
        var tmp = path + ".tmp";
        if (!TryWrite(tmp, bytes))
        {
            // A stale temporary file this user may not overwrite (read-only, a folder): remove it, or write beside it.
            TryDelete(tmp);
            if (!TryWrite(tmp, bytes))
            {
                tmp = $"{path}.tmp-{Guid.NewGuid():N}";
                try
                {
                    Write(tmp, bytes);
                }
                catch
                {
                    TryDelete(tmp);
                    throw;
                }
            }
        }
        try
        {
            Replace(tmp, path);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    private bool TryWrite(string path, byte[] bytes)
    {
        try
        {
            Write(path, bytes);
            return true;
        }
        catch (Exception e) when (DataFiles.IsFileError(e) && e is not DirectoryNotFoundException)
        {
            return false;
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            if (Inspect(path).Kind != DataFiles.Kind.Missing) Delete(path);
        }
        catch (Exception e) when (DataFiles.IsFileError(e))
        {
            // Left behind; the save goes on without it.
        }
    }
}

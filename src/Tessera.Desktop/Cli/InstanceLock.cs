namespace Tessera.Desktop.Cli;

/// <summary>
/// One copy of the game per data folder. Two copies on one folder would each keep their own idea of the
/// preferences and the saved game and overwrite the other's on exit, so the second one must not start.
/// The lock is an exclusive hold on tessera.lock (an advisory file lock on Linux and macOS, a share lock on
/// Windows): the system lets go of it when the process ends however it ends, so a crash leaves no stale lock.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "tessera.lock";

    // What a hold by another process looks like: Windows' sharing and lock violations, and on Linux and macOS
    // the lock call's "would block" (EWOULDBLOCK, 11 and 35), which .NET passes on as the error's code.
    private static readonly int[] HeldCodes = [unchecked((int)0x80070020), unchecked((int)0x80070021), 11, 35];

    private readonly FileStream _file;

    private InstanceLock(FileStream file) => _file = file;

    public enum Outcome { Taken, HeldElsewhere, Unavailable }

    /// <summary>
    /// Takes the folder's lock. HeldElsewhere: another copy runs on this folder, and nothing was changed.
    /// Unavailable: the lock file cannot be made (a read-only folder); the reason is in <paramref name="problem"/>.
    /// </summary>
    public static Outcome TryTake(string dataDir, out InstanceLock? held, out string? problem)
    {
        held = null;
        problem = null;
        var path = Path.Combine(dataDir, FileName);
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (HeldCodes.Contains(e.HResult))
        {
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
        try
        {
            // Who holds it, for a person looking at the folder; the lock itself is the hold, not this text.
            file.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
            file.Write(pid);
            file.Flush();
        }
        catch (IOException)
        {
            // The hold is what matters; a full disk only loses the note.
        }
        held = new InstanceLock(file);
        return Outcome.Taken;
    }

    public void Dispose() => _file.Dispose();
}

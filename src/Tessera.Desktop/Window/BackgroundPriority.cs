using System.Runtime.InteropServices;

namespace Tessera.Desktop.Window;

/// <summary>
/// Start-up work that runs beside the window's creation (the art, the warm-up) yields the processor to it:
/// the thread that calls <see cref="Lower"/> runs at a lower priority from then on. .NET's own thread
/// priorities do nothing on Linux, so there the thread's nice value is raised, which needs no privilege.
/// </summary>
public static partial class BackgroundPriority
{
    /// <summary>The nice value taken: the window's thread wins any core both want, the work still runs on idle ones.</summary>
    public const int Nice = 10;

    public static void Lower()
    {
        if (!OperatingSystem.IsLinux())
        {
            try
            {
                Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
            }
            catch (ThreadStateException)
            {
                // a thread ending already
            }
            return;
        }
        try
        {
            // On Linux a nice value belongs to the thread whose id is given, not to the whole process.
            _ = SetPriority(PriorityProcess, GetThreadId(), Nice);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc: the thread keeps its priority
        }
    }

    private const int PriorityProcess = 0;

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int priority);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();
}

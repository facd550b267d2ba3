using System.Runtime;
using System.Runtime.InteropServices;

namespace Tessera.Desktop.Window;

/// <summary>
/// What keeps the window's process small. Mesa's software renderer starts one drawing thread per core, each
/// with its own buffers, for a picture that a few threads draw just as fast; and the start-up work (art,
/// sound, the scene) leaves a heap that is mostly garbage once the first frame is up.
/// </summary>
public static partial class MemoryDiet
{
    /// <summary>Drawing threads of the software renderer, unless the player's environment says otherwise.</summary>
    public const int SoftwareRendererThreads = 4;

    /// <summary>Before the window opens: the software renderer reads its thread count when the context is made.</summary>
    public static void BeforeWindow()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("LP_NUM_THREADS") != null) return;
        int threads = Math.Min(SoftwareRendererThreads, Environment.ProcessorCount);
        // The native environment, not .NET's copy of it: Mesa reads it with getenv.
        try
        {
            SetEnv("LP_NUM_THREADS", threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc: the renderer keeps its own default
        }
    }

    /// <summary>
    /// Once the game is up: a compacting collection hands the start-up garbage back to the system, and so does
    /// the C library for what the image and font loading freed (it keeps freed memory for reuse otherwise).
    /// </summary>
    public static void AfterStartUp()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc: nothing to hand back this way
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}

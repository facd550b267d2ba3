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

    /// <summary>
    /// Largest block the C library hands out from its heaps; larger ones are mapped on their own and go back to
    /// the system when freed. Its own default starts here too, but rises to the largest block freed so far: after
    /// one window-sized buffer is freed, every later block up to that size stays in a heap, and a heap keeps up to
    /// twice that much free memory before it gives any back.
    /// </summary>
    public const int MapThreshold = 128 * 1024;

    /// <summary>
    /// Heaps of the C library shared by all threads. It makes one per thread that meets a busy one, up to eight
    /// per core, and each keeps what its thread freed; the drawing threads, the database and the start-up
    /// threads allocate little, and rarely at once.
    /// </summary>
    public const int Heaps = 2;

    private const int MallocTrimThreshold = -1, MallocMapThreshold = -3, MallocArenaMax = -8;

    /// <summary>
    /// Before the window opens: the software renderer reads its thread count when the context is made, and the
    /// C library's heaps are set before the window's libraries start allocating.
    /// </summary>
    public static void BeforeWindow()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") != null) return;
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
    private static volatile bool _collectionDue;

    /// <summary>
    /// Once the warm-up's throwaway game is over (it runs on past the start-up, on a thread of its own): its
    /// scenes, boards and turns are garbage, a few megabytes that the next collection would only reach by
    /// chance. They are handed back between two frames on the window's thread (<see cref="BetweenFrames"/>),
    /// not on the warm-up's, which runs at a lower priority and would hold the frame up as long as it takes.
    /// </summary>
    public static void AfterWarmUp() => _collectionDue = true;

    /// <summary>Between two frames, on the window's thread: a collection asked for since, if any.</summary>
    public static void BetweenFrames()
    {
        if (_collectionDue) AfterStartUp();
    }

    public static void AfterStartUp()
    {
        _collectionDue = false;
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

    /// <summary>
    /// As the program starts, before its first threads: a heap made for a thread stays its heap.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void TuneHeaps()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // A fixed threshold also fixes the trimming threshold (twice it), which stops rising with it.
            MallOpt(MallocMapThreshold, MapThreshold);
            MallOpt(MallocTrimThreshold, 2 * MapThreshold);
            MallOpt(MallocArenaMax, Heaps);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc: its allocator has its own ways
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}

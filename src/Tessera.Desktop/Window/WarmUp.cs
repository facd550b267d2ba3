using Tessera.Game;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Desktop.Window;

/// <summary>
/// While the window opens (a fifth of a second in which the main thread only waits for the window system), a
/// thread of its own runs the main menu's first frames, then a board's, then turns on a Classic board, on a throwaway headless host: in memory, with stand-in
/// services, touching no file. The game's code that the first frames run is then compiled already, so the
/// real first frames do not wait for the compiler. Its preferences go to a file in a folder of its own in the
/// temporary folder, removed afterwards, so that the first save of the real run is compiled too. Nothing it
/// does can reach the real run; if it fails, the real run only compiles that code itself.
/// </summary>
public static class WarmUp
{
    private const int Frames = 3;

    // Turns played on a Classic board afterwards, in rounds with pauses between them: the runtime counts a
    // method's calls only once 0.1 s pass without new compiling, and optimises it after 30 counted calls (in
    // two stages, the first measuring it), so the player's first drops run optimised code.
    public const int Turns = 35;
    public const int Rounds = 3;

    public static void Start()
    {
        // TESSERA_WARM_UP_TURNS sets the turns (0: none), to measure a launch with and without them side by side.
        int turns = int.TryParse(Environment.GetEnvironmentVariable("TESSERA_WARM_UP_TURNS"), out var t) && t is >= 0 and <= 1000 ? t : Turns;
        var thread = new Thread(() => Run(turns, Rounds)) { IsBackground = true, Name = "Tessera warm-up" };
        thread.Start();
    }

    /// <summary>
    /// Waits until the runtime has compiled nothing for a while (at most <see cref="MostWait"/>). The runtime
    /// counts calls only once 0.1 s pass without a method compiled for the first time; a method called often
    /// enough is then only queued for its optimised compile, behind every other one start-up queued, and a
    /// precompiled method goes through an instrumented compile first. A round played before all that is done
    /// counts its calls on code about to be replaced, or not at all, and the next stage would start only in
    /// the player's own first game.
    /// </summary>
    private static void WaitForQuietCompiler()
    {
        long waited = 0, last = System.Runtime.JitInfo.GetCompiledMethodCount();
        int quiet = 0;
        while (quiet < QuietPolls && waited < MostWait.TotalMilliseconds)
        {
            Thread.Sleep(PollMs);
            waited += PollMs;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now == last ? quiet + 1 : 0;
            last = now;
        }
    }

    private const int PollMs = 20;
    private const int QuietPolls = 6; // 0.12 s: longer than the runtime's wait before it counts calls
    private static readonly TimeSpan MostWait = TimeSpan.FromSeconds(2);

    /// <summary>The warm-up itself, on the calling thread (start-up runs it on a thread of its own; a probe measures it).</summary>
    public static void Run(int turns, int rounds)
    {
        // The window's creation comes first; this only fills cores it leaves idle.
        BackgroundPriority.Lower();
        string? folder = null;
        try
        {
            folder = Directory.CreateTempSubdirectory("tessera-warm-up-").FullName;
            var host = new HeadlessHost(new JsonFilePreferenceStorage(folder, new ListLog()));
            TesseraGame.Install(host.Runtime);
            host.Frames(Frames);
            // Then a board, the next screen most players open, so that opening it does not wait either.
            host.Runtime.LoadScene(Tessera.Game.Shell.SceneNames.Gameplay);
            host.Frames(Frames);
            // Each round after a pause: the first lets the window's first frames go before the turns compete
            // for the processor, and each lets the runtime start counting calls again.
            for (int round = 0; round < rounds && turns > 0; round++)
            {
                Thread.Sleep(200);
                WaitForQuietCompiler();
                Tessera.Game.Board.Control.TurnRehearsal.Play(host, turns);
            }
        }
        catch (Exception)
        {
            // Only a head start: whatever went wrong here, the real run meets (and reports) on its own.
        }
        finally
        {
            try
            {
                if (folder != null) Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a leftover in the temporary folder, which the system clears
            }
        }
        MemoryDiet.AfterWarmUp();
    }
}

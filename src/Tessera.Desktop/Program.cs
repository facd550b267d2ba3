using Tessera.Desktop.Cli;
using Tessera.Desktop.Diagnostics;
using Tessera.Desktop.Window;
using Tessera.Platform;

namespace Tessera.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartMarks.Mark("main");
        // What a window's launch needs besides the window starts first, to run while the window opens.
        var head = HeadStart.For(args);
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"Tessera: {parsed.Error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return CommandLine.ExitUsage;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }

        // The script is read before anything is written, so a mistyped name leaves no trace.
        IReadOnlyList<string>? script = null;
        if (options.Script != null)
        {
            if (ScriptSource.Read(options.Script, out var lines) is { } error)
            {
                Console.Error.WriteLine($"Tessera: {error}");
                return CommandLine.ExitUsage;
            }
            script = lines;
        }
        if (options.Replay != null)
        {
            if (ReplayLaunch.Script(options.Replay, options.Headless, out var lines) is { } error)
            {
                Console.Error.WriteLine($"Tessera: {error}");
                return CommandLine.ExitUsage;
            }
            script = lines;
        }

        StartMarks.Mark("parsed");
        var dataDir = options.DataDir ?? DataFolder.Default();
        try
        {
            dataDir = Path.GetFullPath(dataDir);
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Tessera: cannot use the data folder \"{dataDir}\": {e.Message}");
            return CommandLine.ExitUsage;
        }

        // Before anything in the folder is read or written: a second copy must leave every file as it is.
        var locked = InstanceLock.TryTake(dataDir, out var instance, out var lockProblem);
        if (locked == InstanceLock.Outcome.HeldElsewhere)
            return AlreadyRunning(dataDir, options.Headless, head);
        using var _ = instance;
        StartMarks.Mark("locked");

        using var log = new DesktopLog(dataDir);
        StartMarks.Mark("log open");
        if (locked == InstanceLock.Outcome.Unavailable)
            log.Warn($"The data folder cannot be locked ({lockProblem}); another copy of the game on it would not be noticed.");
        // Seeded from the clock unless asked; logged so that any run can be repeated with --seed.
        var seed = options.Seed ?? (ulong)DateTime.UtcNow.Ticks;
        log.Info($"Tessera starting: data folder {dataDir}, seed {seed}");
        StartMarks.Mark("logged");

        if (options.Headless) return HeadlessRun.Run(dataDir, seed, log, script!, options.Server);
        return GameWindow.Run(new GameWindow.Settings(dataDir, seed, options.Size, script, options.Server) { Stats = options.Stats, Msaa = options.Msaa }, log, head);
    }

    public const int ExitAlreadyRunning = 3;

    /// <summary>
    /// Says why this copy stops, where the player will see it, and touches nothing of the running copy's: its
    /// log only gains one line (never rotated from here).
    /// </summary>
    private static int AlreadyRunning(string dataDir, bool headless, HeadStart? head)
    {
        using (var log = new DesktopLog(dataDir, rotate: false))
            log.Error($"{AlreadyRunningNotice.Message} Another copy is using the data folder {dataDir}; this one exits without changing anything.");
        if (!headless) AlreadyRunningNotice.Show(new DesktopLog(null), head);
        return ExitAlreadyRunning;
    }
}

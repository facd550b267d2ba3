using Tessera.Desktop.Cli;
using Tessera.Desktop.Diagnostics;
using Tessera.Desktop.Window;
using Tessera.Platform;

namespace Tessera.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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

        using var log = new DesktopLog(dataDir);
        // Seeded from the clock unless asked; logged so that any run can be repeated with --seed.
        var seed = options.Seed ?? (ulong)DateTime.UtcNow.Ticks;
        log.Info($"Tessera starting: data folder {dataDir}, seed {seed}");

        if (options.Headless) return HeadlessRun.Run(dataDir, seed, log, script!, options.Server);
        return GameWindow.Run(new GameWindow.Settings(dataDir, seed, options.Size, script, options.Server) { Stats = options.Stats, Msaa = options.Msaa }, log);
    }
}

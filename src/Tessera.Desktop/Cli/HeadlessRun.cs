using Tessera.Game;
using Tessera.Game.Scripting;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Desktop.Cli;

/// <summary>A script run without a window: exact 1/60 s frames, the real preference file and event log.</summary>
public static class HeadlessRun
{
    public static int Run(string dataDir, ulong seed, ILog log, IReadOnlyList<string> script)
    {
        var host = new HeadlessHost(new JsonFilePreferenceStorage(dataDir, log), seed, log, new JsonLinesAnalytics(dataDir, log),
            savedGames: new SavedGameFile(dataDir, log));
        TesseraGame.Install(host.Runtime);
        var runner = new ScriptRunner(host, Console.Out);
        runner.RunUntilSceneStarted();
        int code = runner.Run(script, Console.Error);
        // What the last commands wrote has had no frame end to save it yet.
        host.Runtime.Prefs.SaveIfDirty();
        Console.Out.Flush();
        return code;
    }
}

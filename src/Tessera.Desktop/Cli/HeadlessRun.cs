using Tessera.Desktop.Online;
using Tessera.Game;
using Tessera.Game.Online.Games;
using Tessera.Game.Scripting;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Desktop.Cli;

/// <summary>
/// A script run without a window: exact 1/60 s frames, the real preference file and event log, and the game
/// server in this process on the data folder's online.db (or the one a script's "server URL" names).
/// </summary>
public static class HeadlessRun
{
    public static int Run(string dataDir, ulong seed, ILog log, IReadOnlyList<string> script, Uri? server = null)
    {
        var (host, online) = Start(dataDir, seed, log, server);
        try
        {
            var runner = new ScriptRunner(host, Console.Out);
            runner.RunUntilSceneStarted();
            int code = runner.Run(script, Console.Error);
            // What the last commands wrote has had no frame end to save it yet.
            host.Runtime.Prefs.SaveIfDirty();
            Console.Out.Flush();
            return code;
        }
        finally
        {
            online.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        }
    }

    /// <summary>The game installed on a headless host with the online services of a real run; the caller disposes them.</summary>
    public static (HeadlessHost Host, SwitchableOnline Online) Start(string dataDir, ulong seed, ILog log, Uri? server)
    {
        HeadlessHost host = null!;
        var online = new SwitchableOnline(server, dataDir, log, () => host.Runtime,
            endpoint => GameSettings.Use(host.Runtime, GameSettings.Of(host.Runtime) with { ServerUrl = endpoint }));
        online.CheckNetworkAsync().Wait(TimeSpan.FromSeconds(6));
        host = new HeadlessHost(new JsonFilePreferenceStorage(dataDir, log), seed, log, new JsonLinesAnalytics(dataDir, log),
            online: new HeadlessHost.OnlineParts(online, online, online, online), savedGames: new SavedGameFile(dataDir, log),
            history: new Tessera.Game.History.GameHistoryFile(dataDir, log));
        // The network is on, as on a player's machine; "network off" still takes it away.
        host.Network.HasNetwork = true;
        GameSettings.Use(host.Runtime, GameSettings.Of(host.Runtime) with { ServerUrl = online.Endpoint });
        GameSends.UseFolder(host.Runtime, dataDir);
        TesseraGame.Install(host.Runtime);
        return (host, online);
    }
}

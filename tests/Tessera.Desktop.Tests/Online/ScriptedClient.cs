using Tessera.Desktop.Cli;
using Tessera.Desktop.Online;
using Tessera.Game.Scripting;
using Tessera.Platform.Headless;

namespace Tessera.Desktop.Tests.Online;

/// <summary>One game as a headless script run sees it (its own data folder, real online services), driven a script at a time.</summary>
public sealed class ScriptedClient : IAsyncDisposable
{
    private readonly StringWriter _out = new();
    private readonly ScriptRunner _runner;
    private readonly SwitchableOnline _online;

    /// <param name="server">The game server of the launch (as <c>--server</c>); null for the in-process one.</param>
    public ScriptedClient(string dataDir, ulong seed, Uri? server = null)
    {
        Directory.CreateDirectory(dataDir);
        (Host, _online) = HeadlessRun.Start(dataDir, seed, new ListLog(), server);
        _runner = new ScriptRunner(Host, _out);
        _runner.RunUntilSceneStarted();
    }

    public HeadlessHost Host { get; }

    /// <summary>Runs the lines and answers what they printed; a script error fails the test.</summary>
    public List<string> Run(string script)
    {
        var err = new StringWriter();
        int start = _out.ToString().Length;
        int code = _runner.Run(script.Split('\n'), err);
        Assert.True(code == 0, err.ToString());
        return _out.ToString()[start..].Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
    }

    public async ValueTask DisposeAsync() => await _online.DisposeAsync();
}

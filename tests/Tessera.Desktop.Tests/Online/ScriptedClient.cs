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

    /// <summary>
    /// Drops the dealt pieces (no set-up: the game is exactly its record) until none fits and the revive offer
    /// is open; the drops are scattered over the board, so the game ends soon. Answers the game's score.
    /// </summary>
    public int PlayUntilNothingFits(int maxDrops = 500)
    {
        var session = Tessera.Game.Session.GameSession.Of(Host.Runtime);
        for (int drop = 0; drop < maxDrops; drop++)
        {
            var game = session.Game ?? throw new InvalidOperationException("no game on the board");
            if (game.OfferOpen || game.IsOver) return game.Score;
            var move = Scattered(game) ?? throw new InvalidOperationException("nothing fits, yet no offer is open");
            Run($"drag {move.Slot} {move.Anchor}\nstep 0.3");
        }
        throw new InvalidOperationException($"the game did not end in {maxDrops} drops");
    }

    private static Tessera.Rules.Play.Move? Scattered(Tessera.Rules.Play.Game game)
    {
        for (int i = 0; i < 100; i++)
            for (int slot = 1; slot <= 3; slot++)
            {
                var move = new Tessera.Rules.Play.Move(slot, i * 37 % 100);
                if (game.Judge(move) == Tessera.Rules.Play.Refusal.None) return move;
            }
        return null;
    }

    public async ValueTask DisposeAsync() => await _online.DisposeAsync();
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessera.Game;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Scripting;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Bench;

/// <summary>A Classic game on the headless host, opened as a launch opens it.</summary>
internal sealed class BenchGame
{
    public readonly HeadlessHost Host = new();
    public readonly ScriptRunner Script;

    public BenchGame()
    {
        // A player past the first game: no tutorial redirect.
        Host.Runtime.Prefs.Set(Keys.FirstGamePlayed, 1);
        TesseraGame.Install(Host.Runtime);
        // The launch opens the main menu; a Classic game is one choice away.
        GameLoader.OpenMode(Host.Runtime, GameModes.Classic);
        for (int i = 0; i < 20 && Host.Runtime.CurrentScene != SceneNames.Gameplay; i++) Host.Frame();
        Host.Frame();
        if (Host.Runtime.CurrentScene != SceneNames.Gameplay)
            throw new InvalidOperationException($"expected a Classic board, got \"{Host.Runtime.CurrentScene}\"");
        Script = new ScriptRunner(Host, TextWriter.Null);
    }

    public Runtime Rt => Host.Runtime;
    public BoardController Controller => Rt.Find("GameController")!.GetBehaviour<BoardController>()!;
    public void Run(params string[] lines) { foreach (var l in lines) Script.Execute(l); }
}

using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Modes.Revive;
using Tessera.Game.Scenes;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Game.Shell.InGame;
using Tessera.Platform;

namespace Tessera.Game.Modes.Classic;

/// <summary>
/// The Classic board: the top bar (score, mode and best, diamonds) with the in-game bar, the 10 × 10 board of
/// cells "X0" to "X99" (row 0 at the bottom), the tray under it, and the controllers.
/// </summary>
public sealed class GameplayScene : ISceneBuilder
{
    public string Name => SceneNames.Gameplay;

    private readonly GameSession _session;

    public GameplayScene(GameSession session) => _session = session;

    public void Build(Runtime rt)
    {
        var scene = BoardSceneLayout.Build(rt, _session);
        BoardSceneLayout.ModeTitle(scene, Modes.GameMode.Classic.Title);
        BoardSceneLayout.AddController(rt, scene, new ClassicPolicy());
    }
}

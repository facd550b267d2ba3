using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Modes;
using Tessera.Game.Modes.Revive;
using Tessera.Game.Shell;
using Tessera.Game.Shell.InGame;
using Tessera.Platform;

namespace Tessera.Game.Scenes;

/// <summary>
/// The Classic board: the top bar (score, mode and best, diamonds) with the in-game bar, the 10 × 10 board of
/// cells "X0" to "X99" (row 0 at the bottom), the tray under it, and the controllers.
/// </summary>
public sealed class GameplayScene : ISceneBuilder
{
    public string Name => SceneNames.Gameplay;

    /// <summary>
    /// Refill order: the first 18 kinds are always drawn. The last nine are withheld below 1000 points and
    /// the last five of those below 2000 too, so a new game starts with easy shapes: the 4- and 5-long bars
    /// come once the player has 1000 points (they fit in any single empty line), and the 3 × 3 shapes (the
    /// large corners and the square), which need a whole empty 3 × 3 area, only from 2000.
    /// </summary>
    public static readonly string[] RefillOrder =
    {
        "I1", "I21", "I22", "I31", "I32", "Ag21", "Ag22", "Ag23", "Ag24", "Sq4", "T1", "T2", "T3", "T4",
        "Z1", "Z2", "Z3", "Z4",
        "I41", "I42", "I51", "I52",
        "Ag31", "Ag32", "Ag33", "Ag34", "Sq9",
    };

    /// <summary>The first deal draws every kind once, whatever the score.</summary>
    public static IEnumerable<string> FirstDealOrder => PieceCatalog.Names;

    private readonly GameSession _session;

    public GameplayScene(GameSession session) => _session = session;

    public void Build(Runtime rt)
    {
        var scene = BoardSceneLayout.Build(rt, _session);
        BoardSceneLayout.ModeTitle(scene, Modes.GameMode.Classic.Title);
        BoardSceneLayout.AddController(rt, scene, new ClassicPolicy());
    }
}

/*
 * Builds the Survival scene from the shared board layout, then adds the mode's title, bomb labels
 * and a controller driven by SurvivalPolicy, which later writes the countdowns into those labels.
 */
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Scenes;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Modes.Survival;

/// <summary>The Survival board: the Classic layout with a bomb label "TextX" + n over every cell.</summary>
public sealed class GameplaySurvivalScene : ISceneBuilder
{
    private readonly GameSession _session;

    public GameplaySurvivalScene(GameSession session) => _session = session;

    public string Name => SceneNames.GameplaySurvival;

    public void Build(Runtime rt)
    {
        var scene = BoardSceneLayout.Build(rt, _session);
        BoardSceneLayout.ModeTitle(scene, GameMode.Survival.Title);
        // Each label takes its number from its cell's name, so a name without digits after its
        // first character would throw here.
        scene.View.UseBombLabels(Bombs.AddLabels(rt, scene.Board.Children.ToArray()));
        BoardSceneLayout.AddController(rt, scene, new SurvivalPolicy());
    }
}

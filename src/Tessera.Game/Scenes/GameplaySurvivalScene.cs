using Tessera.Game.Modes.Survival;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Scenes;

/// <summary>The Survival board: the Classic layout with a bomb label "TextX" + n over every cell.</summary>
public sealed class GameplaySurvivalScene : ISceneBuilder
{
    public string Name => SceneNames.GameplaySurvival;

    public void Build(Runtime rt)
    {
        var scene = BoardSceneLayout.Build(rt);
        BoardSceneLayout.ModeTitle(scene, "SURVIVAL");
        Bombs.AddLabels(rt, scene.Board.Children.ToArray());
        BoardSceneLayout.AddController(rt, scene, new DragPrefabsSurvival());
    }
}

using Tessera.Game.Board;
using Tessera.Game.Modes.Revive;
using Tessera.Game.Modes.Survival;
using Tessera.Game.Shell;
using Tessera.Game.Shell.InGame;
using Tessera.Platform;

namespace Tessera.Game.Scenes;

/// <summary>The Survival board: the Classic layout with a bomb label "TextX" + n over every cell.</summary>
public sealed class GameplaySurvivalScene : ISceneBuilder
{
    public string Name => SceneNames.GameplaySurvival;

    public void Build(Runtime rt)
    {
        SoundManager.AddTo(rt);
        var canvas = BoardSceneLayout.Canvas(rt);
        BoardSceneLayout.TopBar(rt, canvas, toggles: false);
        var board = BoardSceneLayout.Board(rt, canvas);
        Bombs.AddLabels(rt, board.Children.ToArray());
        var tray = BoardSceneLayout.TrayParent(rt, canvas);

        BoardTemplates.RegisterPieces(rt);
        var textBlock = rt.RegisterTemplate(BoardTemplates.TextBlock());
        InGameBar.AddTo(rt, canvas);
        var rivive = RevivePanel.Register(rt);

        tray.AddBehaviour(new AddRandomItem
        {
            parentPanel = tray,
            listObj = BoardTemplates.Templates(rt, GameplayScene.FirstDealOrder),
        });

        rt.Create("GameController").AddBehaviour(new DragPrefabsSurvival
        {
            listObj = BoardTemplates.Templates(rt, GameplayScene.RefillOrder),
            TextBlock = textBlock,
            Rivivepanel = rivive,
            parentTransform = canvas,
        });
    }
}

using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Shell;
using Tessera.Game.Shell.InGame;
using Tessera.Platform;

namespace Tessera.Game.Modes.Revive;

/// <summary>
/// The revive panel template of a board scene: the board's panel with the countdown "Countdown" and the price
/// "RiviveDiamond", plus the three controls: the diamond revive "BtnReviveDiamond", the video revive
/// "ViewAdsBtn" and the decline "BtnSkipRevive". Its shop for too few diamonds is the revive shop "Shop1".
/// </summary>
public static class RevivePanel
{
    public const string CloneName = "Rivivepanel(Clone)";

    /// <summary>Registers the template in the scene being built; call after the in-game bar is in.</summary>
    public static SceneObject Register(Runtime rt, BoardView view)
    {
        var shop1 = rt.Template("Shop1") ?? rt.RegisterTemplate(InGameBar.ShopTemplate("Shop1", revive: true));
        return rt.RegisterTemplate(Build(shop1, view));
    }

    public static SceneObject Build(SceneObject shop1, BoardView view)
    {
        var root = BoardTemplates.RevivePanelTemplate();
        var revive = root.AddBehaviour(new RevivePanelController { View = view, Panel = root, ShopTemplate = shop1 });
        // The panel is modal: a click anywhere else on it goes nowhere, not to the bar or the board's buttons.
        root.Button = new Button();
        root.Button.OnClick(() => { });

        var row = root.FindChild("RiviveCard")!.FindChild("ButtonsRow")!;
        var diamond = Ui.Button(row, "BtnReviveDiamond", new Vector2(-125, 0), new Vector2(230, 100), Sprites.ButtonGreen,
            "REVIVE", Sprites.DiamondIcon);
        diamond.Button!.Bind(revive, r => r.ReviveWithDiamonds());
        var ads = Ui.Button(row, "ViewAdsBtn", new Vector2(125, 0), new Vector2(230, 100), Sprites.ButtonBlue,
            "FREE", Sprites.Video);
        ads.Button!.Bind(revive, r => r.ReviveWithVideo());
        var skip = Ui.Button(row, "BtnSkipRevive", new Vector2(0, -120), new Vector2(280, 76), Sprites.ButtonGrey, "NO THANKS");
        skip.Button!.Bind(revive, r => r.Decline());
        return root;
    }
}

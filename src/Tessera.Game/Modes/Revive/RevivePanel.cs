using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell.InGame;
using Tessera.Platform;

namespace Tessera.Game.Modes.Revive;

/// <summary>
/// The revive panel template, "RivivePanel": the countdown "Countdown", the diamond revive "BtnReviveDiamond"
/// with its price "RiviveDiamond", the video revive "ViewAdsBtn" and the decline "BtnSkipRevive". Its shop for
/// too few diamonds is the revive shop "Shop1", registered with the in-game bar.
/// </summary>
public static class RevivePanel
{
    public const string TemplateName = "RivivePanel";
    public const string CloneName = TemplateName + "(Clone)";

    /// <summary>Registers the template in the scene being built; call after the in-game bar is in.</summary>
    public static SceneObject Register(Runtime rt)
    {
        var shop1 = rt.Template("Shop1") ?? rt.RegisterTemplate(InGameBar.ShopTemplate("Shop1", revive: true));
        return rt.RegisterTemplate(Build(shop1));
    }

    public static SceneObject Build(SceneObject shop1)
    {
        var root = new SceneObject(TemplateName) { LocalPosition = new Vector3(360, 640, 0), Size = new Vector2(720, 1280) };
        var revive = root.AddBehaviour(new ReviveControl { RiviveTransform = root, Shoppanel = shop1 });
        Ui.Backdrop(root, "RiviveShade", new Rgba(0.02f, 0.03f, 0.06f, 0.55f));
        var box = Ui.Plate(root, "RiviveBox", new Vector2(0, 60), new Vector2(560, 720), Sprites.Panel);
        Ui.Label(box, "RiviveTitle", new Vector2(0, 300), "CONTINUE?", 60);
        Ui.Label(box, "Countdown", new Vector2(0, 185), "", 120);

        var diamond = Ui.Plate(box, "BtnReviveDiamond", new Vector2(0, 30), new Vector2(400, 110), Sprites.ButtonGreen);
        diamond.Button = new Button();
        diamond.Button.Bind(revive, r => r.RiviveMethod());
        Ui.Plate(diamond, "BtnReviveDiamondIcon", new Vector2(-120, 0), new Vector2(76, 76), Sprites.DiamondIcon);
        Ui.Label(diamond, "RiviveDiamond", new Vector2(30, 0), "5", 54);

        var ads = Ui.Button(box, "ViewAdsBtn", new Vector2(0, -105), new Vector2(400, 110), Sprites.ButtonBlue, "FREE", Sprites.Video);
        ads.Button!.Bind(revive, r => r.ContinueWithAds());

        var skip = Ui.Button(box, "BtnSkipRevive", new Vector2(0, -245), new Vector2(300, 84), Sprites.ButtonGrey, "NO THANKS");
        skip.Button!.Bind(revive, r => r.SkipCountDown());
        return root;
    }
}

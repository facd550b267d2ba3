using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Platform;

namespace Tessera.Game.Shell.InGame;

/// <summary>
/// Puts the in-game bar into a board scene being built: the "BtnPause" and "BtnShop" buttons in the top bar,
/// the <see cref="ControlGP"/> that serves them, and the templates of the pause menu ("IGMPanel") and the
/// shop ("Shop"). The revive shop ("Shop1") is registered too, for the revive panel.
/// </summary>
public static class InGameBar
{
    public const float BarY = 1210;
    public static readonly Vector2 PausePosition = new(62, BarY);
    public static readonly Vector2 ShopPosition = new(658, BarY);

    public static InGameBarController AddTo(Runtime rt, SceneObject canvas)
    {
        var bar = rt.Create("InGameBar", canvas);
        bar.LocalPosition = Vector3.Zero;
        // First under the canvas, so the bar starts before the tray deals: the first-game redirect must be
        // decided before a game start is counted and logged.
        bar.SetSiblingIndex(0);
        var gp = bar.AddBehaviour(new InGameBarController());

        var pause = Ui.Button(bar, "BtnPause", PausePosition, new Vector2(92, 92), Sprites.ButtonBlue, icon: Sprites.Pause);
        pause.Button!.Bind(gp, g => g.OpenPauseMenu());
        var shop = Ui.Button(bar, "BtnShop", ShopPosition, new Vector2(92, 92), Sprites.ButtonGreen, icon: Sprites.Shop);
        shop.Button!.Bind(gp, g => g.OpenShop());

        gp.PanelParent = canvas;
        gp.PauseMenuTemplate = rt.RegisterTemplate(PauseMenuTemplate());
        gp.ShopTemplate = rt.RegisterTemplate(ShopTemplate("Shop", revive: false));
        rt.RegisterTemplate(ShopTemplate("Shop1", revive: true));
        return gp;
    }

    /// <summary>The pause menu: resume, home, and the music and sound toggles of the bar.</summary>
    public static SceneObject PauseMenuTemplate()
    {
        var root = new SceneObject("IGMPanel") { LocalPosition = new Vector3(360, 640, 0), Size = new Vector2(720, 1280) };
        var igm = root.AddBehaviour(new PauseMenu { Panel = root });
        Ui.Backdrop(root, "IGMShade");
        var box = Ui.Plate(root, "IGMBox", new Vector2(0, 40), new Vector2(560, 600), Sprites.Panel);
        Ui.Label(box, "IGMTitle", new Vector2(0, 220), "PAUSED", 64, Ui.Gold);
        Ui.Button(box, "BtnResume", new Vector2(0, 90), new Vector2(360, 96), Sprites.ButtonGreen, "RESUME")
            .Button!.Bind(igm, c => c.Resume());
        Ui.Button(box, "BtnHome", new Vector2(0, -30), new Vector2(360, 96), Sprites.ButtonOrange, "MAIN MENU")
            .Button!.Bind(igm, c => c.GoHome());
        var music = Ui.Plate(box, "BtnMusic", new Vector2(-90, -180), new Vector2(110, 110), Sprites.MusicOn);
        music.Button = new Button();
        music.Button.Bind(igm, m => m.ToggleMusic());
        igm.MusicToggle = music;
        var sound = Ui.Plate(box, "BtnSound", new Vector2(90, -180), new Vector2(110, 110), Sprites.SoundOn);
        sound.Button = new Button();
        sound.Button.Bind(igm, m => m.ToggleEffects());
        igm.EffectsToggle = sound;
        // The toggles show only their state; the captions say what each one switches.
        Ui.Label(box, "IGMMusicLabel", new Vector2(-90, -262), "MUSIC", 24, Ui.SoftInk);
        Ui.Label(box, "IGMSoundLabel", new Vector2(90, -262), "SOUND", 24, Ui.SoftInk);
        return root;
    }

    /// <summary>A shop: the diamond balance "GemShop", a video for 5 diamonds, and the close button.</summary>
    public static SceneObject ShopTemplate(string name, bool revive)
    {
        var root = new SceneObject(name)
        {
            LocalPosition = new Vector3(360, 640, 0),
            Size = new Vector2(720, 1280),
            LocalScale = new Vector3(0, 0, 1),
        };
        var shop = root.AddBehaviour(new ShopPanel { Panel = root });
        Ui.Backdrop(root, name + "Shade");
        // The revive shop opens over the revive card and covers it exactly, so no part of the card shows below.
        var box = revive
            ? Ui.Plate(root, name + "Box", Vector2.Zero, new Vector2(560, 720), Sprites.Panel)
            : Ui.Plate(root, name + "Box", new Vector2(0, 40), new Vector2(560, 640), Sprites.Panel);
        Ui.Label(box, name + "Title", new Vector2(0, 240), revive ? "NEED DIAMONDS" : "SHOP", 58, Ui.Gold);
        // The balance grows to the right of the diamond, so a long one never runs over it.
        Ui.Plate(box, name + "Diamond", new Vector2(-60, 120), new Vector2(84, 84), Sprites.DiamondIcon);
        shop.Balance = Ui.Label(box, "GemShop", new Vector2(-6, 120), "0", 64, align: TextAlign.Left);
        Ui.Label(box, name + "Offer", new Vector2(0, 10), "Watch a video for 5 diamonds", 30);
        var video = Ui.Button(box, "BtnWatchVideo", new Vector2(0, -90), new Vector2(400, 110), Sprites.ButtonGreen,
            "WATCH  +5", Sprites.Video);
        var ads = video.AddBehaviour(new ShopVideoReward { Balance = shop.Balance });
        video.Button!.Bind(ads, a => a.WatchVideo());
        var close = Ui.Button(box, "BtnCloseShop", new Vector2(0, -230), new Vector2(300, 90), Sprites.ButtonRed, "CLOSE");
        if (revive) close.Button!.Bind(shop, s => s.CloseToRevive());
        else close.Button!.Bind(shop, s => s.Close());
        return root;
    }
}

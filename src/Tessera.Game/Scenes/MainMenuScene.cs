using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Modes;
using Tessera.Game.Online.Account;
using Tessera.Game.Online.Achievements;
using Tessera.Game.Online.Leaderboard;
using Tessera.Game.Shell;
using Tessera.Game.Shell.Ads;
using Tessera.Game.Shell.MainMenu;
using Tessera.Platform;

namespace Tessera.Game.Scenes;

/// <summary>
/// The main menu: the title, one big button per mode and the tutorial, the settings panel with the music and
/// sound toggles, the achievement badge, and the update and no-connection popups. The bottom 100 units stay
/// free for the banner.
/// </summary>
public sealed class MainMenuScene : ISceneBuilder
{
    public string Name => SceneNames.MainMenu;

    public void Build(Runtime rt)
    {
        // The sound manager starts first, so the sound defaults exist when the menu reads them.
        SoundManager.AddTo(rt);
        AdsManager.AddTo(rt);
        AccountSync.AddTo(rt);

        var canvas = rt.Create("Canvas");
        canvas.Size = new Vector2(720, 1280);
        var bg = Ui.Plate(canvas, "MenuBackground", new Vector2(360, 640), new Vector2(720, 1280), null, Ui.Night);
        bg.Image!.Roundness = 0;
        Scatter(canvas);

        var mm = rt.Create("MainMenuClassic").AddBehaviour(new MainMenuController { Canvas = canvas });
        var conn = rt.RegisterTemplate(ConnectionPopup.Template());
        mm.ConnectionPopupTemplate = conn;
        mm.RequiredUpdate = rt.RegisterTemplate(UpdatePopup.Template(required: true, conn));
        mm.OptionalUpdate = rt.RegisterTemplate(UpdatePopup.Template(required: false, conn));

        // The title goes first: it drops in from behind the top bar and the gem above it.
        var saves = Title(canvas);
        var (bar, gems, trophy) = TopBar(canvas, mm);
        var prompt = new NewGamePrompt[1];
        ModeButtons(canvas, rt, saves, mode => prompt[0].Choose(mode));
        var best = BestScores(canvas);
        mm.Figures = new MenuFigures(gems, best[0], best[1], best[2]);
        // Modal: it comes after the buttons it covers.
        prompt[0] = NewGamePrompt.AddTo(canvas, saves);
        mm.SettingsPanel = SettingsPanel(canvas, mm);
        var achievements = AchievementPanel.AddTo(canvas, trophy);
        AccountSection.Build(mm.SettingsPanel);
        var board = LeaderboardPanel.Build(rt, canvas, conn);
        var back = BackKeyPanels.OfSceneBeingBuilt(rt);
        back.Setting = mm.SettingsPanel;
        back.Leaderboard = board.Panel;
        back.Achievement = achievements.Panel;
        back.NewGamePrompt = prompt[0];
        Ui.IconRowButton(bar, "BtnLeaderboard", new Vector2(444, 1210), new Vector2(92, 92), Sprites.ButtonOrange, icon: Sprites.Podium)
            .Button!.Bind(board, b => b.Open());
        StatsButton.AddTo(bar, rt);
    }

    /// <summary>The bar along the top: the diamonds, the achievements with their badge, and the settings.</summary>
    private static (SceneObject Bar, SceneObject Gems, SceneObject Trophy) TopBar(SceneObject canvas, MainMenuController mm)
    {
        var bar = Ui.Node(canvas, "TopBar", new Vector2(0, 0), Vector2.Zero);
        var gems = Ui.Plate(bar, "MenuGemsPlate", new Vector2(140, 1210), new Vector2(220, 72), null, Rgba.Bytes(34, 40, 78));
        gems.Image!.Roundness = 0.5f;
        Ui.Plate(gems, "MenuGemsIcon", new Vector2(-72, 0), new Vector2(58, 58), Sprites.DiamondIcon);
        var count = Ui.Label(gems, "MenuGems", new Vector2(-34, 0), "0", 36, align: TextAlign.Left);

        // On a button plate like its neighbours, so it reads as a button too.
        var trophy = Ui.IconRowButton(bar, "BtnAchievement", new Vector2(548, 1210), new Vector2(92, 92), Sprites.ButtonGreen, icon: Sprites.Trophy);
        var badge = Ui.Plate(trophy, "NotifyIcon", new Vector2(34, 34), new Vector2(44, 44), null, Rgba.Bytes(235, 72, 72));
        badge.Image!.Roundness = 0.5f;
        mm.RewardBadgeText = Ui.Label(badge, "NumAchieText", Vector2.Zero, "0", 28);
        mm.RewardBadge = badge;

        ShareAndRate(canvas, mm);

        Ui.IconRowButton(bar, "BtnSetting", new Vector2(652, 1210), new Vector2(92, 92), Sprites.ButtonBlue, icon: Sprites.Settings)
            .Button!.Bind(mm, m => m.OpenSettings());
        return (bar, count, trophy);
    }

    /// <summary>Share and rate, on either side of the title's gem.</summary>
    private static void ShareAndRate(SceneObject canvas, MainMenuController mm)
    {
        Ui.IconRowButton(canvas, "BtnShareMenu", new Vector2(112, 1118), new Vector2(170, 76), Sprites.ButtonBlue, "SHARE", captionSize: 30)
            .Button!.Bind(mm, m => m.Share());
        var rate = Ui.IconRowButton(canvas, "BtnRateMenu", new Vector2(608, 1118), new Vector2(170, 76), Sprites.ButtonOrange, "RATE",
            Sprites.Star, captionSize: 30);
        rate.Button!.Bind(mm, m => m.Rate());
        var reward = Ui.Plate(rate, "RateMenuReward", new Vector2(66, -36), new Vector2(70, 36), null, Rgba.Bytes(34, 40, 78));
        reward.Image!.Roundness = 0.5f;
        Ui.Label(reward, "RateMenuRewardText", Vector2.Zero, "+20", 24, Ui.Gold);
        mm.RateReward = reward;
    }

    private static ContinueButton Title(SceneObject canvas)
    {
        var name = Ui.Label(canvas, "GameName", new Vector2(360, 1230), "TESSERA", 124, Ui.Gold);
        name.AddBehaviour(new TitleDrop { Title = name, RestY = 1000 });
        var tagline = Ui.Label(canvas, "GameTagline", new Vector2(360, 915), "fill a line, clear a line", 30, Ui.SoftInk);
        var saves = ContinueButton.AddTo(canvas, tagline);

        var glow = Ui.Plate(canvas, "TitleGlow", new Vector2(360, 1118), new Vector2(150, 150), Sprites.Effect2,
            new Rgba(1, 1, 1, 0.55f));
        glow.AddBehaviour(new IconPulse { Icon = glow, SecondsPerStep = 0.25 });
        Ui.Plate(canvas, "TitleGem", new Vector2(360, 1118), new Vector2(86, 86), Sprites.Gem);
        return saves;
    }

    /// <summary>
    /// One button per mode (a new game, after asking when the mode has a saved game) with the play button of
    /// its saved game, and the tutorial, which comes back to the menu.
    /// </summary>
    private static void ModeButtons(SceneObject canvas, Runtime rt, ContinueButton saves, Action<GameMode> choose)
    {
        (string Name, float Y, Sprite Icon, string Hint, GameMode Mode)[] modes =
        {
            ("BtnClassic", 800, Sprites.Star, "Fill rows and columns to clear them", GameMode.Classic),
            ("BtnSurvival", 655, Sprites.Bomb, "Clear the bombs before they go off", GameMode.Survival),
            ("BtnTimeAttack", 510, Sprites.Clock, "Beat the 30-second clock", GameMode.TimeAttack),
        };
        foreach (var (name, y, icon, hint, mode) in modes)
        {
            var (button, hintLabel) = ModeButton(canvas, name, y, ContinueButton.PlateOf(mode), icon, mode.Title, hint, () => choose(mode));
            saves.AddModeChip(mode, button, hintLabel);
        }
        // The tutorial and the day's challenge share the last row, each half as wide as a mode.
        var tutorial = HalfButton(canvas, "BtnTutorial", 205, Sprites.ButtonGrey, null, Sprites.Hand, "TUTORIAL");
        Ui.Label(tutorial, "BtnTutorialHint", new Vector2(-70, -28), "Learn the moves", 21, Rgba.Bytes(232, 238, 250, 220), TextAlign.Left);
        tutorial.Button!.OnClick(() => MainMenuController.OpenTutorialFromMenu(rt));
        DailyButton.AddTo(HalfButton(canvas, DailyButton.ObjectName, 515, Sprites.ButtonGrey, DailyButton.Tint, Sprites.Gem, "DAILY"));
    }

    /// <summary>A button of the menu's last row: half a mode button's width, its icon and title on the left.</summary>
    private static SceneObject HalfButton(SceneObject canvas, string name, float x, Sprite plate, Rgba? tint, Sprite icon, string title)
    {
        var b = Ui.Plate(canvas, name, new Vector2(x, 365), new Vector2(290, 124), plate, tint);
        b.Button = new Button();
        Ui.Plate(b, name + "Icon", new Vector2(-105, 0), new Vector2(62, 62), icon);
        Ui.Label(b, name + "Text", new Vector2(-70, 18), title, 36, align: TextAlign.Left);
        return b;
    }

    /// <summary>The three best scores, above the banner strip: their figures, Classic, Survival, Time Attack.</summary>
    private static SceneObject[] BestScores(SceneObject canvas)
    {
        (string Name, string Label, float X)[] cards = { ("BestClassic", "CLASSIC", 160), ("BestSurvival", "SURVIVAL", 360), ("BestTimeAttack", "TIME ATTACK", 560) };
        Ui.Label(canvas, "BestTitle", new Vector2(360, 262), "BEST SCORES", 24, Ui.SoftInk);
        var figures = new SceneObject[cards.Length];
        for (int i = 0; i < cards.Length; i++)
        {
            var (name, label, x) = cards[i];
            var card = Ui.Plate(canvas, name + "Card", new Vector2(x, 180), new Vector2(184, 104), null, Rgba.Bytes(34, 40, 78));
            Ui.Label(card, name + "Label", new Vector2(0, 24), label, 18, Ui.SoftInk);
            figures[i] = Ui.Label(card, name, new Vector2(0, -14), "0", 40, Ui.Gold);
        }
        return figures;
    }

    private static (SceneObject Button, SceneObject Hint) ModeButton(SceneObject canvas, string name, float y, Sprite plate, Sprite icon, string title,
        string hint, Action onClick)
    {
        var size = new Vector2(600, 124);
        var b = Ui.Plate(canvas, name, new Vector2(360, y), size, plate);
        b.Button = new Button();
        b.Button.OnClick(onClick);
        Ui.Plate(b, name + "Icon", new Vector2(-228, 0), new Vector2(84, 84), icon);
        Ui.Label(b, name + "Title", new Vector2(-165, 20), title, 46, align: TextAlign.Left);
        var hintLabel = Ui.Label(b, name + "Hint", new Vector2(-165, -30), hint, 24, Rgba.Bytes(232, 238, 250, 220), TextAlign.Left);
        return (b, hintLabel);
    }

    private static SceneObject SettingsPanel(SceneObject canvas, MainMenuController mm)
    {
        var panel = Ui.Node(canvas, "Setting", new Vector2(360, 640), new Vector2(720, 1280));
        panel.LocalScale = Vector3.Zero;
        Ui.Backdrop(panel, "SettingShade");
        var box = Ui.Plate(panel, "SettingBox", new Vector2(0, 40), new Vector2(560, 900), Sprites.Panel);
        Ui.Label(box, "SettingTitle", new Vector2(0, 370), "SETTINGS", 60, Ui.Gold);

        mm.MusicToggle = Toggle(box, "Music-Btn", "Music", 250, Sprites.MusicOn);
        mm.MusicToggle.Button!.Bind(mm, m => m.ToggleMusic());
        mm.EffectsToggle = Toggle(box, "Sound-Btn", "Sound effects", 60, Sprites.SoundOn);
        mm.EffectsToggle.Button!.Bind(mm, m => m.ToggleEffects());
        SoundAndLookSection.AddTo(box, musicY: 160, effectsY: -30, switchY: -140);

        Ui.Label(box, "SettingVersion", new Vector2(0, -250), "Version " + MainMenuController.InstalledVersion, 26, Ui.SoftInk);
        Ui.IconRowButton(box, "BtnCloseSetting", new Vector2(0, -345), new Vector2(300, 96), Sprites.ButtonGreen, "DONE")
            .Button!.Bind(mm, m => m.CloseSettings());
        return panel;
    }

    /// <summary>A labelled toggle: its own image shows the state, on a button plate behind it.</summary>
    private static SceneObject Toggle(SceneObject box, string name, string label, float y, Sprite initial)
    {
        Ui.Label(box, name + "Label", new Vector2(-210, y), label, 40, align: TextAlign.Left);
        Ui.Plate(box, name + "Plate", new Vector2(170, y), new Vector2(110, 110), Sprites.ButtonBlue);
        var toggle = Ui.Plate(box, name, new Vector2(170, y), new Vector2(96, 96), initial);
        toggle.Button = new Button();
        return toggle;
    }

    /// <summary>A few faint tiles behind the menu, so the dark background reads as a board game's.</summary>
    private static void Scatter(SceneObject canvas)
    {
        (float X, float Y, int Colour, float Size)[] tiles =
        {
            (70, 1060, 1, 70), (650, 1010, 3, 56), (110, 560, 5, 52), (640, 380, 2, 66), (60, 240, 6, 48),
            (680, 700, 4, 44), (600, 160, 7, 40), (150, 900, 2, 36),
        };
        for (int i = 0; i < tiles.Length; i++)
        {
            var (x, y, c, s) = tiles[i];
            Ui.Plate(canvas, "MenuTile" + i, new Vector2(x, y), new Vector2(s, s), Sprites.Element(c), new Rgba(1, 1, 1, 0.16f));
        }
    }
}

/*
 * Builds the game-over canvas in a single pass and leaves the live work to two behaviours on it.
 * Build lays out the result card first and then the share popup, the rate popup and the
 * achievements popup, because objects created later lie over earlier ones. ShareAndRate gets the
 * two offer popups and the toast, while GameOverController gets the session and the labels, marks
 * and popup it works on. Both receive the same share flag, read once from the preferences. Buttons
 * are bound only after the behaviour they call exists, and the back-key handler is given the
 * panels last.
 */
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Modes;
using Tessera.Game.Online.Achievements;
using Tessera.Game.Online.GameOver;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Game.Shell.MainMenu;
using Tessera.Platform;

namespace Tessera.Game.Scenes;

/// <summary>
/// The game-over screen: the score counting up, the mode's best, the mode's next goal, Play again and Home;
/// over it the share and rate offers and, on top, the all-achievements popup after a new best.
/// </summary>
public sealed class GameOverScene : ISceneBuilder
{
    /// <summary>
    /// Build only passes this on to GameOverController; the layout itself reads nothing from it, so
    /// the score and best labels start at "0".
    /// </summary>
    private readonly GameSession _session;

    public GameOverScene(GameSession session) => _session = session;

    public string Name => SceneNames.GameOver;

    public void Build(Runtime rt)
    {
        var canvas = rt.Create("Canvas");
        canvas.Size = new Vector2(720, 1280);
        var bg = Ui.Plate(canvas, "GameOverBackground", new Vector2(360, 640), new Vector2(720, 1280), null, Ui.Night);
        // Zero roundness keeps the corners square, so the plate covers the canvas right into its
        // corners.
        bg.Image!.Roundness = 0;

        // Used for the caption only. The Play again handler looks the mode up again when it is
        // clicked, so it opens the mode the preference holds at that moment.
        var played = PlayedMode(rt);
        // Positions inside the card count from its centre with y pointing up: the title at 420
        // lands at canvas height 640 + 420 = 1060, below the card's top edge at 640 + 500 = 1140.
        var card = Ui.Plate(canvas, "GameOverCard", new Vector2(360, 640), new Vector2(600, 1000), Sprites.Panel);
        Ui.Label(card, "GameOverTitle", new Vector2(0, 420), "GAME OVER", 70, Ui.Gold);
        Ui.Label(card, "GameOverMode", new Vector2(0, 350), played.Title, 30, Ui.SoftInk);

        Ui.Label(card, "ScoreLabel", new Vector2(0, 270), "SCORE", 30, Ui.SoftInk);
        var score = Ui.Label(card, "CurrentScore", new Vector2(0, 190), "0", 104);
        var newBest = Ui.Plate(card, "NewBest", new Vector2(0, 108), new Vector2(280, 54), null, Rgba.Bytes(235, 72, 72));
        newBest.Image!.Roundness = 0.5f;
        Ui.Plate(newBest, "NewBestStar", new Vector2(-104, 0), new Vector2(40, 40), Sprites.Star);
        Ui.Label(newBest, "NewBestText", new Vector2(22, 0), "NEW BEST!", 32);
        // Starts inactive together with its star and text; GameOverController holds it as
        // NewBestMark.
        newBest.ActiveSelf = false;

        var bestRow = Ui.Plate(card, "BestPlate", new Vector2(0, 10), new Vector2(380, 96), null, Rgba.Bytes(34, 40, 78));
        bestRow.Image!.Roundness = 0.4f;
        Ui.Plate(bestRow, "BestIcon", new Vector2(-140, 0), new Vector2(62, 62), Sprites.Trophy);
        Ui.Label(bestRow, "BestLabel", new Vector2(-60, 0), "BEST", 30, Ui.SoftInk);
        var best = Ui.Label(bestRow, "HighScore", new Vector2(70, 0), "0", 54, Ui.Gold);

        var nextGoalHeader = Ui.Label(card, "NextGoalLabel", new Vector2(0, -95), "NEXT GOAL", 26, Ui.SoftInk);
        // The goal's label sits at the item's upper left; the container is shifted so the label is centred.
        var nextGoal = Ui.Node(card, "PanelNextAchie", new Vector2(90, -168), AchievementItems.ItemSize);

        Ui.IconRowButton(card, "BtnPlayAgain", new Vector2(0, -290), new Vector2(380, 108), Sprites.ButtonGreen, "PLAY AGAIN", Sprites.Play)
            .Button!.OnClick(() => GameLoader.OpenMode(rt, PlayedMode(rt).Id));
        // The game over already counted and logged its end; going home adds only the leave event.
        Ui.IconRowButton(card, "BtnHome", new Vector2(0, -410), new Vector2(380, 96), Sprites.ButtonBlue, "MAIN MENU", Sprites.Home)
            .Button!.OnClick(() => MainMenuController.OpenScene(rt, "MainMenu1"));

        var toast = Ui.Plate(canvas, "LinkCopied", new Vector2(360, 1210), new Vector2(460, 64), null, Rgba.Bytes(34, 40, 78));
        toast.Image!.Roundness = 0.5f;
        // Zero scale keeps the toast invisible while the object stays active; ShareAndRate
        // receives it as LinkCopied.
        toast.LocalScale = Vector3.Zero;
        Ui.Label(toast, "LinkCopiedText", Vector2.Zero, "Link copied to the clipboard", 28);

        // The board scene hands over whether this game set a new best (or ended a Time Attack game on a
        // declined revive): read once here, the screen's two parts keep it.
        bool shareOffered = rt.Prefs.Get(Keys.ShareScorePending) == 1;
        // Both popups must exist before ShareAndRate is created, since its initializer takes their
        // panels; their buttons wait for the bindings below, which need the finished behaviour as
        // target.
        var share = SharePopup(canvas);
        var rate = RatePopup(canvas);
        var offers = canvas.AddBehaviour(new ShareAndRate
        {
            SharePopup = share.Panel,
            RatePopup = rate.Panel,
            LinkCopied = toast,
            ShareOffered = shareOffered,
            ConnectionPopupTemplate = rt.RegisterTemplate(ConnectionPopup.Template()),
        });
        // The five popup buttons all act on this one ShareAndRate instance, so share and rate work
        // on the same state.
        share.Share.Button!.Bind(offers, o => o.Share());
        share.Close.Button!.Bind(offers, o => o.CloseShare());
        rate.Rate.Button!.Bind(offers, o => o.Rate());
        rate.Ignore.Button!.Bind(offers, o => o.IgnoreRate());
        rate.Close.Button!.Bind(offers, o => o.CloseRate());

        // Created after the offer popups so that it covers them, and before GameOverController,
        // which takes it in its initializer.
        var achievements = AchievementBoard.Build(canvas, "AchieAll", "BtnCloseAchieGO", "ACHIEVEMENTS");
        var screen = canvas.AddBehaviour(new GameOverController
        {
            Session = _session, Canvas = canvas, Score = score, Best = best, ShareTitle = share.Title, ShareOffered = shareOffered,
            AchievementsPopup = achievements, NextGoal = nextGoal, NextGoalHeader = nextGoalHeader, NewBestMark = newBest,
        });
        // The close button belongs to the board but its action to the controller, so it can be
        // bound only once both exist.
        achievements.CloseButton.Button!.Bind(screen, s => s.CloseAchievements());

        // The back key works on the very panels the buttons close. A popup added to this scene has
        // to be registered here as well, or the back key will not know of it.
        var back = BackKeyPanels.OfSceneBeingBuilt(rt);
        back.SharePopup = share.Panel;
        back.RatePopup = rate.Panel;
        back.GameOverAchievements = achievements.Panel;
    }

    /// <summary>The mode the result belongs to, by the name the menu gives it; Classic when none was played.</summary>
    private static GameMode PlayedMode(Runtime rt) => GameMode.ById(rt.Prefs.Get(Keys.GameMode)) ?? GameMode.Classic;

    /// <summary>
    /// Shared frame of the share and rate popups: a node the size of the canvas, a shade over what
    /// lies behind, and a box 560 wide whose centre sits 20 units above the middle. The shade is
    /// created before the box so that it stays behind it. Child names derive from the given name,
    /// so "RatePopup" yields "RatePopupShade" and "RatePopupBox".
    /// </summary>
    private static (SceneObject Panel, SceneObject Box) Popup(SceneObject canvas, string name, float height)
    {
        var panel = Ui.Node(canvas, name, new Vector2(360, 640), new Vector2(720, 1280));
        // A popup starts closed at zero scale, which hides the shade and box with it.
        panel.LocalScale = Vector3.Zero;
        Ui.Backdrop(panel, name + "Shade");
        var box = Ui.Plate(panel, name + "Box", new Vector2(0, 20), new Vector2(560, height), Sprites.Panel);
        return (panel, box);
    }

    /// <summary>
    /// Returns the title besides the panel and buttons because GameOverController takes it as
    /// ShareTitle; the wording set here is only the starting text, and the popup is also offered
    /// when there was no new best.
    /// </summary>
    private static (SceneObject Panel, SceneObject Title, SceneObject Share, SceneObject Close) SharePopup(SceneObject canvas)
    {
        var (panel, box) = Popup(canvas, "FBPopup", 600);
        Ui.Plate(box, "ShareStar", new Vector2(0, 200), new Vector2(110, 110), Sprites.Star);
        var title = Ui.Label(box, "ShareTitle", new Vector2(0, 100), "NEW BEST SCORE!", 52, Ui.Gold);
        Ui.Label(box, "ShareText", new Vector2(0, 35), "Tell your friends about Tessera:", 26, Ui.SoftInk);
        Ui.Label(box, "ShareText2", new Vector2(0, 0), "share the game's link.", 26, Ui.SoftInk);
        var share = Ui.IconRowButton(box, "BtnShare", new Vector2(0, -100), new Vector2(340, 100), Sprites.ButtonGreen, "SHARE");
        var close = Ui.IconRowButton(box, "BtnCloseShare", new Vector2(0, -215), new Vector2(340, 84), Sprites.ButtonGrey, "NOT NOW");
        return (panel, title, share, close);
    }

    /// <summary>
    /// The box is 640 high, 40 more than the share popup's, to fit the stars and the reward row.
    /// The close button's centre at (228, 268) with a half size of 38 leaves 14 units to the box's
    /// right and top edges (280 - 266 and 320 - 306).
    /// </summary>
    private static (SceneObject Panel, SceneObject Rate, SceneObject Ignore, SceneObject Close) RatePopup(SceneObject canvas)
    {
        var (panel, box) = Popup(canvas, "RatePopup", 640);
        var close = Ui.Button(box, "BtnCloseRate", new Vector2(228, 268), new Vector2(76, 76), Sprites.ButtonRed, icon: Sprites.Close);
        Ui.Label(box, "RateTitle", new Vector2(0, 200), "ENJOYING TESSERA?", 46, Ui.Gold);
        // Five stars centred on the box: i = 0 to 4 gives x = -160, -80, 0, 80, 160, and a width
        // of 70 leaves 10 units between neighbours.
        for (int i = 0; i < 5; i++)
            Ui.Plate(box, "RateStar" + i, new Vector2(-160 + 80 * i, 110), new Vector2(70, 70), Sprites.Star);
        Ui.Label(box, "RateText", new Vector2(0, 25), "Rate the game and get", 28, Ui.SoftInk);
        var reward = Ui.Node(box, "RateReward", new Vector2(0, -22), new Vector2(200, 50));
        Ui.Plate(reward, "RateRewardIcon", new Vector2(-50, 0), new Vector2(46, 46), Sprites.DiamondIcon);
        // The amount comes from ShareAndRate's own constant, so the promise shown here follows any
        // change to it.
        Ui.Label(reward, "RateRewardText", new Vector2(20, 0), "+" + ShareAndRate.RateReward, 40, Ui.Gold);
        var rate = Ui.IconRowButton(box, "BtnRate", new Vector2(0, -125), new Vector2(340, 100), Sprites.ButtonGreen, "RATE NOW", Sprites.Star);
        var ignore = Ui.IconRowButton(box, "BtnIgnoreRate", new Vector2(0, -240), new Vector2(340, 84), Sprites.ButtonGrey, "NO, THANKS");
        return (panel, rate, ignore, close);
    }
}

using System.Numerics;
using Tessera.Game.Shell.Ads;
using Tessera.Game.Shell.InGame;
using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>
/// The back key of every scene. It never leaves a screen by itself: it looks at "ScreenName" and closes or
/// opens exactly one thing. When the object a state names is not in the scene, the key press changes nothing,
/// the state included; every state not in the table ignores the key.
/// </summary>
public sealed class BackKeyController : Behaviour
{
    public SceneObject? QuitPanelTemplate { get; set; }
    public SceneObject? PauseMenuTemplate { get; set; }
    public SceneObject? PanelParent { get; set; }
    // Scene-fixed panels, as the scene's builder handed them over (BackKeyPanels); found by these names when
    // a scene does not.
    public SceneObject? Setting { get; set; }
    public SceneObject? Leaderboard { get; set; }
    public SceneObject? Achievement { get; set; }
    public SceneObject? SharePopup { get; set; }
    public SceneObject? RatePopup { get; set; }
    public SceneObject? GameOverAchievements { get; set; }
    public MainMenu.NewGamePrompt? NewGamePrompt { get; set; }
    private Dictionary<string, Func<ScreenChange?>> _table = null!;

    /// <summary>Puts a back-key controller into the scene just built.</summary>
    public static SceneObject AddTo(Runtime rt)
    {
        var o = rt.Create("ControllHardware");
        var panels = BackKeyPanels.TakeOver(rt);
        o.AddBehaviour(new BackKeyController
        {
            Setting = panels?.Setting, Leaderboard = panels?.Leaderboard, Achievement = panels?.Achievement,
            SharePopup = panels?.SharePopup, RatePopup = panels?.RatePopup, GameOverAchievements = panels?.GameOverAchievements,
            NewGamePrompt = panels?.NewGamePrompt,
        });
        return o;
    }

    public override void Start()
    {
        QuitPanelTemplate ??= QuitPanel.Template();

        // Each action returns the screen it leaves in front, or null when the object it needs is missing.
        _table = new(StringComparer.Ordinal)
        {
            [ScreenNames.MainMenu] = OpenQuitPanel,
            [ScreenNames.Quit] = CloseQuitPanel,
            [ScreenNames.ReplaceSave] = KeepSavedGame,
            [ScreenNames.Settings] = () => Hide(Fixed(Setting, "Setting"), ScreenNames.MainMenu),
            [ScreenNames.Leaderboard] = () => Hide(Fixed(Leaderboard, "Leaderboard"), ScreenNames.MainMenu),
            [ScreenNames.Achievements] = () => Hide(Fixed(Achievement, "Achievement"), ScreenNames.MainMenu),
            [ScreenNames.LeaderboardNoConnection] = () => Remove(PopupNames.ConnectionNotification, ScreenNames.MainMenu),
            [ScreenNames.Playing] = OpenPauseMenu,
            [ScreenNames.PauseMenu] = () => CloseGamePanel(PopupNames.PauseMenu),
            [ScreenNames.GameOverAchievements] = () => Hide(Fixed(GameOverAchievements, "PanelAchievement") ?? Find("AchieAll"), ScreenNames.GameOverShare),
            [ScreenNames.GameOverShare] = () => Hide(Fixed(SharePopup, "FBPopup"), ScreenNames.GameOver),
            [ScreenNames.GameOverRateNoConnection] = () => Remove(PopupNames.ConnectionNotification, ScreenNames.RatePopup),
            [ScreenNames.RatePopup] = () => Hide(Fixed(RatePopup, "RatePopup"), ScreenNames.GameOver),
            [ScreenNames.Shop] = () => CloseGamePanel(PopupNames.Shop),
            // The revive shop's own close button runs the clock again; the back key leaves it frozen, so
            // the end countdown stands still until a revive choice is made.
            [ScreenNames.ReviveShop] = () => Remove(PopupNames.ReviveShop, ScreenNames.ReviveOffer),
            [ScreenNames.SettingsLoginNoConnection] = () => Remove(PopupNames.ConnectionNotification, ScreenNames.Settings),
            [ScreenNames.MenuShareLoginNoConnection] = () => Remove(PopupNames.ConnectionNotification, ScreenNames.MainMenu),
            [ScreenNames.GameOverShareLoginNoConnection] = () => Remove(PopupNames.ConnectionNotification, ScreenNames.GameOverShare),
            [ScreenNames.AchievementsLoginNoConnection] = () => Remove(PopupNames.ConnectionNotification, ScreenNames.Achievements),
            [ScreenNames.GameOverAchievementsLoginNoConnection] = () => Remove(PopupNames.ConnectionNotification, ScreenNames.GameOverAchievements),
            [ScreenNames.MenuRateLoginNoConnection] = () => Remove(PopupNames.ConnectionNotification, ScreenNames.MainMenu),
        };
    }

    public override void Update()
    {
        if (!Input.BackWentDown) return;
        // A full-screen advert (the interstitial, a rewarded video) takes the back key for itself, as on a phone.
        if (AdvertCover.InFront(Runtime)) return;
        if (!_table.TryGetValue(ScreenState.Current(Runtime), out var action)) return;
        if (action() is { } next) ScreenState.Enter(Runtime, next.Screen, next.Clock, next.Tray);
    }

    /// <summary>Asks the advert manager, if there is one, for the interstitial, shown as soon as it loads.</summary>
    public void ShowInterstitial() => AdsManager.Instance(Runtime)?.ShowInterstitial(true);

    private SceneObject Parent => PanelParent is { IsDestroyed: false } p ? p : (PanelParent = Find("Canvas"))!;

    private ScreenChange? OpenQuitPanel()
    {
        Runtime.Instantiate(QuitPanelTemplate!, Parent);
        ScreenState.Enter(Runtime, ScreenNames.Quit);
        StartRoutine(ShowAdsSoon());
        return new(ScreenNames.Quit);
    }

    private IEnumerator<Wait?> ShowAdsSoon()
    {
        yield return Wait.Seconds(0.05);
        ShowInterstitial();
    }

    private ScreenChange? KeepSavedGame()
    {
        var prompt = NewGamePrompt is { Owner.IsDestroyed: false } wired
            ? wired
            : Find(MainMenu.NewGamePrompt.PanelName)?.GetBehaviour<MainMenu.NewGamePrompt>();
        if (prompt == null) return null;
        prompt.Keep();
        return new(ScreenNames.MainMenu);
    }

    private ScreenChange? CloseQuitPanel() =>
        RemoveNow(PopupNames.QuitConfirmPanel) ? new(ScreenNames.MainMenu, ClockChange.Run) : null;

    private ScreenChange? OpenPauseMenu()
    {
        var template = PauseMenuTemplate ?? Runtime.Template("IGMPanel");
        if (template == null) return null;
        // The pause menu freezes the clock itself when it is created.
        Runtime.Instantiate(template, Parent).GetBehaviour<PauseMenu>()?.ShowToggles();
        return new(ScreenNames.PauseMenu, Tray: TrayChange.Dim);
    }

    /// <summary>The pause menu or the in-game shop: shrink, undim the tray, destroy, back to play, clock on.</summary>
    private ScreenChange? CloseGamePanel(string name)
    {
        // One already shrinking away is not the panel in front.
        var panel = GamePanels.FindOpen(Runtime, name);
        if (panel == null) return null;
        Runtime.Tweens.ScaleTo(panel, Vector3.Zero, 0.2);
        Runtime.Destroy(panel);
        return new(ScreenNames.Playing, ClockChange.Run, TrayChange.Undim);
    }

    /// <summary>A scene-fixed panel: the one wired in, or else the scene object of its field's name.</summary>
    private SceneObject? Fixed(SceneObject? wired, string name) => wired is { IsDestroyed: false } ? wired : Find(name);

    private ScreenChange? Hide(SceneObject? panel, string next)
    {
        if (panel == null || panel.IsDestroyed) return null;
        Runtime.Tweens.ScaleTo(panel, Vector3.Zero, 0.2);
        return new(next);
    }

    private ScreenChange? Remove(string name, string next) => RemoveNow(name) ? new(next) : null;

    /// <summary>Starts the shrink and destroys the object at once, so it vanishes at the end of this frame.</summary>
    private bool RemoveNow(string name)
    {
        var o = Find(name);
        if (o == null) return false;
        Runtime.Tweens.ScaleTo(o, Vector3.Zero, 0.2);
        Runtime.Destroy(o);
        return true;
    }
}

using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Modes;
using Tessera.Game.Online;
using Tessera.Game.Online.Account;
using Tessera.Game.Shell.Ads;
using Tessera.Platform;
using Tessera.Rules.Protocol;

namespace Tessera.Game.Shell.MainMenu;

/// <summary>
/// The main menu: starts each mode, toggles music and sound, opens the settings panel, shows the badge of
/// unclaimed achievement rewards, checks for a newer version and shows the bottom banner.
/// <see cref="OpenClassic"/> is also the one way back from every other screen to the menu or a new game.
/// </summary>
public sealed class MainMenuController : Behaviour
{
    public const string InstalledVersion = "13";
    public const double BannerDelay = 1.5;

    public SceneObject Canvas { get; set; } = null!;
    public SceneObject SettingsPanel { get; set; } = null!;
    public SceneObject MusicToggle { get; set; } = null!;
    public SceneObject EffectsToggle { get; set; } = null!;
    public SceneObject RequiredUpdate { get; set; } = null!;
    public SceneObject OptionalUpdate { get; set; } = null!;
    public SceneObject RewardBadge { get; set; } = null!;
    /// <summary>The badge's count ("NumAchieText").</summary>
    public SceneObject RewardBadgeText { get; set; } = null!;
    /// <summary>The diamonds and the three bests.</summary>
    public MenuFigures Figures { get; set; } = null!;
    /// <summary>The "+20" on the rate button, shown until the game has been rated.</summary>
    public SceneObject? RateReward { get; set; }
    private bool _userIdCleared;
    public SceneObject? LoginNotification { get; set; }
    public SceneObject? ConnectionPopupTemplate { get; set; }
    public override void Start()
    {
        ScreenLayout.FitCanvas(Canvas, Input.ScreenWidth, Input.ScreenHeight);
        Prefs.Set(Keys.GameVersion, InstalledVersion);
        if (Services.Network.HasNetwork) CheckForUpdate();
        Prefs.Set(Keys.GameMode, GameModes.MainMenu);
        ScreenState.Enter(Runtime, ScreenNames.MainMenu);
        if (Prefs.Get(Keys.FirstGamePlayed) == 0 && !_userIdCleared)
        {
            Prefs.Set(Keys.UserId, "");
            _userIdCleared = true;
        }
        DeriveLevel(Keys.SurvivalAchievementLevel, Keys.HighScoreSurvival);
        DeriveLevel(Keys.ClassicAchievementLevel, Keys.HighScoreClassic);
        DeriveLevel(Keys.TimeAttackAchievementLevel, Keys.HighScoreTimeAttack);

        ShowBadge();

        // The toggles show the stored choice from the first frame.
        SoundToggles.ShowIcon(MusicToggle, SoundToggles.MusicIcon(SoundToggles.MusicOn(Runtime)));
        SoundToggles.ShowIcon(EffectsToggle, SoundToggles.EffectsIcon(SoundToggles.EffectsOn(Runtime)));
        Figures.Show(Prefs);

        StartRoutine(ShowBannerLater());
    }

    public override void Update()
    {
        // The account's merge, a log-out and a claim all change these while the menu is up: it shows them as
        // they stand, in the frame after the change.
        ShowBadge();
        Figures.Show(Prefs);
        if (RateReward != null) RateReward.ActiveSelf = Prefs.Get(Keys.Rated) == 0;

        // Push point: progress made offline goes to the game server once there is a network and an account.
        AccountSync.Instance(Runtime)?.PushIfDirty();
    }

    /// <summary>The badge shows the rewards waiting to be claimed, and goes while there are none.</summary>
    private void ShowBadge()
    {
        int unclaimed = AchievementLevel.Unclaimed(Prefs);
        RewardBadge.ActiveSelf = unclaimed > 0;
        if (unclaimed > 0) SetBadge(unclaimed);
    }

    public override void OnDestroy() => AdsManager.Instance(Runtime)?.HideBanner();

    private IEnumerator<Wait?> ShowBannerLater()
    {
        yield return Wait.Seconds(BannerDelay);
        ShowBanner();
    }

    /// <summary>Shows the bottom banner when the advert manager exists.</summary>
    public void ShowBanner() => AdsManager.Instance(Runtime)?.ShowBanner();

    private void DeriveLevel(IntKey level, IntKey highScore)
    {
        if (Prefs.Get(level) == 0 && Prefs.Get(highScore) > 0) AchievementLevel.Derive(Runtime, highScore, level);
    }

    private int _badgeCount = -1;
    private string _badgeText = "";

    private void SetBadge(int count)
    {
        var t = RewardBadgeText.Text!;
        // Checked every frame: a new string only when the count changes.
        if (count != _badgeCount || t.Value != _badgeText)
        {
            _badgeCount = count;
            _badgeText = count.ToString();
        }
        t.Value = _badgeText;
    }

    // ------------------------------------------------------------------ update check

    /// <summary>Asks the game server whether this version must or may be replaced, and shows the matching popup.</summary>
    public void CheckForUpdate() =>
        ServerRequest.Send(this, ProtocolRequests.UpdateSignal(), OnUpdateSignal);

    private void OnUpdateSignal(string reply)
    {
        var r = ReplyLayouts.UpdateSignal.Read(reply);
        // Both rules compare with the release version (the last field): a shorter reply shows nothing.
        if (!r.Complete) return;
        var gameVer = Prefs.Get(Keys.GameVersion);
        var release = r.Text(UpdateSignalField.Version);
        if (r.IsYes(UpdateSignalField.Required) && gameVer != release) ShowUpdatePopup(RequiredUpdate);
        else if (r.IsYes(UpdateSignalField.Offered) && gameVer != release && Prefs.Get(Keys.OptionalUpdateSkipped) == 0) ShowUpdatePopup(OptionalUpdate);
    }

    private void ShowUpdatePopup(SceneObject template)
    {
        Runtime.Instantiate(template, Canvas);
        ScreenState.Enter(Runtime, ScreenNames.UpdatePopup);
    }

    // ------------------------------------------------------------------ toggles and settings

    public void ToggleMusic() => SoundToggles.ToggleMusic(Runtime, MusicToggle);

    /// <summary>The effect channel's current clip plays as audible feedback that sound is back.</summary>
    public void ToggleEffects() => SoundToggles.ToggleEffects(Runtime, EffectsToggle, s => s.Effects.Play());

    public void OpenSettings()
    {
        Runtime.Tweens.ScaleTo(SettingsPanel, Vector3.One, 0.2);
        if (AccountSync.LoggedIn(Runtime)) AccountSection.RequestRedraw(Runtime);
        ScreenState.Enter(Runtime, ScreenNames.Settings);
    }

    public void CloseSettings()
    {
        Runtime.Tweens.ScaleTo(SettingsPanel, Vector3.Zero, 0.2);
        ScreenState.Enter(Runtime, ScreenNames.MainMenu);
    }

    // ------------------------------------------------------------------ share and rate

    /// <summary>
    /// "BtnShareMenu": shares the game's link. Offline it shows the no-connection popup; logged out the
    /// share waits ("shareFB") for the log-in it starts.
    /// </summary>
    public void Share() => AccountSync.Instance(Runtime)?.Share();

    /// <summary>"BtnRateMenu": opens the game's page to rate it; the first rating pays its diamonds.</summary>
    public void Rate() => AccountSync.Instance(Runtime)?.OpenRating();

    // ------------------------------------------------------------------ the way into games and back

    /// <summary>
    /// Starts a mode ("Gameplay", "GameplaySurvival", "GameplayTimeAttack", "Tutorial") or returns to the menu
    /// ("MainMenu" logs the end and leave events of the mode being left, "MainMenu1" only the leave event);
    /// any other value just goes through the loading scene with the mode unchanged. Callable from any scene.
    /// </summary>
    public static void OpenScene(Runtime rt, string? gameMode)
    {
        var p = rt.Prefs;
        if (GameMode.ByScene(gameMode) is { } mode)
        {
            p.Set(Keys.GameMode, mode.Id);
            EventLog.Log(rt, mode.ClickEvent);
        }
        // "GameMode1" stays, so the tutorial goes on to the mode stored there afterwards.
        else if (gameMode == SceneNames.Tutorial) p.Set(Keys.GameMode, GameModes.Tutorial);
        else
        {
            if (gameMode is "MainMenu" or "MainMenu1")
            {
                LogLeave(rt, endsGame: gameMode == "MainMenu");
                p.Set(Keys.GameMode, GameModes.MainMenu);
            }
            ScreenState.Apply(rt, ClockChange.Run);
        }
        if (rt.HasScene(SceneNames.LoadingClassic)) rt.LoadScene(SceneNames.LoadingClassic);
        else rt.Services.Log.Error($"no \"{SceneNames.LoadingClassic}\" scene to load for \"{gameMode}\"");
    }

    /// <summary>
    /// The menu's tutorial button. The tutorial comes back to where the player came from: here, the menu, and
    /// never into a new game that would take the place of a saved one.
    /// </summary>
    public static void OpenTutorialFromMenu(Runtime rt)
    {
        rt.Prefs.Set(Keys.ModeAfterTutorial, "");
        OpenScene(rt, SceneNames.Tutorial);
    }

    private static void LogLeave(Runtime rt, bool endsGame)
    {
        if (GameMode.ById(rt.Prefs.Get(Keys.GameMode)) is not { } m) return;
        int highscore = rt.Prefs.Get(m.HighScore);
        if (endsGame) LogEndAndLeave(rt, m.EndCounter, highscore);
        else LogLeave(rt, m.EndCounter, highscore);
    }

    /// <summary>The end event of the mode (its counter counted up), then the leave event with the same number.</summary>
    public static void LogEndAndLeave(Runtime rt, IntKey eventName, int highscore) =>
        EventLog.LogEndAndLeave(rt, eventName, highscore);

    /// <summary>Only the leave event, numbered by the end counter as it stands.</summary>
    public static void LogLeave(Runtime rt, IntKey eventName, int highscore) =>
        EventLog.LogLeave(rt, eventName, highscore);
}

using System.Globalization;
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Modes;
using Tessera.Game.Online.Achievements;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Game.Shell.Ads;
using Tessera.Game.Shell.MainMenu;
using Tessera.Platform;

namespace Tessera.Game.Online.GameOver;

/// <summary>
/// The game-over screen: asks for the interstitial, shows the mode's best (marked when this game set it),
/// counts the score up to the exact score (in at most 1.5 s; a click on it shows the score at once), and shows
/// the mode's next goal. After a game with a new best it opens the all-achievements popup once, in its first
/// frame, filled from the game server when logged in with a network and from this device otherwise; closing
/// the popup is a push point.
/// </summary>
public sealed class GameOverController : Behaviour
{
    public required GameSession Session { get; init; }
    public required SceneObject Canvas { get; init; }
    /// <summary>"CurrentScore", counting up.</summary>
    public required SceneObject Score { get; init; }
    /// <summary>"HighScore", the mode's best.</summary>
    public required SceneObject Best { get; init; }
    /// <summary>The share offer's title.</summary>
    public required SceneObject ShareTitle { get; init; }
    /// <summary>The game just ended set a new best or otherwise offers the share ("IsPostFB" was 1 when the screen was built).</summary>
    public required bool ShareOffered { get; init; }
    /// <summary>The all-achievements popup ("AchieAll").</summary>
    public required AchievementBoard AchievementsPopup { get; init; }
    public required SceneObject NextGoal { get; init; }
    public required SceneObject NextGoalHeader { get; init; }
    public required SceneObject NewBestMark { get; init; }

    private bool _achievementsDue;
    private bool _countingUp, _countUpSkipped;

    /// <summary>The mode played, or null when the stored mode is none of the three.</summary>
    private GameMode? Mode => GameMode.ById(Prefs.Get(Keys.GameMode));

    public override void Start()
    {
        ScreenLayout.FitCanvas(Canvas, Input.ScreenWidth, Input.ScreenHeight);
        // A full-screen advert after each game: shown now if one is loaded, else as soon as one loads.
        AdsManager.Instance(Runtime)?.ShowInterstitial(true);

        bool newBest = false;
        if (Mode is { } mode)
        {
            int best = Prefs.Get(mode.HighScore);
            SetText(Best, best);
            if (ShareOffered)
            {
                var track = AchievementTrack.Of(mode);
                AchievementLevel.Derive(Runtime, track.Progress, track.Level);
                newBest = Session.Score > 0 && Session.Score == best;
            }
        }
        NewBestMark.ActiveSelf = newBest;
        // A Time Attack game ended by declining the revive offer makes the share offer too, without a new best.
        ShareTitle.Text!.Value = newBest ? "NEW BEST SCORE!" : "WELL PLAYED!";
        _achievementsDue = ShareOffered;
        StartRoutine(CountUp(Session.Score));
        ShowNextGoal();
    }

    public override void Update()
    {
        if (_countingUp && Input.PointerWentDown && ClickedOnScore()) _countUpSkipped = true;
        if (_achievementsDue) OpenAchievements();
    }

    /// <summary>A press on the counting score itself, with no panel's button over it.</summary>
    private bool ClickedOnScore()
    {
        if (Score is not { IsShown: true } score) return false;
        var p = Runtime.ScreenToLayout(Input.PointerPosition);
        var (x0, y0, x1, y1) = score.WorldRect;
        return p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1 && Runtime.ButtonAt(p) == null;
    }

    /// <summary>The popup in the first frame: from the server when logged in with a network, else from this device.</summary>
    private void OpenAchievements()
    {
        _achievementsDue = false;
        ScreenState.Enter(Runtime, ScreenNames.GameOverAchievements);
        AchievementFill.DeriveMissingLevels(Runtime);
        OpenPopup();
        // A short or empty reply leaves the popup open with its rows empty.
        if (Services.Network.HasNetwork && Services.Social.IsLoggedIn) AchievementFill.RequestServerLevels(this, reply => AchievementFill.FromServer(AchievementsPopup, reply));
        else AchievementFill.FromLocal(AchievementsPopup);
        Prefs.Set(Keys.ShareScorePending, 0);
    }

    private void OpenPopup()
    {
        AchievementsPopup.ShowGems();
        Runtime.Tweens.ScaleTo(AchievementsPopup.Panel, Vector3.One, 0.2);
    }

    /// <summary>
    /// The popup's close button: a push point. The screen state stays "AchieInGO"; the back key moves it on
    /// (its hide of the closed popup changes nothing on screen, and the one after closes the share offer).
    /// </summary>
    public void CloseAchievements()
    {
        Runtime.Tweens.ScaleTo(AchievementsPopup.Panel, Vector3.Zero, 0.2);
        PushPoint.Run(Runtime);
    }

    private IEnumerator<Wait?> CountUp(int score)
    {
        SoundManager.Instance(Runtime)?.PlayOneShot(Clips.Score);
        _countingUp = true;
        foreach (var value in ScoreCountUp.Values(score))
        {
            SetText(Score, _countUpSkipped ? score : value);
            if (_countUpSkipped) break;
            yield return Wait.Seconds(0.0001);
        }
        _countingUp = false;
    }

    /// <summary>The next goal of the mode played, as its label alone; nothing once all sixteen are reached.</summary>
    private void ShowNextGoal()
    {
        var item = Mode is { } mode ? NextGoalOf(AchievementTrack.Of(mode)) : null;
        NextGoalHeader.ActiveSelf = item != null;
    }

    private SceneObject? NextGoalOf(AchievementTrack track)
    {
        int level = Math.Max(0, Prefs.Get(track.Level));
        if (level >= AchievementTables.ScoreLevels) return null;
        var template = AchievementItems.Of(Runtime).Template(track.NotReachedName(level));
        if (template == null) return null;
        var item = Runtime.Instantiate(template, NextGoal);
        // Only the goal's own label stays: no plate behind it, no bar, no reward chip.
        item.Image = null;
        var goal = item.GetBehaviour<AchievementItemParts>()!.Goal;
        foreach (var part in item.Children.ToArray())
            if (part != goal) Runtime.Destroy(part);
        goal.Text!.Color = Ui.Ink;
        return item;
    }

    private static void SetText(SceneObject label, int value) => label.Text!.Value = value.ToString(CultureInfo.InvariantCulture);
}

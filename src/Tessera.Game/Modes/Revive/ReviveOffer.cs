using System.Globalization;
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Modes.Revive;

/// <summary>
/// The revive offer of the game being played, shared by the revive panel's buttons and the end countdown.
///
/// Rules:
/// - At most one offer is open at a time, in every mode. It opens when a game is over (nothing fits, a bomb
///   went off, the clock reached 0) and closes when a revive is granted; while it is open, any further game
///   over is already being dealt with and starts nothing. A scene load ends the game, and with it the offer.
/// - The game decides that it is lost and counts the offer; opening it here stops the music, dims the tray,
///   shows the panel with its price (5 × the offers made in this game) and starts the 5-to-0 countdown,
///   which ends the game at 0 unless the player chose something.
/// - The player's choices are the offer's own flags; each is also written under its preference key
///   ("IsPressRivive", "SkipCountDown", "PressAds") for the record and for scripts. A video that was started
///   and did not finish keeps the countdowns of this game silent, as before.
/// - A new offer stops the countdown of the previous one if that has not yet noticed it was taken.
/// </summary>
public sealed class ReviveOffer
{
    private SceneObject? _openBy;
    private Routine? _countdown;
    private SceneObject? _panel;

    public bool IsOpen => _openBy is { IsDestroyed: false };

    /// <summary>The board the last offer was opened on: the one a revive goes back to.</summary>
    public BoardController? Board { get; private set; }

    /// <summary>The diamond revive was pressed (with enough diamonds or not).</summary>
    public bool RevivePressed { get; private set; }

    /// <summary>The player declined.</summary>
    public bool Declined { get; private set; }

    /// <summary>A video revive was started and has not finished; it lasts for the rest of the game.</summary>
    public bool VideoPending { get; private set; }

    public void PressRevive(Preferences prefs) => Record(prefs, Keys.RevivePressed, RevivePressed = true);

    public void Decline(Preferences prefs) => Record(prefs, Keys.ReviveDeclined, Declined = true);

    public void SetVideoPending(Preferences prefs, bool pending) => Record(prefs, Keys.VideoRevivePending, VideoPending = pending);

    private static void Record(Preferences prefs, IntKey key, bool value) => prefs.Set(key, value ? 1 : 0);

    /// <summary>
    /// Opens the offer on behalf of <paramref name="owner"/>'s board; false (and nothing done) while one is
    /// open. <paramref name="afterFlags"/> runs right after the choice flags are cleared.
    /// </summary>
    public bool Open(Behaviour owner, BoardController board, GameMode mode, SceneObject panelTemplate, SceneObject panelParent,
        Action<bool> setRanOut, Action? afterFlags = null)
    {
        if (IsOpen) return false;
        _openBy = owner.Owner;
        Board = board;
        var session = board.Session;
        _countdown?.Stop();
        _countdown = null;
        // The last offer's panel may still be shrinking after its revive; the new one takes its place now.
        if (_panel is { IsDestroyed: false }) _panel.Runtime?.Destroy(_panel);
        _panel = null;

        var rt = owner.Runtime;
        Record(rt.Prefs, Keys.RevivePressed, RevivePressed = false);
        Record(rt.Prefs, Keys.ReviveDeclined, Declined = false);
        afterFlags?.Invoke();
        var sound = SoundManager.Instance(rt);
        sound?.StopMusic();
        rt.Prefs.Set(Keys.MusicStoppedAtGameEnd, 1);
        if (rt.Prefs.Get(Keys.EffectsOn) == 1) sound?.PlayOneShot(Clips.GameOver);
        var panel = rt.Instantiate(panelTemplate, panelParent);
        if (panel.FindChild("RiviveCard") is { } card)
        {
            card.LocalScale = Vector3.Zero;
            rt.Tweens.ScaleTo(card, Vector3.One, 0.2).SetEase(Ease.OutBack);
        }
        ScreenState.Enter(rt, ScreenNames.ReviveOffer, tray: TrayChange.Dim);
        int price = Tessera.Rules.Modes.ReviveRules.Price(session.ReviveOffers);
        if (PartOf(panel, "RiviveDiamond") is { Text: { } priceText }) priceText.Value = price.ToString(CultureInfo.InvariantCulture);
        _panel = panel;
        _countdown = owner.StartRoutine(CountDown(rt, session, mode, setRanOut, panel));
        return true;
    }

    /// <summary>
    /// A revive was granted: play goes on and a later game over may open a new offer. The countdown stops for
    /// good here, whichever way the revive came: after a finished video no flag is left standing, and the
    /// countdown would otherwise end the revived game.
    /// </summary>
    public void Close()
    {
        _openBy = null;
        _countdown?.Stop();
        _countdown = null;
    }

    /// <summary>The end countdown: 5 to 0 one second apart, unless the player chose something.</summary>
    private IEnumerator<Wait?> CountDown(Runtime rt, GameSession session, GameMode mode, Action<bool> setRanOut, SceneObject panel)
    {
        bool ranOut = false;
        yield return Wait.Seconds(1);
        setRanOut(false);
        // A video being watched holds the countdown: no digit stands still on the panel meanwhile.
        if (VideoPending && PartOf(panel, "Countdown")?.Text is { } waiting) waiting.Value = "";
        if (!VideoPending)
        {
            for (int i = 5; i >= 0; i--)
            {
                if (RevivePressed || Declined) continue;
                if (rt.Prefs.Get(Keys.EffectsOn) == 1) SoundManager.Instance(rt)?.PlayEffect(Clips.CountdownTick);
                if (PartOf(panel, "Countdown")?.Text is { } t) t.Value = i.ToString(CultureInfo.InvariantCulture);
                if (i > 0) yield return Wait.Seconds(1);
                else
                {
                    ranOut = true;
                    setRanOut(true);
                    yield return Wait.Seconds(0);
                }
            }
        }
        if (!RevivePressed && !Declined && ranOut && !VideoPending) EndGame(rt, session, mode);
    }

    /// <summary>A named part of this offer's own panel (not of one still closing from an earlier offer).</summary>
    public static SceneObject? PartOf(SceneObject? panel, string name) =>
        panel is { IsDestroyed: false } ? panel.Descendants().FirstOrDefault(o => o.Name == name) : null;

    /// <summary>The countdown ran out: record the result under the mode's keys and show the game-over screen.</summary>
    public static void EndGame(Runtime rt, GameSession session, GameMode mode)
    {
        var prefs = rt.Prefs;
        session.Game?.Revive(Tessera.Rules.Play.ReviveChoice.Expire, session.GameTime(rt));
        int score = session.Score;
        if (score > prefs.Get(mode.HighScore))
        {
            prefs.Set(mode.HighScore, score);
            prefs.Set(Keys.ShareScorePending, 1);
            prefs.Set(Keys.ProfileUploadPending, 1);
        }
        EventLog.LogEnd(rt, mode.EndCounter, mode.HighScore);
        session.NotifyGameEnded(rt);
        ScreenState.Enter(rt, ScreenNames.GameOver);
        rt.LoadScene(SceneNames.GameOver);
    }
}

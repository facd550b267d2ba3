using System.Globalization;
using System.Numerics;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Game.Shell.InGame;
using Tessera.Platform;

namespace Tessera.Game.Modes.Revive;

/// <summary>
/// The end of a game in every mode: music off, tray greyed, the revive panel with its price, and the 5-to-0
/// countdown that ends the game unless the panel was used. Runs only through <see cref="EndGate"/>, so a game
/// has at most one of each at a time.
/// </summary>
public static class EndSequence
{
    /// <summary>
    /// Starts the end sequence on behalf of <paramref name="owner"/>; false (and nothing done) while another
    /// is open. <paramref name="afterFlags"/> runs right after the two revive flags are cleared.
    /// </summary>
    public static bool Start(Behaviour owner, EndSetup setup, Action<bool> setIsOver, Action? afterFlags = null)
    {
        var rt = owner.Runtime;
        var gate = EndGate.Of(rt);
        if (!gate.TryOpen(owner.Owner)) return false;

        rt.Prefs.Set(Keys.RevivePressed, 0);
        rt.Prefs.Set(Keys.ReviveDeclined, 0);
        afterFlags?.Invoke();
        var sound = SoundManager.Instance(rt);
        sound?.StopMusic();
        rt.Prefs.Set(Keys.MusicStoppedAtGameEnd, 1);
        if (rt.Prefs.Get(Keys.EffectsOn) == 1) sound?.PlayOneShot(setup.GameOverSound);
        var panel = rt.Instantiate(setup.RevivePanelTemplate, setup.PanelParent);
        if (panel.FindChild("RiviveCard") is { } card)
        {
            card.LocalScale = Vector3.Zero;
            rt.Tweens.ScaleTo(card, Vector3.One, 0.2).SetEase(Ease.OutBack);
        }
        ScreenState.Enter(rt, ScreenNames.Revival, tray: TrayChange.Dim);
        int offers = ++setup.Session.ReviveOffers;
        if (PartOf(panel, "RiviveDiamond") is { Text: { } price }) price.Value = (offers * 5).ToString(CultureInfo.InvariantCulture);
        gate.Track(panel, owner.StartRoutine(CountDown(owner, setup, setIsOver, panel)));
        return true;
    }

    /// <summary>The end countdown: 5 to 0 one second apart, unless a flag of the revive panel stops it.</summary>
    public static IEnumerator<Wait?> CountDown(Behaviour owner, EndSetup setup, Action<bool> setIsOver, SceneObject? panel = null)
    {
        var rt = owner.Runtime;
        var prefs = rt.Prefs;
        bool isOver = false;
        yield return Wait.Seconds(1);
        setIsOver(false);
        if (prefs.Get(Keys.VideoRevivePending) == 0)
        {
            for (int i = 5; i >= 0; i--)
            {
                if (prefs.Get(Keys.RevivePressed) != 0 || prefs.Get(Keys.ReviveDeclined) != 0) continue;
                if (prefs.Get(Keys.EffectsOn) == 1) SoundManager.Instance(rt)?.PlayEffect(setup.CountdownSound);
                var label = panel != null ? PartOf(panel, "Countdown") : rt.Find("Countdown");
                if (label?.Text is { } t) t.Value = i.ToString(CultureInfo.InvariantCulture);
                if (i > 0) yield return Wait.Seconds(1);
                else
                {
                    isOver = true;
                    setIsOver(true);
                    yield return Wait.Seconds(0);
                }
            }
        }
        if (prefs.Get(Keys.RevivePressed) == 0 && prefs.Get(Keys.ReviveDeclined) == 0 && isOver && prefs.Get(Keys.VideoRevivePending) == 0)
            EndGame(rt, setup.Session, setup.Mode);
    }

    /// <summary>A named part of this offer's own panel (not of one still closing from an earlier offer).</summary>
    public static SceneObject? PartOf(SceneObject? panel, string name) =>
        panel is { IsDestroyed: false } ? panel.Descendants().FirstOrDefault(o => o.Name == name) : null;

    /// <summary>The countdown ran out: record the result under the mode's keys and show the game-over screen.</summary>
    public static void EndGame(Runtime rt, GameSession session, GameMode mode)
    {
        var prefs = rt.Prefs;
        int score = session.Score;
        if (score > prefs.Get(mode.HighScore))
        {
            prefs.Set(mode.HighScore, score);
            prefs.Set(Keys.ShareScorePending, 1);
            prefs.Set(Keys.ProfileUploadPending, 1);
        }
        EventLog.LogEnd(rt, mode.EndCounter, mode.HighScore);
        ScreenState.Enter(rt, ScreenNames.GameOver);
        rt.LoadScene(SceneNames.GameOver);
    }
}

using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Modes.Revive;
using Tessera.Game.Scenes;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Modes.Tutorial;

/// <summary>
/// The tutorial: its own nearly full board, one piece at a time (always in slot 1, dealt in the middle of the
/// tray), and after each accepted release the next step of <see cref="TutorialBoard.Script"/>; a pointing
/// hand hints where the piece goes; after the fourth drop a congratulation shows and the chosen mode follows.
/// No score, diamonds, counters or events are written, and the drop values are never reset between drops.
/// </summary>
public sealed class TutorialPolicy : ModePolicy
{
    /// <summary>Where the hand waits, hidden, between hints (below the tray).</summary>
    public static readonly Vector3 HandHome = new(50, -560, 0);
    public static readonly Vector3 HandShown = new(90, 90, 1);

    private Sequence? _hint;
    private bool _hideHintNow;
    private bool _completionPending = true;

    /// <summary>Piece templates of the script (<see cref="TutorialBoard.ListObj"/>).</summary>
    public required SceneObject[] ScriptTemplates { get; init; }
    /// <summary>The completion panel, scaled 0 until the fourth drop.</summary>
    public required SceneObject Congratulation { get; init; }
    public required SceneObject Hand { get; init; }
    /// <summary>The line above the board that says what to do now.</summary>
    public SceneObject? Caption { get; init; }

    /// <summary>The running hand animation.</summary>
    public Sequence? Hint => _hint;

    public override GameMode? Mode => null;
    public override int Slots => 1;
    public override bool PopupWithoutKind => false;

    /// <summary>The tutorial's board, with the script's areas counted as open in the line counters.</summary>
    public override void PrepareBoard() => TutorialBoard.Prepare(Board);

    public override void Started()
    {
        // The back key does nothing here.
        ScreenState.Enter(Runtime, ScreenNames.Tutorial);
        ShowHint(TutorialBoard.FirstHintHeight);
        Controller.StartRoutine(HideHintLater());
    }

    public override void AfterPointer()
    {
        if (Controller.AcceptedDrops != 4 || !_completionPending) return;
        Controller.PlayEffectOnce(Clips.GameOver);
        _completionPending = false;
        if (Runtime.Find("ButtonClose") is { } skip) skip.ActiveSelf = false;
        Runtime.Tweens.ScaleTo(Congratulation, Vector3.One, 0.15)
            .OnComplete(() => Controller.StartRoutine(ContinueAfterCongratulation()));
    }

    public override Vector3 HomeOf(int slot) => new(Session.Screen.LayoutWidth * 0.5f, Tray.SlotY, 0);

    /// <summary>Nothing is reset: the drop values keep what every earlier drop of the tutorial added.</summary>
    public override void StartRelease() { }

    // The tutorial's drops keep the line check's offsets from one drop to the next.
    public override bool ReleaseStartsFreshDrop => false;

    public override void Accept()
    {
        // The running hint goes at once.
        _hideHintNow = true;
        Controller.StartRoutine(HideHintLater());

        // Counted also when nothing is held.
        Controller.AcceptedDrops += 1;
        if (Controller.PlaceHeldPiece(slideTray: false) is not { Kind: not null } placed) return;

        SceneObject? next = null;
        if (TutorialBoard.Script.TryGetValue(Controller.AcceptedDrops, out var step))
        {
            foreach (int n in step.Opened)
            {
                View.Paint(n, Sprites.Element(0));
                Board.Set(n, CellKind.Empty);
                View.ShowKind(n);
            }
            Runtime.Tweens.ScaleTo(Hand, HandShown, 0.2);
            ShowHint(step.HintHeight);
            Controller.StartRoutine(HideHintLater());
            next = ScriptTemplates[step.Template];
            if (Caption?.Text is { } t) t.Value = step.Caption;
        }

        if (next != null)
            Tray.CreatePiece(Runtime, next, placed.TrayParent, 1, new Vector3(Session.Screen.LayoutWidth * 0.5f, Tray.SlotY, 0));

        Controller.PlayEffectOnce(Clips.Move);
    }

    /// <summary>The hand slides up from where it is to height h over 2 s, three times, each from the same start.</summary>
    private void ShowHint(float height)
    {
        var sequence = Runtime.Tweens.Sequence()
            .Insert(0, Tween.MoveY(Hand, height, 2))
            .SetLoops(3, LoopType.Restart);
        _hint = Runtime.Tweens.Play(sequence);
    }

    /// <summary>
    /// The hint timer. Asked to (read once when it starts) it hides the hand at once; otherwise it waits 6 s
    /// and then hides the hand and stops whichever hint is running by then. A waiting timer is never
    /// cancelled, so it may cut short a hint that started after it.
    /// </summary>
    private IEnumerator<Wait?> HideHintLater()
    {
        if (_hideHintNow)
        {
            Hand.LocalScale = Vector3.Zero;
            _hint?.Kill();
            Hand.LocalPosition = HandHome;
            _hideHintNow = false;
            yield break;
        }
        yield return Wait.Seconds(6);
        Runtime.Tweens.ScaleTo(Hand, Vector3.Zero, 0.01);
        _hint?.Kill();
        Hand.LocalPosition = HandHome;
    }

    private IEnumerator<Wait?> ContinueAfterCongratulation()
    {
        yield return Wait.Seconds(3);
        ContinueWithChosenMode();
    }

    /// <summary>The skip button: leaves at once for the mode chosen before the tutorial.</summary>
    public void Skip()
    {
        _hint?.Kill();
        ContinueWithChosenMode();
    }

    /// <summary>An empty "GameMode1" (the tutorial chosen from the menu) ends in the main menu.</summary>
    private void ContinueWithChosenMode()
    {
        Runtime.Prefs.Set(Shell.Keys.GameMode, Runtime.Prefs.Get(Shell.Keys.ModeAfterTutorial));
        Runtime.LoadScene(SceneNames.LoadingClassic);
    }
}

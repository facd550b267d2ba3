using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game.Shell.Keyboard;

/// <summary>
/// Buttons from the keyboard, in every scene and panel: Tab (Shift+Tab back, or the arrows) moves a focus ring
/// over the buttons that a click could reach now, in reading order (top to bottom, left to right), and Enter or Space
/// presses the one in focus. Only uncovered buttons count, so a panel's own buttons are the ones reached while
/// it is in front. While a board is being played the keys belong to the board instead. The ring shows only
/// while keys are in use.
/// </summary>
public sealed class ButtonFocus : Behaviour
{
    public const string ObjectName = "ButtonFocus";
    public const string RingName = "FocusRing";

    private const float RowHeight = 60;

    private SceneObject? _focused;
    private Vector2 _lastPointer;

    public SceneObject Ring { get; set; } = null!;

    /// <summary>The button in focus, if the keys are in use.</summary>
    public SceneObject? Focused => Ring.ActiveSelf ? _focused : null;

    public override void Start() => _lastPointer = Input.PointerPosition;

    /// <summary>The button of this scene in keyboard focus, if any.</summary>
    public static SceneObject? FocusedIn(Runtime rt) => rt.Find(ObjectName)?.GetBehaviour<ButtonFocus>()?.Focused;

    public override void Update()
    {
        if (Input.PointerWentDown || Vector2.DistanceSquared(Input.PointerPosition, _lastPointer) > 4) Ring.ActiveSelf = false;
        _lastPointer = Input.PointerPosition;
        if (_focused != null && !Reachable(_focused)) _focused = null;

        // A text field with the keyboard (the log-in dialog) owns Tab and Enter: they move between its
        // fields and submit it, and must not also move a ring onto a button and press it.
        if (Input.TextEntryActive) Ring.ActiveSelf = false;
        else if (!BoardHasTheKeys())
            foreach (var key in Input.KeysPressed)
            {
                bool back = (Input.Modifiers & KeyModifiers.Shift) != 0;
                switch (key)
                {
                    case Key.Tab: MoveFocus(back ? -1 : 1); break;
                    case Key.Down when Ring.ActiveSelf: MoveFocus(1); break;
                    case Key.Up when Ring.ActiveSelf: MoveFocus(-1); break;
                    // Left and Right belong to a slider in focus.
                    case Key.Right when Ring.ActiveSelf && _focused?.GetBehaviour<Slider>() == null: MoveFocus(1); break;
                    case Key.Left when Ring.ActiveSelf && _focused?.GetBehaviour<Slider>() == null: MoveFocus(-1); break;
                    case Key.Enter or Key.KpEnter or Key.Space when Ring.ActiveSelf && _focused != null && !Runtime.IsTooNewToClick(_focused):
                        _focused.Button!.Click();
                        break;
                }
            }

        if (_focused == null) Ring.ActiveSelf = false;
        if (!Ring.ActiveSelf) return;
        var (x0, y0, x1, y1) = _focused!.WorldRect;
        Outline.Fit(Ring, new Vector2((x0 + x1) / 2, (y0 + y1) / 2), new Vector2(x1 - x0, y1 - y0), 6);
    }

    /// <summary>A board being played takes Tab, Enter and the arrows for its pieces.</summary>
    private bool BoardHasTheKeys() =>
        ScreenState.Current(Runtime) is ScreenNames.Playing or ScreenNames.Tutorial or ScreenNames.Help
        && Runtime.Find("GameController") != null;

    private void MoveFocus(int direction)
    {
        var buttons = new List<SceneObject>();
        foreach (var o in Runtime.Hierarchy())
            if (o.Button is { HasHandler: true } && Reachable(o) && !IsClickCatcher(o)) buttons.Add(o);
        if (buttons.Count == 0) return;
        // Reading order: rows of 60 units from the top, left to right within a row; ties keep the screen's order.
        buttons = buttons.OrderBy(o => (int)MathF.Floor(-o.WorldPosition.Y / RowHeight)).ThenBy(o => o.WorldPosition.X).ToList();
        int at = _focused == null ? -1 : buttons.IndexOf(_focused);
        int next = at < 0 ? (direction > 0 ? 0 : buttons.Count - 1) : ((at + direction) % buttons.Count + buttons.Count) % buttons.Count;
        // Without a ring on screen the first Tab only shows where the focus is.
        _focused = Ring.ActiveSelf || at < 0 ? buttons[next] : _focused;
        Ring.ActiveSelf = true;
        Ring.Parent!.SetSiblingIndex(int.MaxValue);
    }

    /// <summary>Shown, switched on and the topmost button at its own centre: a click there would reach it.</summary>
    private bool Reachable(SceneObject o)
    {
        if (o.IsDestroyed || o.IsDestroyPending || !o.IsShown || o.Button is not { Interactable: true }) return false;
        if (Runtime.Tweens.IsAnimating(o)) return false;
        var p = o.WorldPosition;
        return Runtime.ButtonAt(new Vector2(p.X, p.Y)) == o;
    }

    /// <summary>A full-screen button behind a modal panel only swallows clicks; it is not a control.</summary>
    private static bool IsClickCatcher(SceneObject o)
    {
        var (x0, y0, x1, y1) = o.WorldRect;
        return (x1 - x0) * (y1 - y0) >= 0.9f * 720 * 1280;
    }

    /// <summary>Called after every scene load: the ring and its keeper, drawn over the new scene.</summary>
    public static void AddTo(Runtime rt)
    {
        var root = rt.Create(ObjectName);
        var ring = Outline.Create(root, RingName, Rgba.Bytes(255, 232, 120), 5);
        root.AddBehaviour(new ButtonFocus { Ring = ring });
    }
}

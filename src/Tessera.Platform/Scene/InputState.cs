using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// Input sampled once at the start of a frame. Pointer positions are in screen pixels of the game's viewport,
/// origin at the bottom-left corner. Keys arrive as a queue of presses in the order they happened, so a tap
/// shorter than a frame still counts, and typed text arrives as the characters the keyboard produced.
/// </summary>
public sealed class InputState
{
    private readonly List<Key> _keys = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }

    /// <summary>
    /// The back key went down in this frame: Escape (or the host's own back action), and Backspace unless a
    /// text field has the keyboard, where Backspace deletes instead.
    /// </summary>
    public bool BackWentDown { get; private set; }

    /// <summary>Keys that went down in this frame, in order (a key pressed twice appears twice).</summary>
    public IReadOnlyList<Key> KeysPressed => _keys;

    /// <summary>Characters typed in this frame ("" when none).</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Modifier keys held during this frame.</summary>
    public KeyModifiers Modifiers { get; private set; }

    /// <summary>
    /// Set by a focused text field: Backspace then edits the text instead of going back. The field clears it
    /// when it loses the keyboard; it lasts across frames until then.
    /// </summary>
    public bool TextEntryActive { get; set; }

    /// <summary>Mouse-wheel notches turned this frame; positive away from the player (scrolls a list up).</summary>
    public float WheelDelta { get; private set; }
    /// <summary>The window has the keyboard and is not minimised.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>The focus went to another window (or the window was minimised) in this frame.</summary>
    public bool FocusWentAway { get; private set; }

    /// <summary>The focus came back in this frame.</summary>
    public bool FocusCameBack { get; private set; }

    /// <summary>
    /// Takes this frame's back key for a handler that used it (a piece put back, an overlay closed), so the
    /// back key's own handling later in the frame does not also act on it.
    /// </summary>
    public void ConsumeBack() => BackWentDown = false;

    /// <summary>Screen size in pixels (the letterboxed viewport).</summary>
    public int ScreenWidth { get; internal set; } = 720;
    public int ScreenHeight { get; internal set; } = 1280;

    public bool KeyWentDown(Key key)
    {
        foreach (var k in _keys)
            if (k == key) return true;
        return false;
    }

    /// <summary>
    /// What the host saw during the last frame. A press and release within one frame count as both.
    /// <paramref name="Back"/> is the back action itself (Escape, or a script's <c>back</c>); Backspace comes
    /// through <paramref name="Keys"/> and is turned into the back key here unless text entry has it.
    /// The key list is only read during the step, so a host may reuse one list for every frame.
    /// </summary>
    public readonly record struct Sample(Vector2 Position, bool Down, bool WentDown, bool WentUp, bool Back,
        IReadOnlyList<Key>? Keys = null, string? Text = null, KeyModifiers Modifiers = KeyModifiers.None, float Wheel = 0,
        bool Unfocused = false);

    internal void Apply(Sample s)
    {
        PointerPosition = s.Position;
        PointerDown = s.Down;
        PointerWentDown = s.WentDown;
        PointerWentUp = s.WentUp;
        _keys.Clear();
        if (s.Keys != null)
            for (int i = 0; i < s.Keys.Count; i++)
                if (s.Keys[i] != Key.None) _keys.Add(s.Keys[i]);
        TypedText = s.Text ?? "";
        Modifiers = s.Modifiers;
        WheelDelta = s.Wheel;
        FocusWentAway = HasFocus && s.Unfocused;
        FocusCameBack = !HasFocus && !s.Unfocused;
        HasFocus = !s.Unfocused;
        BackWentDown = s.Back || (!TextEntryActive && KeyWentDown(Key.Backspace));
    }
}

using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// Input gathered between frames by a host that is driven by code (a test or a script) rather than by real
/// devices: pointer actions in layout units, the back key, key presses and typed text. Each frame takes one
/// sample, which clears the one-frame parts.
/// </summary>
public sealed class ScriptedInput
{
    private Vector2 _pointer;
    private bool _down, _wentDown, _wentUp, _back;
    private readonly List<Key> _keys = new();
    private string _text = "";
    private KeyModifiers _modifiers;
    private float _wheel;
    private bool _unfocused;

    public void PointerDown(Vector2 at) { _pointer = at; _down = true; _wentDown = true; }
    public void PointerMove(Vector2 at) => _pointer = at;
    public void PointerUp(Vector2 at) { _pointer = at; _down = false; _wentUp = true; }
    public void BackKey() => _back = true;

    /// <summary>The window gains or loses the focus, from the next frame on, until told otherwise.</summary>
    public void Focus(bool focused) => _unfocused = !focused;

    /// <summary>A key going down (and up again) before the next frame, with these modifiers held for that frame.</summary>
    public void KeyPress(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        _keys.Add(key);
        _modifiers |= modifiers;
        // Escape is the back key, as in the window.
        if (key == Key.Escape) _back = true;
    }

    /// <summary>Characters typed before the next frame, as a keyboard would produce them.</summary>
    public void TypeText(string text) => _text += text;

    /// <summary>Mouse-wheel notches turned before the next frame.</summary>
    public void Wheel(float notches) => _wheel += notches;

    /// <summary>The sample for the coming frame; the key list stays valid until the next call.</summary>
    public InputState.Sample TakeSample(Runtime runtime)
    {
        var sample = new InputState.Sample(runtime.LayoutToScreen(_pointer), _down, _wentDown, _wentUp, _back,
            _keys.Count > 0 ? _keys.ToArray() : null, _text.Length > 0 ? _text : null, _modifiers, _wheel, _unfocused);
        _wentDown = _wentUp = _back = false;
        _keys.Clear();
        _text = "";
        _modifiers = KeyModifiers.None;
        _wheel = 0;
        return sample;
    }
}

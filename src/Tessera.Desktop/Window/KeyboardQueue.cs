using System.Text;
using Raylib_cs;
using Tessera.Platform;

namespace Tessera.Desktop.Window;

/// <summary>
/// Drains the window's key and character queues once a frame into the game's key names, so taps shorter
/// than a frame are not lost; the first gamepad's buttons join the same list under the keys they stand for. The same list and buffer serve every frame: reading input allocates nothing
/// unless text was typed.
/// </summary>
public sealed class KeyboardQueue
{
    private static readonly Dictionary<int, Key> ByCode = BuildMap();
    private readonly List<Key> _keys = new();
    private readonly StringBuilder _text = new();

    public IReadOnlyList<Key> Keys => _keys;
    public string? Text { get; private set; }
    public KeyModifiers Modifiers { get; private set; }

    /// <summary>True when Escape went down in this frame: the window's back action.</summary>
    public bool Escape { get; private set; }

    public void Drain()
    {
        _keys.Clear();
        Escape = false;
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (!ByCode.TryGetValue(code, out var key)) continue;
            if (key == Key.Escape) Escape = true;
            _keys.Add(key);
        }
        DrainGamepad();
        _text.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 0x20 && c != 0x7F && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) _text.Append(char.ConvertFromUtf32(c));
        Text = _text.Length > 0 ? _text.ToString() : null;
        Modifiers = (Down(KeyboardKey.LeftShift, KeyboardKey.RightShift) ? KeyModifiers.Shift : 0)
            | (Down(KeyboardKey.LeftControl, KeyboardKey.RightControl) || Down(KeyboardKey.LeftSuper, KeyboardKey.RightSuper) ? KeyModifiers.Control : 0)
            | (Down(KeyboardKey.LeftAlt, KeyboardKey.RightAlt) ? KeyModifiers.Alt : 0);
    }

    // The pad speaks the keyboard's words: the d-pad moves, A drops, B puts back (the back key), Start pauses,
    // the shoulder buttons pick the next piece.
    private static readonly (GamepadButton Button, Key Key)[] PadKeys =
    {
        (GamepadButton.LeftFaceUp, Key.Up), (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left), (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.RightFaceDown, Key.Enter), (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.MiddleRight, Key.Pause),
        (GamepadButton.LeftTrigger1, Key.Tab), (GamepadButton.RightTrigger1, Key.Tab),
    };

    private void DrainGamepad()
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        foreach (var (button, key) in PadKeys)
        {
            if (!Raylib.IsGamepadButtonPressed(0, button)) continue;
            if (key == Key.Escape) Escape = true;
            _keys.Add(key);
        }
    }

    private static bool Down(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b);

    /// <summary>The window library's key codes under the game's names; both use the same words.</summary>
    private static Dictionary<int, Key> BuildMap()
    {
        var map = new Dictionary<int, Key>();
        foreach (var name in Enum.GetNames<KeyboardKey>())
            if (Enum.TryParse<Key>(name, out var key) && key != Key.None)
                map[(int)Enum.Parse<KeyboardKey>(name)] = key;
        return map;
    }

    /// <summary>The names of the game's keys that the window library does not know (for a test: none).</summary>
    public static IEnumerable<Key> Unmapped() => Enum.GetValues<Key>().Where(k => k != Key.None && !ByCode.ContainsValue(k));
}

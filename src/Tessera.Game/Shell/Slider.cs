using System.Globalization;
using System.Numerics;
using Tessera.Game.Shell.Keyboard;
using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>
/// A 0–100 % slider over a preference: press anywhere on its track and drag, or give it the keyboard focus and
/// use Left and Right (10 % a step). It shows its value as it moves and tells <see cref="Changed"/> at once,
/// so a volume is heard while it is set; the preference is written when the drag ends or a key moved it.
/// </summary>
public sealed class Slider : Behaviour
{
    public const float TrackWidth = 300, TrackHeight = 14, Step = 10;

    private bool _dragging;
    private int _value;

    public required IntKey Key { get; init; }
    public required SceneObject Track { get; init; }
    public required SceneObject Fill { get; init; }
    public required SceneObject Knob { get; init; }
    public required SceneObject Label { get; init; }
    public Action<int>? Changed { get; init; }

    public int Value => _value;

    public override void Start() => Show(SoundManager.VolumePercent(Prefs, Key));

    public override void Update()
    {
        // The stored value can change elsewhere (a script, a reset); the slider follows it when idle.
        if (!_dragging && SoundManager.VolumePercent(Prefs, Key) is var stored && stored != _value)
        {
            Show(stored);
            Changed?.Invoke(stored);
        }
        var at = Runtime.ScreenToLayout(Input.PointerPosition);
        if (Input.PointerWentDown && Track.IsShown && Runtime.ButtonAt(at) == Track) _dragging = true;
        if (_dragging && Input.PointerDown) Set(ValueAt(at.X), store: false);
        if (_dragging && (Input.PointerWentUp || !Input.PointerDown))
        {
            _dragging = false;
            Set(_value, store: true);
        }
        if (ButtonFocus.FocusedIn(Runtime) == Track)
            foreach (var key in Input.KeysPressed)
            {
                if (key is Platform.Key.Left or Platform.Key.A) Set(_value - (int)Step, store: true);
                if (key is Platform.Key.Right or Platform.Key.D) Set(_value + (int)Step, store: true);
            }
    }

    private int ValueAt(float x)
    {
        var (x0, _, x1, _) = Track.WorldRect;
        return (int)MathF.Round(Math.Clamp((x - x0) / MathF.Max(1, x1 - x0), 0, 1) * 100);
    }

    private void Set(int value, bool store)
    {
        value = Math.Clamp(value, 0, 100);
        if (store) Prefs.Set(Key, value);
        if (value == _value && !store) return;
        Show(value);
        Changed?.Invoke(value);
    }

    private void Show(int value)
    {
        _value = value;
        float w = TrackWidth * value / 100f;
        Fill.Size = new Vector2(MathF.Max(w, TrackHeight), TrackHeight);
        Fill.LocalPosition = new Vector3(-TrackWidth / 2 + Fill.Size.X / 2, 0, 0);
        Knob.LocalPosition = new Vector3(-TrackWidth / 2 + w, 0, 0);
        if (Label.Text != null) Label.Text.Value = value.ToString(CultureInfo.InvariantCulture) + " %";
    }

    /// <summary>A slider named <paramref name="name"/> (its track takes the focus and the presses) at a point of its parent.</summary>
    public static Slider Create(SceneObject parent, string name, Vector2 at, IntKey key, Action<int>? changed)
    {
        var track = Ui.Plate(parent, name, at, new Vector2(TrackWidth, 44), null, new Rgba(0, 0, 0, 0.001f));
        track.Button = new Button();
        track.Button.OnClick(() => { });
        var groove = Ui.Plate(track, name + "Groove", Vector2.Zero, new Vector2(TrackWidth, TrackHeight), null, Rgba.Bytes(20, 24, 48, 200));
        groove.Image!.Roundness = 0.5f;
        var fill = Ui.Plate(track, name + "Fill", Vector2.Zero, new Vector2(TrackWidth, TrackHeight), null, Rgba.Bytes(90, 170, 255));
        fill.Image!.Roundness = 0.5f;
        var knob = Ui.Plate(track, name + "Knob", Vector2.Zero, new Vector2(34, 34), null, Ui.Ink);
        knob.Image!.Roundness = 0.5f;
        var label = Ui.Label(parent, name + "Value", at + new Vector2(TrackWidth / 2 + 60, 0), "100 %", 28, Ui.SoftInk);
        return track.AddBehaviour(new Slider { Key = key, Track = track, Fill = fill, Knob = knob, Label = label, Changed = changed });
    }
}

using Tessera.Platform;

namespace Tessera.Game.Board;

/// <summary>
/// The score pop-up: when a copy of the pop-up template appears it rises to world height 2 and back (0.5 s
/// each way) while it fades, and after 1 s it removes itself and stops its own animation.
/// </summary>
public sealed class ScorePopup : Behaviour
{
    /// <summary>Layout y of world height 0 and layout units per world unit (the view is 10 world units tall).</summary>
    public const float WorldOriginY = 640f, UnitsPerWorld = 128f;

    public SceneObject Popup { get; set; } = null!;
    private static readonly Wait Lifetime = Wait.Seconds(1);
    private Sequence? _sequence;
    private double _born;
    private Rgba _colour;

    public static float LayoutYOfWorld(float worldY) => WorldOriginY + worldY * UnitsPerWorld;

    public override void Start()
    {
        _born = Clock.Time;
        _colour = Popup.Text?.Color ?? Rgba.White;
        _sequence = Runtime.Tweens.Sequence();
        _sequence.Insert(0, Tween.MoveWorldY(Popup, LayoutYOfWorld(2), 0.5));
        _sequence.SetLoops(2, LoopType.Yoyo);
        Runtime.Tweens.Play(_sequence);
        StartRoutine(RemoveAfterOneSecond());
    }

    public override void Update()
    {
        // The fade is only the look; the lifetime is the routine's.
        if (Popup.Text is { } t)
        {
            float age = (float)Math.Clamp((Clock.Time - _born) / 1.0, 0, 1);
            t.Color = _colour.WithAlpha(_colour.A * (1 - age * age));
        }
    }

    private IEnumerator<Wait?> RemoveAfterOneSecond()
    {
        yield return Lifetime;
        Runtime.Destroy(Popup);
        _sequence?.Kill();
    }
}

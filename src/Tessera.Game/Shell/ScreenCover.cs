using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>
/// Keeps a popup's dim layer over the whole screen whatever the scale of the panel it belongs to: a panel
/// that grows from nothing is dimmed behind and made modal from its first frame, not by a box growing with it.
/// The dim itself fades in and out with the panel (<see cref="Strength"/>). Objects that lie above every panel
/// but belong under a popup's dim (the banner advert) are dimmed along with it through <see cref="DimOver"/>.
/// </summary>
public sealed class ScreenCover : Behaviour
{
    public const float ScreenWidth = 720, ScreenHeight = 1280;

    // A panel at scale 0 shows nothing; the cover is made huge so that the frame the panel starts to grow in
    // (the click test runs before the covers catch up) it already reaches every edge.
    private const float UnderClosedPanel = 10_000;

    private sealed class Live { public readonly List<ScreenCover> Covers = new(); }

    public override void Start()
    {
        Runtime.ClassState<Live>().Covers.Add(this);
        Hold();
    }

    public override void OnDestroy() => Runtime.ClassState<Live>().Covers.Remove(this);

    public override void Update() => Hold();

    /// <summary>
    /// How far the cover is faded in, 0 to 1, from the smaller scale of its panel: ahead of the panel's growth
    /// (its square root), so the screen is plainly dimmed while the panel is still small.
    /// </summary>
    public float Strength => StrengthOf(Owner);

    /// <summary>The same for any cover object, read at the moment of asking (the renderer asks as it draws).</summary>
    public static float StrengthOf(SceneObject cover)
    {
        var s = cover.Parent?.WorldScale ?? Vector3.One;
        return MathF.Sqrt(Math.Clamp(MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Y)), 0, 1));
    }

    /// <summary>Sets the cover's own position and scale so that its rectangle is the screen.</summary>
    public void Hold()
    {
        if (Owner.Parent is not { } parent) return;
        var s = parent.WorldScale;
        var at = parent.WorldPosition;
        var centre = new Vector3(ScreenWidth / 2, ScreenHeight / 2, 0);
        Owner.Size = new Vector2(ScreenWidth, ScreenHeight);
        Owner.LocalScale = new Vector3(Inverse(s.X), Inverse(s.Y), 1);
        Owner.LocalPosition = new Vector3(s.X == 0 ? 0 : (centre.X - at.X) / s.X, s.Y == 0 ? 0 : (centre.Y - at.Y) / s.Y, 0);
    }

    private static float Inverse(float scale) => scale == 0 ? UnderClosedPanel : 1 / scale;

    /// <summary>
    /// How dark the screen is under every cover now shown, as one alpha (covers over covers add up the way
    /// layers of tinted glass do).
    /// </summary>
    public static float DimOver(Runtime rt)
    {
        float clear = 1;
        foreach (var c in rt.ClassState<Live>().Covers)
        {
            var o = c.Owner;
            if (o.IsDestroyed || !o.IsShown || o.Image is not { } image) continue;
            clear *= 1 - image.Color.A * StrengthOf(o);
        }
        return 1 - clear;
    }

    /// <summary>Whether the object is a screen cover (the renderer draws such an object over the whole screen).</summary>
    public static bool Is(SceneObject o)
    {
        var behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is ScreenCover) return true;
        return false;
    }
}

using System.Numerics;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Account;

/// <summary>
/// A short message over the screen ("copied to the clipboard"), gone by itself after a few seconds; a new one
/// replaces it. It takes no clicks, and it sits where it covers none of the buttons a click can reach. It
/// appears a moment after it is asked for, once a panel that the same press closes has shrunk away, so the
/// buttons that panel uncovers are kept clear too.
/// </summary>
public sealed class Toast : Behaviour
{
    public const string ObjectName = "Toast";
    public const double Seconds = 3;
    /// <summary>Panels open and close in 0.15 to 0.2 s; the toast waits for them to settle.</summary>
    public const double Delay = 0.2;
    private const float Width = 640;

    // Low on the screen first, then just above the advert banner, then at the top, then the middle.
    private static readonly float[] Heights = [292, 175, 1205, 640];

    private sealed class Shown { public SceneObject? Plate; }

    /// <summary>Shows a headline and, under it, a smaller line, at the first place clear of the buttons in front (after <see cref="Delay"/>).</summary>
    public static SceneObject? Show(Runtime rt, string headline, string detail = "")
    {
        if (rt.Find("Canvas") is not { } canvas) return null;
        var shown = rt.ClassState<Shown>();
        if (shown.Plate is { IsDestroyed: false } old) rt.Destroy(old);
        float height = detail.Length > 0 ? 112 : 80;
        var plate = Ui.Plate(canvas, ObjectName, new Vector2(360, Heights[0]), new Vector2(Width, height), null, Rgba.Bytes(22, 28, 62, 245));
        plate.LocalScale = Vector3.Zero;
        plate.Image!.Roundness = 0.45f;
        var top = Ui.Label(plate, "ToastText", new Vector2(0, detail.Length > 0 ? 20 : 0), headline, 28, Ui.Gold);
        top.Size = new Vector2(600, 40);
        if (detail.Length > 0) Ui.Label(plate, "ToastDetail", new Vector2(0, -22), detail, 21, Ui.SoftInk).Size = new Vector2(600, 32);
        plate.AddBehaviour(new Toast());
        return shown.Plate = plate;
    }

    /// <summary>The first of <see cref="Heights"/> where the toast covers no reachable button (the first one if none is clear).</summary>
    private static float ClearHeight(Runtime rt, float height)
    {
        var buttons = ReachableButtons(rt);
        foreach (var y in Heights)
        {
            float y0 = y - height / 2 - 8, y1 = y + height / 2 + 8;
            if (!buttons.Any(b => b.Y1 > y0 && b.Y0 < y1)) return y;
        }
        return Heights[0];
    }

    private static List<(float Y0, float Y1)> ReachableButtons(Runtime rt)
    {
        var found = new List<(float, float)>();
        foreach (var o in rt.Hierarchy())
        {
            if (o.Button is not { Interactable: true, HasHandler: true } || !o.IsShown || o.IsDestroyPending) continue;
            var (x0, y0, x1, y1) = o.WorldRect;
            // A full-screen backdrop only catches clicks behind a panel; it is no button to keep clear.
            if ((x1 - x0) * (y1 - y0) >= 0.9f * 720 * 1280) continue;
            var centre = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
            if (rt.ButtonAt(centre) == o) found.Add((y0, y1));
        }
        return found;
    }

    public override void Start() => StartRoutine(ShowThenGoAway());

    private IEnumerator<Wait?> ShowThenGoAway()
    {
        yield return Wait.Seconds(Delay);
        var at = Owner.LocalPosition;
        Owner.LocalPosition = at with { Y = ClearHeight(Runtime, Owner.Size.Y) };
        Runtime.Tweens.ScaleTo(Owner, Vector3.One, 0.15);
        yield return Wait.Seconds(Seconds);
        Runtime.Tweens.ScaleTo(Owner, Vector3.Zero, 0.2);
        yield return Wait.Seconds(0.2);
        Runtime.Destroy(Owner);
    }
}

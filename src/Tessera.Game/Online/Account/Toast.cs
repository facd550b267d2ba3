using System.Numerics;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Account;

/// <summary>A short message over the screen ("copied to the clipboard"), gone by itself after a few seconds; a new one replaces it.</summary>
public sealed class Toast : Behaviour
{
    public const string ObjectName = "Toast";
    public const double Seconds = 3;

    /// <summary>Shows a headline and, under it, a smaller line, low on the screen where no panel's buttons are.</summary>
    public static SceneObject? Show(Runtime rt, string headline, string detail = "")
    {
        if (rt.Find("Canvas") is not { } canvas) return null;
        rt.Destroy(rt.Find(ObjectName));
        var plate = Ui.Plate(canvas, ObjectName, new Vector2(360, 292), new Vector2(640, detail.Length > 0 ? 112 : 80), null, Rgba.Bytes(22, 28, 62, 245));
        plate.Image!.Roundness = 0.45f;
        var top = Ui.Label(plate, "ToastText", new Vector2(0, detail.Length > 0 ? 20 : 0), headline, 28, Ui.Gold);
        top.Size = new Vector2(600, 40);
        if (detail.Length > 0) Ui.Label(plate, "ToastDetail", new Vector2(0, -22), detail, 21, Ui.SoftInk).Size = new Vector2(600, 32);
        plate.AddBehaviour(new Toast());
        return plate;
    }

    public override void Start() => StartRoutine(GoAway());

    private IEnumerator<Wait?> GoAway()
    {
        yield return Wait.Seconds(Seconds);
        Runtime.Tweens.ScaleTo(Owner, Vector3.Zero, 0.2);
        yield return Wait.Seconds(0.2);
        Runtime.Destroy(Owner);
    }
}

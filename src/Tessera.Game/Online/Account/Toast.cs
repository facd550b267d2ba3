using System.Numerics;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Account;

/// <summary>A short message over the screen ("copied to the clipboard"), gone by itself after a few seconds; a new one replaces it.</summary>
public sealed class Toast : Behaviour
{
    public const string ObjectName = "Toast";
    public const double Seconds = 3;

    public static SceneObject? Show(Runtime rt, string message)
    {
        if (rt.Find("Canvas") is not { } canvas) return null;
        rt.Destroy(rt.Find(ObjectName));
        var plate = Ui.Plate(canvas, ObjectName, new Vector2(360, 1080), new Vector2(660, 96), null, Rgba.Bytes(28, 34, 70, 240));
        plate.Image!.Roundness = 0.5f;
        var label = Ui.Label(plate, "ToastText", Vector2.Zero, message, message.Length > 44 ? 22 : 26);
        label.Size = new Vector2(620, 60);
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

using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Platform;

namespace Tessera.Game.Shell.MainMenu;

/// <summary>
/// The no-connection popup. Its close button only shrinks it away; the popup stays in the scene and the
/// screen state is left alone (the back key destroys it instead).
/// </summary>
public sealed class ConnectionPopup : Behaviour
{
    public SceneObject ConnectionPopupTemplate { get; set; } = null!;
    public void Close() => Runtime.Tweens.ScaleTo(ConnectionPopupTemplate, Vector3.Zero, 0.2);

    private sealed class Shown { public SceneObject? Popup; }

    /// <summary>The template "ConnectionNotification"; its copies start collapsed and grow when shown.</summary>
    public static SceneObject Template()
    {
        var root = new SceneObject("ConnectionNotification")
        {
            LocalPosition = new Vector3(360, 640, 0),
            Size = new Vector2(720, 1280),
            LocalScale = Vector3.Zero,
        };
        var script = root.AddBehaviour(new ConnectionPopup { ConnectionPopupTemplate = root });
        Ui.Backdrop(root, "ConnShade");
        var box = Ui.Plate(root, "ConnBox", new Vector2(0, 40), new Vector2(540, 420), Sprites.Panel);
        Ui.Label(box, "ConnTitle", new Vector2(0, 130), "NO CONNECTION", 50, Ui.Gold);
        Ui.Label(box, "ConnText", new Vector2(0, 45), "Check your network and try again.", 26, Ui.SoftInk);
        Ui.IconRowButton(box, "BtnClosePopup", new Vector2(0, -100), new Vector2(260, 92), Sprites.ButtonBlue, "OK")
            .Button!.Bind(script, s => s.Close());
        return root;
    }

    /// <summary>
    /// Shows the no-connection popup under "Canvas", growing it to full size over 0.2 s. A popup that was
    /// closed with its button is still in the scene, collapsed: that one grows back rather than a second
    /// copy being stacked under the name the back key looks for. Every no-connection popup, whichever
    /// screen's template it comes from, is shown through here.
    /// </summary>
    public static SceneObject Show(Runtime rt, SceneObject template)
    {
        var shown = rt.ClassState<Shown>();
        if (shown.Popup is not { IsDestroyed: false } popup) shown.Popup = popup = rt.Instantiate(template, rt.Find("Canvas"));
        rt.Tweens.ScaleTo(popup, Vector3.One, 0.2);
        return popup;
    }
}

/*
 * Template builds the popup and binds its two buttons to the script; Show clones that template
 * under the canvas. A click then passes the script's Popup to AccountPopups, which carries out the
 * retry or the close.
 */
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Account;

/// <summary>The login-failed popup ("FBLoginFailed(Clone)"): the server did not answer the log-in; retry or close.</summary>
public sealed class LoginFailedPopup : Behaviour
{
    /// <summary>
    /// Must be set on creation, as Template does: null! only quiets the compiler, and both click
    /// handlers pass this object on.
    /// </summary>
    public SceneObject Popup { get; set; } = null!;

    public static SceneObject Template()
    {
        var (root, box) = AccountPopups.Frame("FBLoginFailed", "LOG-IN FAILED", "The game server did not answer. Check that it is running, then try again.");
        var script = root.AddBehaviour(new LoginFailedPopup { Popup = root });
        Ui.IconRowButton(box, "BtnRetryLogin", new Vector2(-125, -120), new Vector2(230, 88), Sprites.ButtonGreen, "TRY AGAIN", captionSize: 32)
            .Button!.Bind(script, s => s.LogIn());
        Ui.IconRowButton(box, "BtnCloseLoginFailed", new Vector2(125, -120), new Vector2(230, 88), Sprites.ButtonBlue, "CLOSE", captionSize: 32)
            .Button!.Bind(script, s => s.Close());
        return root;
    }

    /// <summary>Shows the popup under "Canvas", growing over 0.2 s.</summary>
    public static SceneObject Show(Runtime rt, SceneObject template)
    {
        var popup = rt.Instantiate(template, rt.Find("Canvas"));
        // Only the end scale is given here, so the growth shows only if the clone starts out
        // smaller than full size.
        rt.Tweens.ScaleTo(popup, Vector3.One, 0.2);
        return popup;
    }

    public void LogIn() => AccountPopups.RetryLogIn(Runtime, Popup);

    public void Close() => AccountPopups.Close(Runtime, Popup);
}

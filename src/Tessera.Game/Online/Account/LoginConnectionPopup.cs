using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Account;

/// <summary>The no-connection popup of an account action, with a retry of the log-in and a close button.</summary>
public sealed class LoginConnectionPopup : Behaviour
{
    public SceneObject Popup { get; set; } = null!;

    /// <summary>The template "ConnectionNotification", whose copy the back key removes by name.</summary>
    public static SceneObject Template()
    {
        var (root, box) = AccountPopups.Frame("ConnectionNotification", "NO CONNECTION", "The game server cannot be reached. Check your network and try again.");
        var script = root.AddBehaviour(new LoginConnectionPopup { Popup = root });
        Ui.IconRowButton(box, "BtnConnRetry", new Vector2(-125, -120), new Vector2(230, 88), Sprites.ButtonGreen, "TRY AGAIN", captionSize: 32)
            .Button!.Bind(script, s => s.LogIn());
        Ui.IconRowButton(box, "BtnConnClose", new Vector2(125, -120), new Vector2(230, 88), Sprites.ButtonBlue, "CLOSE", captionSize: 32)
            .Button!.Bind(script, s => s.Close());
        return root;
    }

    public void LogIn() => AccountPopups.RetryLogIn(Runtime, Popup);

    public void Close()
    {
        AccountPopups.Close(Runtime, Popup);
        AccountPopups.LeaveNoConnectionState(Runtime);
    }
}

using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Account;

/// <summary>
/// The popup over an account action that could not go through, in one of two wordings: no connection
/// ("ConnectionNotification(Clone)", "BtnConnRetry", "BtnConnClose") or a log-in the server did not answer
/// ("FBLoginFailed(Clone)", "BtnRetryLogin", "BtnCloseLoginFailed"). Both retry the log-in; closing the
/// no-connection one also puts the screen it stood over back in front.
/// </summary>
public sealed class AccountPopup : Behaviour
{
    /// <summary>What one kind of popup says and what its objects are called.</summary>
    public sealed record Wording(string Name, string Title, string Text, string RetryButton, string CloseButton, bool StandsInNoConnectionState);

    public static readonly Wording NoConnection = new("ConnectionNotification", "NO CONNECTION",
        "The game server cannot be reached. Check your network and try again.", "BtnConnRetry", "BtnConnClose", true);

    public static readonly Wording LoginFailed = new("FBLoginFailed", "LOG-IN FAILED",
        "The game server did not answer. Check that it is running, then try again.", "BtnRetryLogin", "BtnCloseLoginFailed", false);

    public required Wording Says { get; init; }
    public required SceneObject Popup { get; init; }
    public required SceneObject RetryButton { get; init; }
    public required SceneObject CloseButton { get; init; }

    /// <summary>The popup's template, collapsed until shown.</summary>
    public static SceneObject Template(Wording says)
    {
        var (root, box, _) = AccountPopups.Frame(says.Name, says.Title, says.Text);
        var retry = Ui.IconRowButton(box, says.RetryButton, new Vector2(-125, -120), new Vector2(230, 88), Sprites.ButtonGreen, "TRY AGAIN", captionSize: 32);
        var close = Ui.IconRowButton(box, says.CloseButton, new Vector2(125, -120), new Vector2(230, 88), Sprites.ButtonBlue, "CLOSE", captionSize: 32);
        var script = root.AddBehaviour(new AccountPopup { Says = says, Popup = root, RetryButton = retry, CloseButton = close });
        retry.Button!.Bind(script, s => s.LogIn());
        close.Button!.Bind(script, s => s.Close());
        return root;
    }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>, growing over 0.2 s.</summary>
    public static AccountPopup Show(Runtime rt, SceneObject template, SceneObject? parent)
    {
        var popup = rt.Instantiate(template, parent);
        rt.Tweens.ScaleTo(popup, Vector3.One, 0.2);
        return popup.GetBehaviour<AccountPopup>()!;
    }

    public void LogIn() => AccountPopups.RetryLogIn(Runtime, Popup);

    public void Close()
    {
        AccountPopups.Close(Runtime, Popup);
        if (Says.StandsInNoConnectionState) AccountPopups.LeaveNoConnectionState(Runtime);
    }
}

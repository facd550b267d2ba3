using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Account;

/// <summary>
/// Asks before a log-out, which wipes the device's diamonds and scores in one click: "Log out?" with yes and
/// no. It puts its own screen state in front and gives the one it covered back when it closes; the back key
/// (or Escape) answers no.
/// </summary>
public sealed class LogoutConfirm : Behaviour
{
    public const string ScreenName = "LogoutConfirm";
    public const string ObjectName = "LogoutConfirm(Clone)";
    public const string Message = "Log out? Your progress is kept on the server.";

    private sealed class Open { public LogoutConfirm? Question; }

    private string _covered = "";
    private bool _closed;

    public static SceneObject Template()
    {
        var (root, box, text) = AccountPopups.Frame("LogoutConfirm", "LOG OUT", Message);
        // One line, with a margin to the panel's edges.
        text.Text!.Size = 22;
        var script = root.AddBehaviour(new LogoutConfirm());
        Ui.IconRowButton(box, "BtnLogoutYes", new Vector2(-125, -120), new Vector2(230, 88), Sprites.ButtonRed, "LOG OUT", captionSize: 32)
            .Button!.Bind(script, s => s.Yes());
        Ui.IconRowButton(box, "BtnLogoutNo", new Vector2(125, -120), new Vector2(230, 88), Sprites.ButtonBlue, "STAY", captionSize: 32)
            .Button!.Bind(script, s => s.No());
        return root;
    }

    /// <summary>Shows the question under "Canvas" (one at a time), growing over 0.2 s.</summary>
    public static LogoutConfirm? Show(Runtime rt, SceneObject template)
    {
        var open = rt.ClassState<Open>();
        if (open.Question is { Owner.IsDestroyPending: false } asking) return asking;
        if (rt.Find("Canvas") is not { } canvas) return null;
        var popup = rt.Instantiate(template, canvas);
        rt.Tweens.ScaleTo(popup, Vector3.One, 0.2);
        var script = open.Question = popup.GetBehaviour<LogoutConfirm>()!;
        script._covered = ScreenState.Current(rt);
        ScreenState.Enter(rt, ScreenName);
        return script;
    }

    public override void Update()
    {
        if (_closed || !Input.BackWentDown) return;
        // This back key answers the question; the panel below must not take it too.
        Input.ConsumeBack();
        No();
    }

    public void Yes()
    {
        if (_closed) return;
        Close();
        AccountSync.Instance(Runtime)?.LogOut();
        AccountSection.RequestRedraw(Runtime);
    }

    public void No()
    {
        if (_closed) return;
        Close();
    }

    private void Close()
    {
        _closed = true;
        if (ScreenState.Current(Runtime) == ScreenName) ScreenState.Enter(Runtime, _covered);
        AccountPopups.Close(Runtime, Owner);
    }
}

using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Account;

/// <summary>
/// The log-in dialog: name, masked password and an optional invite code, "Log in", "Create account" and
/// cancel, and a line for what the service said. Tab moves between the fields, Enter logs in, Escape (or
/// the back key) cancels; while it is open the fields have the keyboard, so Backspace edits. A refusal the
/// player can put right (wrong password, name taken, a name or password refused) stays in the dialog; no
/// answer from the server closes it as a failed log-in. It puts its own screen state in front and gives the
/// one it covered back when it closes.
/// </summary>
public sealed class LoginDialog : Behaviour
{
    public const string ScreenName = "LoginDialog";
    public const string ObjectName = "LoginDialog(Clone)";

    public TextField NameField { get; set; } = null!;
    public TextField PasswordField { get; set; } = null!;
    public TextField InviteField { get; set; } = null!;
    public SceneObject ErrorLine { get; set; } = null!;
    public SceneObject SubmitButton { get; set; } = null!;
    public SceneObject SignUpButton { get; set; } = null!;
    private sealed class Shown { public LoginDialog? Dialog; }

    private string _covered = "";
    private bool _waiting, _closed;

    /// <summary>The dialog on screen, or null.</summary>
    public static LoginDialog? Current(Runtime rt) => rt.ClassState<Shown>().Dialog is { Owner.IsDestroyPending: false } d ? d : null;

    /// <summary>Opens the dialog under "Canvas" (one at a time), growing it over 0.2 s.</summary>
    public static LoginDialog? Open(Runtime rt, SceneObject template)
    {
        if (Current(rt) is { } open) return open;
        var dialog = rt.Instantiate(template, rt.Find("Canvas"));
        rt.Tweens.ScaleTo(dialog, Vector3.One, 0.2);
        var script = rt.ClassState<Shown>().Dialog = dialog.GetBehaviour<LoginDialog>()!;
        script._covered = ScreenState.Current(rt);
        ScreenState.Enter(rt, ScreenName);
        return script;
    }

    public static SceneObject Template()
    {
        var root = new SceneObject("LoginDialog") { LocalPosition = new Vector3(360, 640, 0), Size = new Vector2(720, 1280), LocalScale = Vector3.Zero };
        var d = root.AddBehaviour(new LoginDialog());
        Ui.Backdrop(root, "LoginShade");
        var box = Ui.Plate(root, "LoginBox", new Vector2(0, 20), new Vector2(620, 820), Sprites.Panel);
        Ui.Label(box, "LoginTitle", new Vector2(0, 330), "YOUR ACCOUNT", 54, Ui.Gold);
        Ui.Label(box, "LoginHint", new Vector2(0, 284), "Your scores and diamonds, on every device", 24, Ui.SoftInk);
        Ui.IconRowButton(box, "BtnLoginCancel", new Vector2(262, 352), new Vector2(64, 64), Sprites.ButtonRed, icon: Sprites.Close)
            .Button!.Bind(d, x => x.Cancel());

        d.NameField = Field(box, d, "FieldName", "Name", 195, "your player name", false, 24, 0);
        d.PasswordField = Field(box, d, "FieldPassword", "Password", 75, "8 characters or more", true, 128, 1);
        d.InviteField = Field(box, d, "FieldInvite", "Invite code (optional, new accounts)", -45, "from a friend", false, 16, 2);
        // The game copies a whole message with the code in it; pasting that message puts in the code.
        d.InviteField.PasteFilter = InviteCodes.FindIn;

        d.ErrorLine = Ui.Label(box, "LoginError", new Vector2(0, -130), "", 25, Rgba.Bytes(255, 128, 118));
        d.ErrorLine.Size = new Vector2(560, 40);
        // The longer caption gets the wider button, so both keep a margin to their edges.
        d.SubmitButton = Ui.IconRowButton(box, "BtnLoginSubmit", new Vector2(-160, -220), new Vector2(230, 96), Sprites.ButtonGreen, "LOG IN", captionSize: 36);
        d.SubmitButton.Button!.Bind(d, x => x.Submit(signUp: false));
        d.SignUpButton = Ui.IconRowButton(box, "BtnSignup", new Vector2(125, -220), new Vector2(310, 96), Sprites.ButtonBlue, "CREATE ACCOUNT", captionSize: 25);
        d.SignUpButton.Button!.Bind(d, x => x.Submit(signUp: true));
        Ui.Label(box, "LoginKeys", new Vector2(0, -320), "Tab: next field   Enter: log in   Esc: cancel", 20, Rgba.Bytes(140, 152, 190));
        return root;
    }

    private static TextField Field(SceneObject box, LoginDialog d, string name, string label, float y, string placeholder, bool masked, int max, int index)
    {
        Ui.Label(box, name + "Label", new Vector2(-250, y + 50), label, 24, Ui.SoftInk, TextAlign.Left);
        var field = TextField.Build(box, name, new Vector2(0, y), placeholder, masked, max);
        field.Owner.Button!.Bind(d, x => x.Focus(index));
        return field;
    }

    private TextField[] Fields => [NameField, PasswordField, InviteField];

    public override void Start()
    {
        Input.TextEntryActive = true;
        Focus(0);
    }

    public override void OnDestroy()
    {
        // The keyboard goes back to the game unless another dialog has taken it meanwhile.
        if (Current(Runtime) is not { } other || other == this) Input.TextEntryActive = false;
    }

    public void Focus(int index)
    {
        var fields = Fields;
        for (int i = 0; i < fields.Length; i++) fields[i].SetFocus(i == index);
    }

    public override void Update()
    {
        if (_closed) return;
        Input.TextEntryActive = true;
        if (Input.BackWentDown || Input.KeyWentDown(Key.Escape))
        {
            // The cancel uses this back key; the panel below must not take it too.
            Input.ConsumeBack();
            Cancel();
            return;
        }
        if (Input.KeyWentDown(Key.Tab))
        {
            var fields = Fields;
            int at = Array.FindIndex(fields, f => f.HasFocus);
            int step = (Input.Modifiers & KeyModifiers.Shift) != 0 ? fields.Length - 1 : 1;
            Focus((at + step) % fields.Length);
        }
        if (Input.KeyWentDown(Key.Enter) || Input.KeyWentDown(Key.KpEnter)) Submit(signUp: false);
    }

    /// <summary>The error line's text ("" when none).</summary>
    public string Error => ErrorLine.Text?.Value ?? "";

    public void Submit(bool signUp)
    {
        if (_waiting || _closed) return;
        var name = NameField.Value.Trim();
        var password = PasswordField.Value;
        if (name.Length == 0 || password.Length == 0)
        {
            ShowError(name.Length == 0 ? "Type your player name." : "Type your password.");
            Focus(name.Length == 0 ? 0 : 1);
            return;
        }
        var invite = InviteField.Value.Trim();
        if (AccountSync.Instance(Runtime) is not { } account) return;
        SetWaiting(true);
        ShowError(signUp ? "Creating your account..." : "Logging in...", Ui.SoftInk);
        account.Submit(name, password, signUp && invite.Length > 0 ? invite : null, signUp, OnResult);
    }

    private void OnResult(SocialLogin result)
    {
        if (Owner.IsDestroyed) return;
        SetWaiting(false);
        switch (result.Status)
        {
            case SocialLoginStatus.LoggedIn:
            case SocialLoginStatus.Failed:
                Close();
                break;
            case SocialLoginStatus.Rejected:
                ShowError("Wrong name or password.");
                PasswordField.SetValue("");
                Focus(1);
                break;
            case SocialLoginStatus.NameTaken:
                ShowError("That name is taken. Pick another, or log in.");
                Focus(0);
                break;
            default:
                ShowError(result.Message.Length > 0 ? Sentence(result.Message) : "The server refused that. Check what you typed.");
                break;
        }
    }

    public void Cancel()
    {
        if (_closed) return;
        Close();
        AccountSync.Instance(Runtime)?.OnAuthResult(AccountSync.LoginOutcome.Cancelled);
    }

    private void Close()
    {
        _closed = true;
        Input.TextEntryActive = false;
        if (ScreenState.Current(Runtime) == ScreenName) ScreenState.Enter(Runtime, _covered);
        Runtime.Tweens.ScaleTo(Owner, Vector3.Zero, 0.15);
        Runtime.Destroy(Owner);
    }

    /// <summary>
    /// The server says why it refused in a bare phrase ("that invite code is not known or has expired"); the
    /// dialog shows it as a sentence, like its own lines.
    /// </summary>
    public static string Sentence(string message)
    {
        var s = message.Trim();
        if (s.Length == 0) return s;
        s = char.ToUpperInvariant(s[0]) + s[1..];
        return s[^1] is '.' or '!' or '?' ? s : s + ".";
    }

    private void SetWaiting(bool waiting)
    {
        _waiting = waiting;
        SubmitButton.Button!.Interactable = SignUpButton.Button!.Interactable = !waiting;
    }

    private void ShowError(string message, Rgba? color = null)
    {
        if (ErrorLine.Text is not { } t) return;
        t.Value = message;
        t.Color = color ?? Rgba.Bytes(255, 128, 118);
    }
}

using System.Diagnostics;
using Tessera.Game.Online.Account;
using Tessera.Game.Online.Leaderboard;
using Tessera.Platform;

namespace Tessera.Game.Scripting;

/// <summary>
/// The account commands: which server the run talks to, sign-up and log-in through the log-in dialog as a
/// player would use it (its fields, its buttons), log-out, the clipboard, and waiting until the network is quiet.
/// </summary>
public sealed partial class ScriptRunner
{
    /// <summary>"settle" waits at most this long in real time for replies.</summary>
    public static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(10);

    // A reply's handler may send the next request from a routine or a later frame: quiet means quiet for a few frames.
    private const int QuietFrames = 3;

    private void RegisterAccountCommands()
    {
        Register("server", (a, _) =>
        {
            Expect(a, 1, "server URL");
            var online = _host.Online ?? throw new ScriptError("server works only in a run of the game with online play");
            if (online.UseServer(a[0]) is { } why) throw new ScriptError($"{why}, not {InputEcho.Quoted(a[0])}");
        });
        Register("signup", (a, _) =>
        {
            if (a.Length is < 2 or > 3) throw new ScriptError("usage: signup NAME PASSWORD [INVITE]");
            LogInThroughDialog(a[0], a[1], a.Length == 3 ? a[2] : null, signUp: true);
        });
        Register("login", (a, _) =>
        {
            Expect(a, 2, "login NAME PASSWORD");
            LogInThroughDialog(a[0], a[1], null, signUp: false);
        });
        Register("logout", (a, _) =>
        {
            Expect(a, 0, "logout");
            Account().LogOut();
            // What was not yet on the server goes up before the session ends.
            Settle();
            _out.WriteLine("logged out");
        });
        Register("settle", (a, _) =>
        {
            Expect(a, 0, "settle");
            Settle();
            _out.WriteLine("settled");
        });
        Register("leaderboard", (a, _) =>
        {
            Expect(a, 0, "leaderboard");
            foreach (var line in LeaderboardLines()) _out.WriteLine(line);
        });
        Register("clipboard", (a, _) =>
        {
            Expect(a, 0, "clipboard");
            _out.WriteLine("clipboard=" + Rt.Services.Clipboard.Text);
        });
    }

    /// <summary>The rows of the board in front: rank (or medal), name, score, picture, and "(you)" on the player's own.</summary>
    private IEnumerable<string> LeaderboardLines()
    {
        var board = Rt.Find("Leaderboard")?.GetBehaviour<LeaderboardController>() ?? throw new ScriptError("no leaderboard in this scene");
        var front = board.Tabs.First(t => t.Board == board.Front).Panel;
        yield return $"board {front.Name}";
        var container = front.Children.FirstOrDefault(c => c.GetBehaviour<ScrollList>() != null);
        foreach (var row in container?.Children ?? [])
        {
            if (row.IsDestroyPending) continue;
            var medal = row.FindChild("ImagePosition") is { IsDestroyPending: false, Image.Sprite: { } m } ? m.Name : "";
            var rank = medal.Length > 0 ? medal : row.FindChild("Position")?.Text?.Value ?? "";
            var picture = row.FindChild("ImageAvatar")?.Image?.Sprite?.Png != null ? "picture" : "no picture";
            var own = row.FindChild("YouTag") is { ActiveSelf: true } ? " | (you)" : "";
            yield return $"{rank} | {row.FindChild("UserName")?.Text?.Value} | {row.FindChild("UserScore")?.Text?.Value} | {picture}{own}";
        }
    }

    private AccountSync Account() =>
        AccountSync.Instance(Rt) ?? throw new ScriptError("no account in this run yet (the main menu creates it)");

    /// <summary>Runs frames until no request has been in flight for a few frames; an error after the real-time limit.</summary>
    private void Settle()
    {
        var clock = Stopwatch.StartNew();
        for (int quiet = 0; quiet < QuietFrames;)
        {
            _host.Frame();
            if ((_host.Online?.RequestsInFlight ?? 0) == 0) quiet++;
            else
            {
                quiet = 0;
                if (clock.Elapsed > SettleLimit) throw new ScriptError("requests still in flight");
                Thread.Sleep(1);
            }
        }
    }

    private void LogInThroughDialog(string name, string password, string? invite, bool signUp)
    {
        if (Rt.Find(LoginDialog.ObjectName) is not { IsDestroyPending: false })
        {
            Account().LogIn();
            _host.Frame();
        }
        if (Rt.Find(LoginDialog.ObjectName)?.GetBehaviour<LoginDialog>() is not { } dialog)
            throw new ScriptError("the log-in dialog did not open (no connection?)");
        Fill(dialog.NameField, "FieldName", name);
        Fill(dialog.PasswordField, "FieldPassword", password);
        if (signUp) Fill(dialog.InviteField, "FieldInvite", invite ?? "");
        Click([signUp ? "BtnSignup" : "BtnLoginSubmit"]);
        Settle();
        if (Rt.Services.Social.IsLoggedIn && dialog.Owner.IsDestroyed) _out.WriteLine($"logged in as {Rt.Prefs.GetString("userName")}");
        else if (!dialog.Owner.IsDestroyed) _out.WriteLine($"login refused: {dialog.Error}");
        else _out.WriteLine("login failed: no answer from the server");
    }

    /// <summary>Clicks a field, erases it with Backspace and types the text, as a player would.</summary>
    private void Fill(TextField field, string name, string text)
    {
        Click([name]);
        for (int i = 0; i < field.Value.Length; i++) _host.KeyPress(Key.Backspace, KeyModifiers.None);
        _host.Frame();
        if (text.Length > 0)
        {
            _host.TypeText(text);
            _host.Frame();
        }
        if (field.Value != text) throw new ScriptError($"{name} holds {InputEcho.Quoted(field.Value)} after typing");
    }
}

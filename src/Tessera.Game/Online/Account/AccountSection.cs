using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Account;

/// <summary>
/// The settings panel's account section: "Hi, " and the player's name with their picture, log-out and
/// invite buttons when logged in, a log-in button when not. It is redrawn in the frame after the panel's
/// scene starts and after every log-in or log-out (a class-wide request, so a change made in another scene
/// still shows the next time).
/// </summary>
public sealed class AccountSection : Behaviour
{
    private sealed class Redraw { public bool Requested; }

    /// <summary>Room for the greeting: from its left edge beside the picture to the card's inner right edge.</summary>
    public const float GreetingWidth = 330;

    public SceneObject LoggedInGroup { get; set; } = null!;
    public SceneObject LoggedOutGroup { get; set; } = null!;
    public SceneObject Greeting { get; set; } = null!;
    public SceneObject Avatar { get; set; } = null!;

    /// <summary>Asks every account section to redraw in its next frame.</summary>
    public static void RequestRedraw(Runtime rt) => rt.ClassState<Redraw>().Requested = true;

    /// <summary>
    /// Builds the section as a card above the settings box of <paramref name="panel"/>: one group for each
    /// account state, only one of them shown. A further part of the section (a list, say) is one more builder
    /// here and one more step in <see cref="ShowLoggedIn"/>.
    /// </summary>
    public static AccountSection Build(SceneObject panel)
    {
        var card = Ui.Plate(panel, "AccountCard", new Vector2(0, 478), new Vector2(560, 236), Sprites.Panel);
        var section = card.AddBehaviour(new AccountSection());
        section.LoggedInGroup = BuildLoggedIn(card, section);
        section.LoggedOutGroup = BuildLoggedOut(card, section);
        section.LoggedOutGroup.ActiveSelf = false;
        FriendRequestsList.Build(panel);
        return section;
    }

    /// <summary>The picture, "Hi, NAME", and the invite and log-out buttons.</summary>
    private static SceneObject BuildLoggedIn(SceneObject card, AccountSection section)
    {
        var group = Ui.Node(card, "FBLoggedIn", Vector2.Zero, card.Size);
        var frame = Ui.Plate(group, "AvatarFrame", new Vector2(-176, 0), new Vector2(170, 170), null, Ui.Gold);
        frame.Image!.Roundness = 0.3f;
        section.Avatar = Ui.Plate(group, "ImageAvatar", new Vector2(-176, 0), new Vector2(156, 156), Sprites.Avatar);
        section.Greeting = Ui.Label(group, "TextName", new Vector2(-70, 48), "Hi, ", 42, Ui.Gold, TextAlign.Left);
        section.Greeting.Size = new Vector2(GreetingWidth, 56);
        // A long name is cut with "…" to the room beside the picture when drawn, not drawn off the panel.
        section.Greeting.Text!.Fit = TextFit.Ellipsis;
        section.Streak = Ui.Label(group, "TextStreak", new Vector2(-70, 10), "", 22, Ui.SoftInk, TextAlign.Left);
        // The two buttons share the room right of the picture, each caption with a clear margin to its edges.
        Ui.IconRowButton(group, "BtnInviteFriend", new Vector2(2, -42), new Vector2(164, 76), Sprites.ButtonBlue, "INVITE", captionSize: 28)
            .Button!.Bind(section, s => s.Invite());
        Ui.IconRowButton(group, "BtnLogout", new Vector2(178, -42), new Vector2(172, 76), Sprites.ButtonRed, "LOG OUT", captionSize: 26)
            .Button!.Bind(section, s => s.LogOut());
        return group;
    }

    /// <summary>What an account keeps, and the log-in button.</summary>
    private static SceneObject BuildLoggedOut(SceneObject card, AccountSection section)
    {
        var group = Ui.Node(card, "FBNotLogin", Vector2.Zero, card.Size);
        Ui.Label(group, "AccountTitle", new Vector2(0, 64), "ACCOUNT", 40, Ui.Gold);
        Ui.Label(group, "AccountHint", new Vector2(0, 16), "Keep scores and diamonds, climb the boards", 24, Ui.SoftInk);
        Ui.IconRowButton(group, "BtnLogin", new Vector2(0, -56), new Vector2(380, 84), Sprites.ButtonGreen, "LOG IN / SIGN UP", captionSize: 32)
            .Button!.Bind(section, s => s.LogIn());
        return group;
    }

    public override void Start() => RequestRedraw(Runtime);

    /// <summary>The daily challenge's streaks under the greeting: "3-day streak · best 5".</summary>
    public SceneObject? Streak { get; set; }

    private (int Streak, int Longest) _shownStreak = (-1, -1);

    private void ShowStreak()
    {
        if (Streak == null) return;
        var day = Online.Games.DailyChallenge.Of(Runtime).Today;
        var now = (day?.Streak ?? 0, day?.LongestStreak ?? 0);
        if (now == _shownStreak) return;
        _shownStreak = now;
        Streak.Text!.Value = StreakLine(now.Item1, now.Item2);
    }

    /// <summary>The profile's streak line; empty before the server has told any.</summary>
    public static string StreakLine(int streak, int longest) => (streak, longest) switch
    {
        (0, 0) => "",
        (0, _) => $"Best daily streak: {longest}",
        _ => $"{Online.Games.DailyChallenge.StreakText(streak)} · best {Math.Max(streak, longest)}",
    };

    public override void Update()
    {
        ShowStreak();
        var redraw = Runtime.ClassState<Redraw>();
        if (!redraw.Requested) return;
        redraw.Requested = false;
        bool loggedIn = AccountSync.LoggedIn(Runtime);
        LoggedInGroup.ActiveSelf = loggedIn;
        LoggedOutGroup.ActiveSelf = !loggedIn;
        if (loggedIn) ShowLoggedIn();
    }

    /// <summary>Fills the logged-in group with the account as it is now.</summary>
    private void ShowLoggedIn()
    {
        Greeting.Text!.Value = "Hi, " + Prefs.Get(Keys.UserName);
        FetchAvatar(Services.Social);
    }

    // Its own method: a lambda capturing a local of Update would allocate its closure on every frame, redraw or not.
    private void FetchAvatar(ISocialClient social)
    {
        var id = social.UserId;
        social.GetPicture(id, 270, 270, png =>
        {
            if (png != null && !Avatar.IsDestroyed) Avatar.Image!.Sprite = Pictures.Of(id, 270, png);
        });
    }

    public void LogIn() => AccountSync.Instance(Runtime)?.LogIn();

    /// <summary>A log-out wipes the device's values, so the player is asked first.</summary>
    public void LogOut()
    {
        if (AccountSync.Instance(Runtime) is { } account) LogoutConfirm.Show(Runtime, account.LogoutConfirmTemplate);
    }

    public void Invite() => AccountSync.Instance(Runtime)?.InviteFriends();
}

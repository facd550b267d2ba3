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

    public SceneObject LoggedInGroup { get; set; } = null!;
    public SceneObject LoggedOutGroup { get; set; } = null!;
    public SceneObject Greeting { get; set; } = null!;
    public SceneObject Avatar { get; set; } = null!;

    /// <summary>Asks every account section to redraw in its next frame.</summary>
    public static void RequestRedraw(Runtime rt) => rt.ClassState<Redraw>().Requested = true;

    /// <summary>Builds the section as a card above the settings box of <paramref name="panel"/>.</summary>
    public static AccountSection Build(SceneObject panel)
    {
        var card = Ui.Plate(panel, "AccountCard", new Vector2(0, 478), new Vector2(560, 236), Sprites.Panel);
        var section = card.AddBehaviour(new AccountSection());

        var inGroup = Ui.Node(card, "FBLoggedIn", Vector2.Zero, new Vector2(560, 236));
        var frame = Ui.Plate(inGroup, "AvatarFrame", new Vector2(-176, 0), new Vector2(170, 170), null, Ui.Gold);
        frame.Image!.Roundness = 0.3f;
        section.Avatar = Ui.Plate(inGroup, "ImageAvatar", new Vector2(-176, 0), new Vector2(156, 156), Sprites.Avatar);
        section.Greeting = Ui.Label(inGroup, "TextName", new Vector2(-70, 48), "Hi, ", 42, Ui.Gold, TextAlign.Left);
        section.Greeting.Size = new Vector2(330, 56);
        Ui.IconRowButton(inGroup, "BtnInviteFriend", new Vector2(28, -42), new Vector2(190, 76), Sprites.ButtonBlue, "INVITE", captionSize: 30)
            .Button!.Bind(section, s => s.Invite());
        Ui.IconRowButton(inGroup, "BtnLogout", new Vector2(190, -42), new Vector2(130, 76), Sprites.ButtonRed, "LOG OUT", captionSize: 24)
            .Button!.Bind(section, s => s.LogOut());

        var outGroup = Ui.Node(card, "FBNotLogin", Vector2.Zero, new Vector2(560, 236));
        Ui.Label(outGroup, "AccountTitle", new Vector2(0, 64), "ACCOUNT", 40, Ui.Gold);
        Ui.Label(outGroup, "AccountHint", new Vector2(0, 16), "Keep scores and diamonds, climb the boards", 24, Ui.SoftInk);
        Ui.IconRowButton(outGroup, "BtnLogin", new Vector2(0, -56), new Vector2(380, 84), Sprites.ButtonGreen, "LOG IN / SIGN UP", captionSize: 32)
            .Button!.Bind(section, s => s.LogIn());
        outGroup.ActiveSelf = false;

        section.LoggedInGroup = inGroup;
        section.LoggedOutGroup = outGroup;
        FriendRequestsList.Build(panel);
        return section;
    }

    public override void Start() => RequestRedraw(Runtime);

    public override void Update()
    {
        var redraw = Runtime.ClassState<Redraw>();
        if (!redraw.Requested) return;
        redraw.Requested = false;
        var social = Services.Social;
        bool loggedIn = AccountSync.LoggedIn(Runtime);
        LoggedInGroup.ActiveSelf = loggedIn;
        LoggedOutGroup.ActiveSelf = !loggedIn;
        if (!loggedIn) return;
        Greeting.Text!.Value = "Hi, " + Prefs.Get(Keys.UserName);
        FetchAvatar(social);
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

    public void LogOut()
    {
        AccountSync.Instance(Runtime)?.LogOut();
        RequestRedraw(Runtime);
    }

    public void Invite() => AccountSync.Instance(Runtime)?.InviteFriends();
}

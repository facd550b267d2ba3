using System.Globalization;
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Online.Account;
using Tessera.Game.Shell;
using Tessera.Game.Shell.MainMenu;
using Tessera.Platform;

namespace Tessera.Game.Online.Leaderboard;

/// <summary>
/// The leaderboard panel of the main menu: three boards, each fetched once per opening when its tab first
/// comes to the front while the player is logged in. The tab in front is the fifth child of "LBPanel".
/// Rows show a medal for ranks 1 to 3 or the rank, the player's picture once it arrives, the name and
/// "Score: N", in the order of the reply; the player's own row is highlighted and tagged "(you)". Opening it
/// logged out starts the log-in, and the board in front is fetched as soon as the log-in completes.
/// </summary>
public sealed class LeaderboardController : Behaviour
{
    public static readonly Rgba OwnRowColour = Rgba.Bytes(92, 74, 24);
    public static readonly Rgba RowColour = Rgba.Bytes(30, 38, 80);

    public SceneObject Panel { get; set; } = null!;
    public SceneObject TabPanels { get; set; } = null!;
    public SceneObject RowTemplate { get; set; } = null!;
    public SceneObject ConnectionPopupTemplate { get; set; } = null!;
    public Sprite[] Medals { get; set; } = { Sprites.MedalGold, Sprites.MedalSilver, Sprites.MedalBronze };
    private readonly HashSet<LeaderboardBoard> _toFetch = new();

    /// <summary>Boards still to be fetched in this opening.</summary>
    public IReadOnlyCollection<LeaderboardBoard> ToFetch => _toFetch;

    /// <summary>The tab panel in front (the fifth child of "LBPanel").</summary>
    public string FrontTab => TabPanels.Children.Count > 4 ? TabPanels.GetChild(4).Name : "";

    public void Open()
    {
        foreach (var b in LeaderboardBoard.All) _toFetch.Add(b);
        if (!Services.Network.HasNetwork)
        {
            ConnectionPopup.Show(Runtime, ConnectionPopupTemplate);
            ScreenState.Enter(Runtime, ScreenNames.LeaderboardNoConnection);
            return;
        }
        var account = AccountSync.Instance(Runtime);
        ScreenState.Enter(Runtime, ScreenNames.Leaderboard);
        if (account is { IsLoggedIn: false }) account.LogIn();
        Runtime.Tweens.ScaleTo(Panel, Vector3.One, 0.4);
        ShowStatus();
    }

    public void Close()
    {
        Runtime.Tweens.ScaleTo(Panel, Vector3.Zero, 0.15);
        _toFetch.Clear();
        ScreenState.Enter(Runtime, ScreenNames.MainMenu);
    }

    public void Invite() => AccountSync.Instance(Runtime)?.InviteFriends();

    /// <summary>Brings a board's tab to the front: its panel becomes the fifth child, and only its rows show.</summary>
    public void BringToFront(LeaderboardBoard board)
    {
        if (TabPanels.FindChild(board.TabPanel) is not { } tab) return;
        tab.SetSiblingIndex(4);
        foreach (var b in LeaderboardBoard.All)
        {
            if (TabPanels.FindChild(b.TabPanel) is not { } p) continue;
            bool front = p == tab;
            if (p.FindChild(b.Container) is { } c) c.ActiveSelf = front;
            if (p.FindChild("LBStatus" + b.TabPanel[^1]) is { } s) s.ActiveSelf = front;
            if (p.FindChild(b.TabButton) is { Image: { } img }) img.Sprite = front ? Sprites.ButtonOrange : Sprites.ButtonGrey;
        }
    }

    public override void Update()
    {
        if (_toFetch.Count == 0 || !AccountSync.LoggedIn(Runtime)) return;
        foreach (var board in LeaderboardBoard.All)
        {
            if (!_toFetch.Contains(board) || FrontTab != board.TabPanel) continue;
            if (Container(board) is { } c)
                foreach (var row in c.Children.ToArray()) Runtime.Destroy(row);
            SetStatus(board, "Loading...");
            Fetch(board);
            _toFetch.Remove(board);
        }
    }

    private SceneObject? Container(LeaderboardBoard board) => TabPanels.FindChild(board.TabPanel)?.FindChild(board.Container);

    private void Fetch(LeaderboardBoard board) =>
        ServerRequest.Send(this, ProfileRequests.Leaderboard(Prefs, board.Action, GameSettings.Of(Runtime).LeaderboardToken), reply => ShowRows(board, reply));

    private void ShowRows(LeaderboardBoard board, string reply)
    {
        var rows = ServerReply.Leaderboard(reply);
        var container = Container(board);
        if (container == null) return;
        var me = Prefs.Get(Keys.UserId);
        foreach (var model in rows) AddRow(container, model, model.UserId == me && me.Length > 0);
        container.GetBehaviour<ScrollList>()?.Layout();
        SetStatus(board, rows.Count == 0 ? "No scores yet: play a game and be the first!" : "");
    }

    private void AddRow(SceneObject container, UserModel model, bool own)
    {
        var row = Runtime.Instantiate(RowTemplate, container);
        row.LocalScale = Vector3.One;
        if (own && row.Image != null) row.Image.Color = OwnRowColour;
        if (model.Rank is >= 1 and <= 3) row.FindChild("ImagePosition")!.Image!.Sprite = Medals[model.Rank - 1];
        else
        {
            Runtime.Destroy(row.FindChild("ImagePosition"));
            row.FindChild("Position")!.Text!.Value = model.Rank.ToString(CultureInfo.InvariantCulture);
        }
        var avatar = row.FindChild("ImageAvatar")!;
        Services.Social.GetPicture(model.UserId, 80, 80, png =>
        {
            if (png != null && !avatar.IsDestroyed) avatar.Image!.Sprite = Pictures.Of(model.UserId, 80, png);
        });
        // The name exactly as the server sent it: the own row is told by its colour and its tag, not by its text.
        row.FindChild("UserName")!.Text!.Value = model.UserName;
        if (row.FindChild("YouTag") is { } tag) tag.ActiveSelf = own;
        row.FindChild("UserScore")!.Text!.Value = "Score: " + model.Score.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowStatus()
    {
        bool loggedIn = AccountSync.LoggedIn(Runtime);
        foreach (var b in LeaderboardBoard.All)
            if (_toFetch.Contains(b)) SetStatus(b, loggedIn ? "" : "Log in to see the boards.");
    }

    private void SetStatus(LeaderboardBoard board, string text)
    {
        if (TabPanels.FindChild(board.TabPanel)?.FindChild("LBStatus" + board.TabPanel[^1]) is { Text: { } t }) t.Value = text;
    }
}

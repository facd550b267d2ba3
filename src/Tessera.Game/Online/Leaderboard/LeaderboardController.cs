using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Online.Account;
using Tessera.Game.Shell;
using Tessera.Game.Shell.MainMenu;
using Tessera.Platform;

namespace Tessera.Game.Online.Leaderboard;

/// <summary>
/// The leaderboard panel of the main menu: three boards, each fetched once per opening when its tab first
/// comes to the front while the player is logged in. The tab in front is drawn over the others (the last
/// child of "LBPanel"). Rows show a medal for ranks 1 to 3 or the rank, the player's picture once it
/// arrives, the name and "Score: N", in the order of the reply; the player's own row is highlighted and
/// tagged "(you)". Opening it logged out starts the log-in, and the board in front is fetched as soon as
/// the log-in completes.
/// </summary>
public sealed class LeaderboardController : Behaviour
{
    public static readonly Rgba OwnRowColour = Rgba.Bytes(92, 74, 24);
    public static readonly Rgba RowColour = Rgba.Bytes(30, 38, 80);

    public SceneObject Panel { get; set; } = null!;
    /// <summary>"LBPanel", the parent of the three tabs.</summary>
    public SceneObject TabPanels { get; set; } = null!;
    /// <summary>The tabs as built, in the order of <see cref="LeaderboardBoard.All"/>.</summary>
    public IReadOnlyList<LeaderboardTab> Tabs { get; set; } = [];
    public SceneObject RowTemplate { get; set; } = null!;
    public SceneObject ConnectionPopupTemplate { get; set; } = null!;
    public Sprite[] Medals { get; set; } = { Sprites.MedalGold, Sprites.MedalSilver, Sprites.MedalBronze };
    private readonly HashSet<LeaderboardBoard> _toFetch = new();

    /// <summary>Boards still to be fetched in this opening.</summary>
    public IReadOnlyCollection<LeaderboardBoard> ToFetch => _toFetch;

    /// <summary>The board whose tab is in front.</summary>
    public LeaderboardBoard Front { get; private set; } = LeaderboardBoard.Classic;

    /// <summary>The name of the tab panel in front ("PanelLB1"…).</summary>
    public string FrontTab => Front.TabPanel;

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

    /// <summary>Brings a board's tab to the front: drawn over the others, and only its rows show.</summary>
    public void BringToFront(LeaderboardBoard board)
    {
        if (TabOf(board) is not { } front) return;
        Front = board;
        front.Panel.SetSiblingIndex(TabPanels.Children.Count - 1);
        foreach (var tab in Tabs) tab.ShowInFront(tab == front);
    }

    public override void Update()
    {
        if (_toFetch.Count == 0 || !AccountSync.LoggedIn(Runtime) || !_toFetch.Contains(Front) || TabOf(Front) is not { } tab) return;
        tab.ClearRows(Runtime);
        tab.SetStatus("Loading...");
        Fetch(tab);
        _toFetch.Remove(Front);
    }

    private LeaderboardTab? TabOf(LeaderboardBoard board)
    {
        foreach (var tab in Tabs)
            if (tab.Board == board) return tab;
        return null;
    }

    private void Fetch(LeaderboardTab tab) =>
        ServerRequest.Send(this, ProfileRequests.Leaderboard(Prefs, tab.Board.Action, GameSettings.Of(Runtime).LeaderboardToken), reply => ShowRows(tab, reply));

    private void ShowRows(LeaderboardTab tab, string reply)
    {
        var rows = ServerReply.Leaderboard(reply);
        var me = Prefs.Get(Keys.UserId);
        foreach (var model in rows)
        {
            var row = Runtime.Instantiate(RowTemplate, tab.Rows.Owner);
            row.LocalScale = Vector3.One;
            row.GetBehaviour<LeaderboardRow>()!.Show(model, model.UserId == me && me.Length > 0, Medals);
        }
        tab.Rows.Layout();
        tab.SetStatus(rows.Count == 0 ? "No scores yet: play a game and be the first!" : "");
    }

    private void ShowStatus()
    {
        string text = AccountSync.LoggedIn(Runtime) ? "" : "Log in to see the boards.";
        foreach (var tab in Tabs)
            if (_toFetch.Contains(tab.Board)) tab.SetStatus(text);
    }
}

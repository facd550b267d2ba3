using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Online.Account;
using Tessera.Game.Shell;
using Tessera.Game.Shell.MainMenu;
using Tessera.Platform;
using Tessera.Rules.Protocol;

namespace Tessera.Game.Online.Leaderboard;

/// <summary>
/// The leaderboard panel of the main menu: four boards (the three modes and today's daily challenge), each
/// fetched once per opening (and once per switch between the top and the players around the player, "BtnAroundMe")
/// when its tab first comes to the front while the player is logged in. The tab in front is drawn over the others (the last
/// child of "LBPanel"). Rows show a medal for ranks 1 to 3 or the rank, the player's picture once it
/// arrives, the name and "Score: N", in the order of the reply; the player's own row is highlighted and
/// tagged "(you)". Opening it logged out starts the log-in, and the board in front is fetched as soon as
/// the log-in completes.
/// </summary>
public sealed partial class LeaderboardController : Behaviour
{
    public static readonly Rgba OwnRowColour = Rgba.Bytes(92, 74, 24);
    public static readonly Rgba RowColour = Rgba.Bytes(30, 38, 80);

    public SceneObject Panel { get; set; } = null!;
    /// <summary>"LBPanel", the parent of the tabs.</summary>
    public SceneObject TabPanels { get; set; } = null!;
    /// <summary>The tabs as built, in the order of <see cref="LeaderboardBoard.All"/>.</summary>
    public IReadOnlyList<LeaderboardTab> Tabs { get; set; } = [];
    public SceneObject RowTemplate { get; set; } = null!;
    public SceneObject ConnectionPopupTemplate { get; set; } = null!;
    /// <summary>The caption of "BtnAroundMe", which says what a press shows (or why it cannot).</summary>
    public SceneObject? AroundMeCaption { get; set; }
    public Sprite[] Medals { get; set; } = { Sprites.MedalGold, Sprites.MedalSilver, Sprites.MedalBronze };
    private readonly HashSet<LeaderboardBoard> _toFetch = new();

    /// <summary>Boards still to be fetched in this opening.</summary>
    public IReadOnlyCollection<LeaderboardBoard> ToFetch => _toFetch;

    /// <summary>The board whose tab is in front.</summary>
    public LeaderboardBoard Front { get; private set; } = LeaderboardBoard.Classic;

    /// <summary>True while the boards show the players around the player instead of the top 50.</summary>
    public bool AroundMe { get; private set; }

    /// <summary>The boards in front in which the player has no row (an empty "around" reply).</summary>
    private readonly HashSet<LeaderboardBoard> _noOwnRow = new();

    /// <summary>The name of the tab panel in front ("PanelLB1"…).</summary>
    public string FrontTab => Front.TabPanel;

    public void Open()
    {
        foreach (var b in LeaderboardBoard.All) _toFetch.Add(b);
        // Every opening starts on today's daily board.
        DailyDaysBack = 0;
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
        ShowDay();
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
        ShowAroundMeSwitch();
    }

    /// <summary>Switches every board between the top 50 and the players around the player; each is fetched again as it comes to the front.</summary>
    public void ToggleAroundMe()
    {
        if (!AccountSync.LoggedIn(Runtime))
        {
            AccountSync.Instance(Runtime)?.LogIn();
            return;
        }
        AroundMe = !AroundMe;
        _noOwnRow.Clear();
        foreach (var tab in Tabs)
        {
            tab.ClearRows(Runtime);
            tab.SetStatus("");
            _toFetch.Add(tab.Board);
        }
        ShowAroundMeSwitch();
    }

    /// <summary>The panel opened again on a board as it was left (the top or around the player, the daily board's day), after a watched game.</summary>
    public void Reopen(LeaderboardBoard board, bool aroundMe, int dailyDaysBack)
    {
        AroundMe = aroundMe;
        _noOwnRow.Clear();
        Open();
        DailyDaysBack = Math.Clamp(dailyDaysBack, 0, MaxDaysBack);
        ShowDay();
        BringToFront(board);
    }

    // Null until the switch has been written once.
    private bool? _shownLoggedIn;

    /// <summary>The switch names what a press shows; logged out, or with no row of the player's on the board, it says so.</summary>
    private void ShowAroundMeSwitch()
    {
        if (AroundMeCaption?.Text is not { } text) return;
        _shownLoggedIn = AccountSync.LoggedIn(Runtime);
        text.Value = _shownLoggedIn == false ? "LOG IN: AROUND ME"
            : !AroundMe ? "AROUND ME"
            : _noOwnRow.Contains(Front) ? "NO ROW OF YOURS: TOP 50"
            : "TOP 50";
    }

    public override void Update()
    {
        if (_shownLoggedIn != AccountSync.LoggedIn(Runtime)) ShowAroundMeSwitch();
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

    private void Fetch(LeaderboardTab tab)
    {
        bool around = AroundMe;
        int daysBack = DailyDaysBack;
        ServerRequest.Send(this, Request(tab.Board, around, RequestDate(tab.Board)), reply =>
        {
            // A reply to a view the player has since switched away from is not shown: the other one is on its way.
            if (around != AroundMe || (tab.Board == LeaderboardBoard.Daily && daysBack != DailyDaysBack)) return;
            ShowRows(tab, reply, around);
        });
    }

    /// <summary>A board read: the top (a mode's board, a day's daily board) or the players around the player.</summary>
    private KeyValuePair<string, string>[] Request(LeaderboardBoard board, bool around, string? date)
    {
        string token = GameSettings.Of(Runtime).LeaderboardToken, me = Prefs.Get(Keys.UserId);
        if (around) return ProtocolRequests.LeaderboardAround(me, board.Name, date, token);
        if (board == LeaderboardBoard.Daily) return ProtocolRequests.LeaderboardDaily(me, date, token);
        return ProfileRequests.Leaderboard(Prefs, board.Action, token);
    }

    private void ShowRows(LeaderboardTab tab, string reply, bool around)
    {
        var rows = ServerReply.Leaderboard(reply);
        var me = Prefs.Get(Keys.UserId);
        foreach (var model in rows)
        {
            var row = Runtime.Instantiate(RowTemplate, tab.Rows.Owner);
            row.LocalScale = Vector3.One;
            var shown = row.GetBehaviour<LeaderboardRow>()!;
            shown.Show(model, model.UserId == me && me.Length > 0, Medals);
            var board = tab.Board;
            shown.Watch.Button!.Bind(this, c => c.Watch(board, model));
        }
        tab.Rows.Layout();
        if (around && rows.Count == 0) _noOwnRow.Add(tab.Board);
        tab.SetStatus(rows.Count > 0 ? ""
            : around ? "No score of yours on this board yet."
            : tab.Board == LeaderboardBoard.Daily && DailyDaysBack > 0 ? "Nobody played the daily challenge that day."
            : tab.Board == LeaderboardBoard.Daily ? "No scores today yet. Be the first!"
            : "No scores yet: play a game and be the first!");
        ShowAroundMeSwitch();
    }

    private void ShowStatus()
    {
        string text = AccountSync.LoggedIn(Runtime) ? "" : "Log in to see the boards.";
        foreach (var tab in Tabs)
            if (_toFetch.Contains(tab.Board)) tab.SetStatus(text);
    }
}

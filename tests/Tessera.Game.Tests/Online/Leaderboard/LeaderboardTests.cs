/*
 * Drives the main menu's leaderboard panel through a headless game, using script commands for
 * clicks, wheel and drags, and a scripted poster in place of the server. A test sets the reply by
 * action name, opens the panel, runs frames so that the reply can arrive and the rows be built,
 * then reads the scene objects, the saved screen name or the text of the "leaderboard" command.
 * The order matters: replies are set before the log-in or the click that may ask for them, and
 * scene checks come after the frames.
 */
using Tessera.Game.Online.Leaderboard;
using Tessera.Game.Shell;
using Tessera.Game.Tests.Online.Account;
using Tessera.Platform;

namespace Tessera.Game.Tests.Online.Leaderboard;

/// <summary>The leaderboard panel: fetched once per opening when a tab first comes to the front, rows as the reply gives them.</summary>
public sealed class LeaderboardTests
{
    /// <summary>
    /// Builds one row as the server sends it: Row("u1", "Ann", 10, 1) gives
    /// "u1Name:AnnScore:10Rank:1&lt;/next&gt;". The closing tag is part of the row, so rows are
    /// joined by plain concatenation.
    /// </summary>
    private static string Row(string id, string name, int score, int rank) => $"{id}Name:{name}Score:{score}Rank:{rank}</next>";

    /// <summary>
    /// The poster is scripted before the log-in, so posts made while logging in are answered too;
    /// an action that does not start with "get_lb" gets an empty reply.
    /// </summary>
    private static AccountGame LoggedIn(Func<string, string>? boards = null)
    {
        var g = new AccountGame();
        g.Poster.Reply = f => f[0].Value.StartsWith("get_lb", StringComparison.Ordinal) ? (boards ?? (_ => ""))(f[0].Value) : "";
        g.LogIn();
        // Forgets what was posted up to here, so the tests see the requests that follow the
        // log-in.
        g.Poster.Posts.Clear();
        return g;
    }

    /// <summary>
    /// Keeps the order and the repeats of the posts, so a board fetched twice shows up as two
    /// entries.
    /// </summary>
    private static List<string> Fetched(AccountGame g) => g.Poster.Actions.Where(a => a.StartsWith("get_lb", StringComparison.Ordinal)).ToList();

    private static List<string> Lines(AccountGame g)
    {
        // The output grows with each command, so its length beforehand marks where this listing
        // starts. Trimming touches the ends of a line, so spaces around a name inside it, as in "|
        // Bo  |", survive.
        var start = g.Output.ToString().Length;
        g.Run("leaderboard");
        return g.Output.ToString()[start..].Trim().Split('\n').Select(l => l.Trim()).ToList();
    }

    [Fact]
    public void Each_board_is_fetched_once_per_opening_when_its_tab_first_comes_to_the_front()
    {
        var g = LoggedIn();
        g.Run("click BtnLeaderboard");
        g.Frames();
        // Opening puts Classic in front, so Survival must not have been asked for yet.
        Assert.Equal(["get_lbClassic"], Fetched(g));
        Assert.Equal(ScreenNames.Leaderboard, g.Prefs.Get(Keys.ScreenName));
        g.Run("click BtnTabSurvival");
        g.Frames();
        Assert.Equal(LeaderboardBoard.Survival, g.Rt.Find("Leaderboard")!.GetBehaviour<LeaderboardController>()!.Front);
        // The tab in front is the last child of "LBPanel": it is drawn over the others.
        var tabs = g.Rt.Find("LBPanel")!;
        Assert.Equal("PanelLB2", tabs.GetChild(tabs.Children.Count - 1).Name);
        // Classic was already fetched in this opening, so going back to it must add no request.
        // Closing and opening the panel below starts a new opening, which adds the second
        // "get_lbClassic".
        g.Run("click BtnTabClassic");
        g.Frames();
        Assert.Equal(["get_lbClassic", "get_lbSurvival"], Fetched(g));
        Assert.Equal("tessera-board", g.Poster.Last("get_lbClassic")["hash"]);
        g.Run("click BtnCloseLeaderboard");
        Assert.Equal(ScreenNames.MainMenu, g.Prefs.Get(Keys.ScreenName));
        g.Run("click BtnLeaderboard");
        g.Frames();
        Assert.Equal(["get_lbClassic", "get_lbSurvival", "get_lbClassic"], Fetched(g));
    }

    [Fact]
    public void Rows_keep_the_reply_order_with_medals_rank_text_pictures_and_the_own_row_marked()
    {
        // The ranks come as 7, 2, 1, 3 to show that rows are not sorted by rank or score. The last
        // piece has no closing tag and must give no row, and u1 is the logged-in player's id, so
        // Ann's row is the marked one.
        var g = LoggedIn(_ => Row("u7", "Zed", 90, 7) + Row("u1", "Ann", 1250, 2) + Row("u2", " Bo ", 1300, 1) + Row("u3", "Cy", 5, 3) + "u4Name:Di");
        g.Run("click BtnLeaderboard");
        g.Frames(4);
        Assert.Equal(
        [
            "board PanelLB1",
            "7 | Zed | Score: 90 | picture",
            "medal_silver | Ann | Score: 1250 | picture | (you)",
            "medal_gold |  Bo  | Score: 1300 | picture",
            "medal_bronze | Cy | Score: 5 | picture",
        ], Lines(g));
        // The children of "Image1" stand in reply order, so rows[1] is Ann. Rank 2 shows a medal,
        // which leaves her position text empty, while Zed's rank 7 is text and his row has no
        // medal picture.
        var rows = g.Rt.Find("Image1")!.Children;
        Assert.Equal(LeaderboardController.OwnRowColour, rows[1].Image!.Color);
        Assert.Equal([false, true, false, false], rows.Select(r => r.FindChild("YouTag")!.ActiveSelf));
        Assert.Equal("", rows[1].FindChild("Position")!.Text!.Value);
        Assert.Null(rows[0].FindChild("ImagePosition"));
    }

    [Fact]
    public void Names_are_shown_as_sent_and_kept_to_their_column_clear_of_the_score()
    {
        // One name is too long for its column; the other mixes scripts, an emoji and right-to-left
        // letters. The listing must print both whole, since fitting a name affects how it is drawn
        // and not its text value.
        const string longName = "Maximilian Oberhauser-Xy", world = "Łukasz Дима 😀 דוד";
        var g = LoggedIn(_ => Row("u1", longName, 217, 4) + Row("u9", world, 1250000, 5));
        g.Run("click BtnLeaderboard");
        g.Frames(30);
        Assert.Equal(
        [
            "board PanelLB1",
            $"4 | {longName} | Score: 217 | picture | (you)",
            $"5 | {world} | Score: 1250000 | picture",
        ], Lines(g));
        foreach (var row in g.Rt.Find("Image1")!.Children)
        {
            var name = row.FindChild("UserName")!;
            var score = row.FindChild("UserScore")!;
            // The two texts give way differently: a long name loses its end, a long score gets
            // smaller and keeps its digits.
            Assert.Equal(TextFit.Ellipsis, name.Text!.Fit);
            Assert.Equal(TextFit.Shrink, score.Text!.Fit);
            // Left-aligned name: its column runs from its position; the right-aligned score ends at its position.
            float nameRight = name.WorldPosition.X + name.Size.X * name.WorldScale.X;
            // Sizes are in the object's own units, so they are multiplied by the world scale
            // before being compared with world positions.
            float scoreLeft = score.WorldPosition.X - score.Size.X * score.WorldScale.X;
            Assert.True(nameRight + 12 <= scoreLeft, $"the name column ends at {nameRight}, the score starts at {scoreLeft}");
            Assert.True(score.WorldPosition.X <= row.WorldRect.X1 - 12, "the score runs off the row");
        }
    }

    [Fact]
    public void A_long_board_scrolls_by_wheel_and_by_drag()
    {
        // Twenty rows, from P1 with score 99 to P20 with score 80, are more than the list can show
        // at once.
        var g = LoggedIn(_ => string.Concat(Enumerable.Range(1, 20).Select(i => Row("p" + i, "P" + i, 100 - i, i))));
        g.Run("click BtnLeaderboard");
        g.Frames(4);
        var list = g.Rt.Find("Image1")!.GetBehaviour<ScrollList>()!;
        var rows = g.Rt.Find("Image1")!.Children;
        Assert.True(rows[0].ActiveSelf);
        // A row outside the visible part is switched off, which is how the test tells what is in
        // view.
        Assert.False(rows[12].ActiveSelf);
        // The pointer is moved over the list before the wheel turns. Three notches down move the
        // list by three row heights, which takes the first row out of view.
        g.Run("move 360 600", "wheel -3");
        Assert.Equal(3 * list.RowHeight, list.Offset);
        Assert.False(rows[0].ActiveSelf);
        // The pointer's y goes from 300 to 100, and the offset falls by the same 200 units, one
        // for one.
        g.Run("press 360 300", "move 360 100", "release 360 100");
        Assert.Equal(3 * list.RowHeight - 200, list.Offset);
        // Fifty notches ask for far more than the distance left, so the offset must stop at 0 and
        // not go negative.
        g.Run("move 360 600", "wheel 50");
        Assert.Equal(0, list.Offset);
    }

    [Fact]
    public void Offline_the_connection_popup_shows_and_the_panel_stays_closed()
    {
        var g = new AccountGame();
        g.Host.Network.HasNetwork = false;
        g.Run("click BtnLeaderboard");
        g.Frames(20);
        Assert.Equal(ScreenNames.LeaderboardNoConnection, g.Prefs.Get(Keys.ScreenName));
        // A closed panel stays in the scene at scale 0, so it is checked by its scale; the popup
        // is checked by its absence once Back has closed it.
        Assert.Equal(0f, g.Rt.Find("Leaderboard")!.LocalScale.X);
        g.Host.Back();
        Assert.Null(g.Rt.Find(PopupNames.ConnectionNotification));
        Assert.Equal(ScreenNames.MainMenu, g.Prefs.Get(Keys.ScreenName));
    }

    [Fact]
    public void Logged_out_the_panel_opens_with_the_log_in_and_fills_once_it_succeeds()
    {
        // No log-in here, so the shared LoggedIn helper is not used and the click meets a
        // logged-out player.
        var g = new AccountGame();
        g.Poster.Reply = f => f[0].Value == "get_lbClassic" ? Row("u1", "Ann", 10, 1) : "";
        g.Run("click BtnLeaderboard");
        Assert.NotNull(g.Dialog);
        // Cancelling the dialog leaves the panel open but empty, and nothing may be fetched until
        // there is an account.
        g.Run("click BtnLoginCancel");
        g.Frames(30);
        Assert.Equal(ScreenNames.Leaderboard, g.Prefs.Get(Keys.ScreenName));
        Assert.Empty(Fetched(g));
        // The log-in alone must fetch the board in front, without the panel being opened again.
        g.Run("login ann password1");
        g.Frames();
        Assert.Equal(["get_lbClassic"], Fetched(g));
        // Two lines are the "board" heading and Ann's row.
        Assert.Equal(2, Lines(g).Count);
        Assert.Equal(ScreenNames.Leaderboard, g.Prefs.Get(Keys.ScreenName));
        g.Host.Back();
        Assert.Equal(ScreenNames.MainMenu, g.Prefs.Get(Keys.ScreenName));
    }
}

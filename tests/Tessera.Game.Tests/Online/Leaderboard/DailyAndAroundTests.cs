/*
 * Opens the leaderboard from the menu, presses its tabs and switches, and compares the posts sent
 * and the rows shown. Online answers the board and record requests through a function given by the
 * test; Lines reads the board in front through the script's leaderboard command. Requests are
 * answered as frames run, so each click is followed by Frames before anything is checked. The
 * daily test walks through the days, and the others follow the switch between the top and the
 * players around.
 */
using Tessera.Game.Online.Leaderboard;
using Tessera.Game.Tests.Online.Account;

namespace Tessera.Game.Tests.Online.Leaderboard;

/// <summary>The daily challenge's board, and every board's switch between the top 50 and the players around the player.</summary>
public sealed class DailyAndAroundTests
{
    /// <summary>
    /// Builds one row in the server's text form; a board is several of these joined, each with its
    /// own closing separator.
    /// </summary>
    private static string Row(string id, string name, int score, int rank) => $"{id}Name:{name}Score:{score}Rank:{rank}</next>";

    private static AccountGame Online(Func<IReadOnlyList<KeyValuePair<string, string>>, string> server)
    {
        var g = new AccountGame();
        // Other actions get an empty answer, so the test's function has to know just the board and
        // record requests.
        g.Poster.Reply = f => f[0].Value.StartsWith("get_lb", StringComparison.Ordinal) || f[0].Value == "get_record" ? server(f) : "";
        g.LogIn();
        // Posts from the log-in are dropped, so the checks see only what the leaderboard asked
        // for.
        g.Poster.Posts.Clear();
        return g;
    }

    private static List<string> Lines(AccountGame g)
    {
        // Output grows over the whole run, so the length beforehand marks where this command's
        // text begins.
        var start = g.Output.ToString().Length;
        g.Run("leaderboard");
        return g.Output.ToString()[start..].Trim().Split('\n').Select(l => l.Trim()).ToList();
    }

    private static LeaderboardController Board(AccountGame g) => g.Rt.Find("Leaderboard")!.GetBehaviour<LeaderboardController>()!;

    /// <summary>
    /// The label names what a press would bring, not what is shown: "AROUND ME" over the top list,
    /// "TOP 50" over the players around.
    /// </summary>
    private static string Switch(AccountGame g) => g.Rt.Find("BtnAroundMeText")!.Text!.Value;

    [Fact]
    public void The_daily_tab_reads_a_days_board_and_its_rows_ask_for_that_days_record()
    {
        var g = Online(f => f[0].Value == "get_lbDaily" ? Row("u4", "Dee", 75, 1) + Row("u1", "Ann", 75, 1) + Row("u7", "Eve", 60, 3) : "");
        // The day is fixed before the board opens, so the dates and day names below do not depend
        // on the real clock.
        Board(g).Today = () => new DateOnly(2026, 12, 25);
        g.Run("click BtnLeaderboard", "click BtnTabDaily");
        g.Frames();
        // Medals follow the rank and not the place in the list: two players at rank 1 both get
        // gold, and the third row, at rank 3, gets bronze.
        Assert.Equal(["board PanelLB4", "medal_gold | Dee | Score: 75 | picture", "medal_gold | Ann | Score: 75 | picture | (you)", "medal_bronze | Eve | Score: 60 | picture"], Lines(g));
        // Today's board: no date (the server's today), the boards' token.
        Assert.Equal(["action", "userId", "hash"], g.Poster.Last("get_lbDaily").Keys);
        Assert.Equal("tessera-board", g.Poster.Last("get_lbDaily")["hash"]);
        Assert.Equal("TODAY", g.Rt.Find("DailyDay")!.Text!.Value);
        // There is no day after today, so the forward arrow is off.
        Assert.False(g.Rt.Find("BtnDailyNext")!.Button!.Interactable);
        // Today's records are kept back by the server until the day is over: nothing is asked.
        g.Run("click Image4/BtnWatch");
        g.Frames();
        Assert.Equal(LeaderboardController.TodayKeptBack, g.Rt.Find("ToastText")!.Text!.Value);
        Assert.DoesNotContain("get_record", g.Poster.Actions);

        g.Run("click BtnDailyPrev");
        g.Frames();
        Assert.Equal("2026-12-24", g.Poster.Last("get_lbDaily")["date"]);
        Assert.Equal("YESTERDAY", g.Rt.Find("DailyDay")!.Text!.Value);
        // One heading line and three rows.
        Assert.Equal(4, Lines(g).Count);
        g.Run("click Image4/BtnWatch");
        g.Frames();
        var asked = g.Poster.Last("get_record");
        Assert.Equal(("u4", "Daily", "2026-12-24"), (asked["player"], asked["board"], asked["date"]));
        // The server function answers a record request with an empty text, which is reported as no
        // record.
        Assert.Equal(LeaderboardController.NoRecord, g.Rt.Find("ToastText")!.Text!.Value);

        // The server keeps 30 days: the arrow stops at the 29th day back.
        for (int i = 0; i < 40; i++) Board(g).ShiftDay(1);
        // 40 steps back are far more than allowed. 29 days before 25 December is 26 November,
        // which makes 30 days with today counted.
        g.Frames();
        Assert.Equal("2026-11-26", g.Poster.Last("get_lbDaily")["date"]);
        Assert.False(g.Rt.Find("BtnDailyPrev")!.Button!.Interactable);
        g.Run("click BtnDailyNext");
        g.Frames();
        // Days other than today and yesterday are shown by their date.
        Assert.Equal("2026-11-27", g.Rt.Find("DailyDay")!.Text!.Value);
    }

    [Fact]
    public void Around_me_asks_each_board_for_the_players_around_and_says_when_the_player_has_no_row()
    {
        // The Classic answer has eleven rows ranked 70 to 80 with scores from 500 down to 400. The
        // sixth becomes the player's own, and the row after it is given rank 75 as well, although
        // its score is lower.
        var g = Online(f => (f[0].Value, f.FirstOrDefault(x => x.Key == "board").Value) switch
        {
            ("get_lbClassic", _) => Row("u2", "Bo", 900, 1),
            ("get_lbAround", "Classic") => string.Concat(Enumerable.Range(0, 11).Select(i => Row("p" + i, "P" + i, 500 - i * 10, 70 + i)))
                                           .Replace("p5Name:P5", "u1Name:Ann").Replace("Rank:76", "Rank:75"),
            _ => "",
        });
        g.Run("click BtnLeaderboard");
        g.Frames();
        Assert.Equal("AROUND ME", Switch(g));
        g.Run("click BtnAroundMe");
        g.Frames();
        Assert.Equal("Classic", g.Poster.Last("get_lbAround")["board"]);
        // Only a day's board has use for a date, so a Classic request leaves it out.
        Assert.False(g.Poster.Last("get_lbAround").ContainsKey("date"));
        var lines = Lines(g);
        Assert.Equal(12, lines.Count);
        // True ranks as the server sent them, ties included, the player's own row in the middle.
        Assert.Equal("70 | P0 | Score: 500 | picture", lines[1]);
        Assert.Equal(["75 | Ann | Score: 450 | picture | (you)", "75 | P6 | Score: 440 | picture"], lines[6..8]);
        Assert.Equal("TOP 50", Switch(g));

        // The switch holds across tabs, so the newly opened tab asks for the players around at
        // once.
        g.Run("click BtnTabSurvival");
        g.Frames();
        Assert.Equal("Survival", g.Poster.Last("get_lbAround")["board"]);
        Assert.Equal("No score of yours on this board yet.", g.Rt.Find("LBStatus2")!.Text!.Value);
        // An empty answer means that the player has no row here; the switch then says so and
        // offers the way back to the top.
        Assert.Equal("NO ROW OF YOURS: TOP 50", Switch(g));
        g.Run("click BtnTabDaily");
        g.Frames();
        Assert.Equal("Daily", g.Poster.Last("get_lbAround")["board"]);

        // Back to the top: every board is read again as its tab comes to the front.
        g.Run("click BtnAroundMe");
        g.Frames();
        // The daily tab is in front when the switch is pressed, so its own top list is the one
        // read.
        Assert.Equal("get_lbDaily", g.Poster.Actions.Last());
        g.Run("click BtnTabClassic");
        g.Frames();
        // Classic still held the players around, so showing Bo alone proves that the tab was read
        // again.
        Assert.Equal(["board PanelLB1", "medal_gold | Bo | Score: 900 | picture"], Lines(g));
    }

    [Fact]
    public void Logged_out_the_switch_says_a_log_in_is_needed_and_opens_it()
    {
        var g = new AccountGame();
        // Opening the board logged out brings up the log-in first; it is cancelled here so that
        // the dialog found later comes from the switch.
        g.Run("click BtnLeaderboard", "click BtnLoginCancel");
        g.Frames(30);
        Assert.Equal("LOG IN: AROUND ME", Switch(g));
        g.Run("click BtnAroundMe");
        Assert.NotNull(g.Dialog);
        // Asking for a log-in must not change the view by itself.
        Assert.False(Board(g).AroundMe);
    }
}

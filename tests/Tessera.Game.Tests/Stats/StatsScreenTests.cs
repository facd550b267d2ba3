/*
 * Compares the statistics screen, the script's stats command and the figures behind them with a
 * made-up history of finished games. Games builds the history, HistoryLine.Write turns it into
 * stored lines, and Host starts the game on a store already holding them. The screen test recounts
 * the figures from the same list, while the streak and axis tests call the calculations directly
 * with small inputs.
 */
using Tessera.Game.History;
using Tessera.Game.Scripting;
using Tessera.Game.Shell;
using Tessera.Game.Stats;
using Tessera.Platform;
using Tessera.Platform.Headless;
using Tessera.Rules.Modes;

namespace Tessera.Game.Tests.Stats;

public class StatsScreenTests
{
    /// <summary>
    /// Fixed and in UTC, so the dates derived from it do not depend on the day or the time zone of
    /// the run.
    /// </summary>
    private static readonly DateTime Start = new(2026, 10, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// 70 Classic games (more than the chart shows, the best of all among the first 20), 3 Survival, no Time
    /// Attack; daily games on Oct 1–3, Oct 5 (twice) to Oct 9 (five days in a row) and Oct 11.
    /// </summary>
    private static List<FinishedGame> Games()
    {
        var games = new List<FinishedGame>();
        // Days after October 1, one for each of the first ten games: the repeated 4 is October 5
        // played twice, and the gaps at 3 and 9 bound the run of five. Later games carry no daily
        // date.
        int[] dailyDays = { 0, 1, 2, 4, 4, 5, 6, 7, 8, 10 };
        for (int i = 0; i < 70; i++)
        {
            // The formula stays between 100 and 999, so game 7 with 9000 is clearly the best. The
            // chart's last 50 games start at i = 20 and leave it out, which separates the best of
            // all from the best on the chart.
            int score = i == 7 ? 9000 : 100 + (i * 37) % 900;
            DateOnly? daily = i < dailyDays.Length ? DateOnly.FromDateTime(Start).AddDays(dailyDays[i]) : null;
            games.Add(new FinishedGame(GameMode.Classic, score, i % 6, 60 + i, Start.AddHours(i * 5), daily));
            if (i % 25 == 3) games.Add(new FinishedGame(GameMode.Survival, 50 + i, 1 + i, 90, Start.AddHours(i * 5 + 1)));
        }
        return games;
    }

    private static HeadlessHost Host(IEnumerable<string> lines)
    {
        var store = new MemoryGameHistoryStore();
        // The lines go in before the host is created, so the history is there from launch.
        store.Lines.AddRange(lines);
        var host = new HeadlessHost(history: store);
        host.Runtime.Prefs.Set(Keys.FirstGamePlayed, 1);
        TesseraGame.Install(host.Runtime);
        host.Frames(3);
        return host;
    }

    private static string Text(HeadlessHost host, string name) => host.Runtime.Find(name)!.Text!.Value;

    // The figures the screen shows are a recount of the stored lines (a broken one among them counts for nothing).
    [Fact]
    public void Every_tab_shows_its_modes_figures_counted_from_the_stored_history()
    {
        var games = Games();
        var lines = games.Select(HistoryLine.Write).ToList();
        // Cut off before its closing brace and given a score above the others: were it counted,
        // the Classic best would read 99999 and the number of games 71.
        lines.Insert(5, "{\"v\":1,\"mode\":\"Classic\",\"score\":99999");
        var host = Host(lines);
        Assert.True(host.Click("BtnStats"));
        host.Frames(3);
        Assert.Equal(StatsScreen.SceneName, host.Runtime.CurrentScene);
        Assert.Equal("5 days", Text(host, "StatsStreak"));

        foreach (var (tab, mode) in new[] { ("BtnStatsSurvival", GameMode.Survival), ("BtnStatsTimeAttack", GameMode.TimeAttack), ("BtnStatsClassic", GameMode.Classic) })
        {
            Assert.True(host.Click(tab));
            var played = games.Where(g => g.Mode == mode).ToList();
            var latest = played.TakeLast(50).Select(g => g.Score).ToList();
            // The rounding is spelled out because Math.Round sends halves to the even number by
            // default: 2.5 would give 2 here, not 3. Without games Average would throw, so "0" is
            // chosen first.
            string average = played.Count == 0 ? "0" : Math.Round(played.Average(g => g.Score), MidpointRounding.AwayFromZero).ToString();
            Assert.Equal(
                (played.Count.ToString(), (played.Count == 0 ? 0 : played.Max(g => g.Score)).ToString(), average, played.Sum(g => g.Lines).ToString()),
                (Text(host, "StatsGames"), Text(host, "StatsBest"), Text(host, "StatsAverage"), Text(host, "StatsLines")));

            // The chart: a point per latest game in order, the best of them marked, the empty note only without games.
            var line = host.Runtime.Find("StatsLine")!.Polyline!;
            Assert.Equal(latest.Count, line.Points.Count);
            Assert.Equal(latest.Count, Enumerable.Range(0, 50).Count(i => host.Runtime.Find("StatsDot" + i) != null));
            Assert.Equal(played.Count == 0, host.Runtime.Find("StatsEmpty") != null);
            // Time Attack has no games, so there is no best to tag and no first game to number;
            // Max would throw on the empty list.
            if (latest.Count == 0) continue;
            // The tag names the best of the games drawn, not of all games: for Classic 988 from i
            // = 24, while StatsBest shows 9000.
            Assert.Equal("BEST " + latest.Max(), Text(host, "StatsBestTag"));
            var ys = line.Points.Select(p => p.Y).ToList();
            // World y grows upwards, so the highest point has to sit at the position of the best
            // score; for Classic that is index 4, as the chart starts at i = 20.
            Assert.Equal(latest.IndexOf(latest.Max()), ys.IndexOf(ys.Max()));
            // The axis starts at the number of the first game drawn: 70 - 50 + 1 = 21 for Classic,
            // 1 for Survival.
            Assert.Equal("#" + (played.Count - latest.Count + 1), Text(host, "StatsGameAxis0"));
        }
    }

    [Fact]
    public void The_script_prints_the_figures_of_the_screen()
    {
        var host = Host(Games().Select(HistoryLine.Write));
        var output = new StringWriter();
        Assert.Equal(0, new ScriptRunner(host, output).Run(["stats"], TextWriter.Null));
        // The Survival and Time Attack lines are literal, so an error shared by the recount and
        // the game's own figures would still show there.
        Assert.Equal(
            "Classic games=70 best=9000 average=" + Math.Round(Games().Where(g => g.Mode == GameMode.Classic).Average(g => g.Score), MidpointRounding.AwayFromZero)
            + " lines=" + Games().Where(g => g.Mode == GameMode.Classic).Sum(g => g.Lines) + "\n"
            + "Survival games=3 best=103 average=78 lines=87\n"
            + "TimeAttack games=0 best=0 average=0 lines=0\n"
            + "longest-streak=5\n",
            output.ToString().Replace("\r", ""));
    }

    [Fact]
    public void The_back_button_and_the_back_key_return_to_the_menu()
    {
        var host = Host([]);
        // The second way out runs on the same host, so it also shows that the screen can be opened
        // again after being left.
        foreach (var leave in new Action[] { () => host.Click("BtnStatsBack"), host.Back })
        {
            Assert.True(host.Click("BtnStats"));
            host.Frames(3);
            Assert.Equal("No games yet — play one!", Text(host, "StatsEmpty"));
            Assert.Equal("0 days", Text(host, "StatsStreak"));
            leave();
            host.Frames(3);
            Assert.Equal("MainMenu", host.Runtime.CurrentScene);
        }
    }

    // Days in a row by the day each daily game counted for; a day played twice is one day, order does not matter.
    [Theory]
    [InlineData("", 0)]
    [InlineData("2026-12-24", 1)]
    [InlineData("2026-12-24 2026-12-24 2026-12-26", 1)]
    [InlineData("2026-12-31 2027-01-01 2026-12-30 2027-01-03", 3)]
    [InlineData("2024-02-28 2024-02-29 2024-03-01 2024-03-03 2024-03-04", 3)]
    public void The_longest_streak_counts_days_in_a_row_with_a_daily_game(string days, int streak)
    {
        var games = days.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => new FinishedGame(GameMode.Classic, 1, 0, 1, Start, DateOnly.Parse(d))).ToList();
        // A game without a daily date must not count: in the empty case it is the sole game and
        // the streak stays 0. The dated cases cross a new year (December 30 to January 1) and a
        // leap day (February 28 to March 1), each three days.
        games.Add(new FinishedGame(GameMode.Classic, 1, 0, 1, Start));
        Assert.Equal(streak, HistoryFigures.LongestStreak(games));
    }

    // The axis top leaves room above the best, in four steps a reader can add up (whole numbers).
    [Theory]
    [InlineData(0, 12)]
    [InlineData(1240, 1600)]
    [InlineData(2688, 3000)]
    [InlineData(9000, 10000)]
    [InlineData(99_999, 120_000)]
    public void The_score_axis_ends_at_a_round_top_above_the_best(int best, int top)
    {
        Assert.Equal(top, ChartScale.Top(best));
        // Each step must be a whole number: a top of 3000 gives steps of 750, and the 12 used for
        // a best of 0 gives steps of 3, so an empty chart still has an axis.
        Assert.Equal(0, top % ChartScale.Steps);
    }
}

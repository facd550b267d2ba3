/*
 * Sets out what a game store must do for daily boards, the rows around a player, best records,
 * daily streaks and kept secrets. The tests act on the class's Store; several call ReopenAsync
 * midway to show that the answers come from what was kept and not from memory. PlayDailyAsync
 * starts and finishes one daily game, and its minute decides who reached a tied score first. Rows
 * flattens a board into one string, so that order, scores and ranks are compared together.
 */
using Tessera.Online.Storage;
using Tessera.Rules.Modes;

namespace Tessera.Online.Tests.Storage;

public abstract partial class GameStoreContract
{
    /// <summary>
    /// The day of a daily game is handed over explicitly and not worked out from its start time:
    /// games of Day2 in these tests also start minutes after T0.
    /// </summary>
    private static readonly DateOnly Day1 = DateOnly.FromDateTime(T0.UtcDateTime), Day2 = Day1.AddDays(1);

    /// <summary>
    /// Numbers the ids d001, d002 and so on. xUnit makes a new instance for each test, so the count
    /// starts again; the streak test relies on its first daily game being d001.
    /// </summary>
    private int _dailyGames;

    /// <summary>A daily game of the day, started and finished with a score at the given minute.</summary>
    private async Task<bool> PlayDailyAsync(string user, DateOnly day, int score, int minute = 0)
    {
        // The game is finished one minute after it starts, and the result is the store's answer to
        // the finish. Since it is closed at once, this helper leaves no games piling up against
        // maxOpen. The record text carries the id, so a test can tell which game a record came
        // from.
        var id = $"d{++_dailyGames:D3}";
        var started = new StoredGame(id, user, GameMode.Classic, 777, T0.AddMinutes(minute), Day: day);
        await Store.StartGameAsync(started, maxOpen: 8);
        return await Store.FinishGameAsync(started with { FinishedAt = T0.AddMinutes(minute + 1), Score = score, Record = "record of " + id }, T0.AddMinutes(minute + 1));
    }

    /// <summary>
    /// User 1 with 300 points at rank 2 becomes "1:300#2"; a board without rows becomes the empty
    /// string.
    /// </summary>
    private static object Rows(IEnumerable<LeaderboardRow> rows) => string.Join(" ", rows.Select(r => $"{r.UserId}:{r.Score}#{r.Rank}"));

    [Fact]
    public async Task A_days_board_keeps_each_players_best_of_that_day_ranks_ties_as_the_other_boards_and_leaves_classic_alone()
    {
        // A score of 0 gives a player no row on the Classic board, which is why that board can be
        // expected empty further down.
        await AddPlayersAsync(("1", 0), ("2", 0), ("3", 0), ("4", 0));
        Assert.True(await PlayDailyAsync("1", Day1, 300, minute: 1));
        Assert.True(await PlayDailyAsync("2", Day1, 500, minute: 2));
        Assert.True(await PlayDailyAsync("3", Day1, 300, minute: 3)); // ties with 1, later
        Assert.True(await PlayDailyAsync("1", Day1, 200, minute: 4)); // the same deal again, worse: the best stays
        Assert.True(await PlayDailyAsync("3", Day1, 300, minute: 5)); // equal again: the row keeps its earlier time
        Assert.True(await PlayDailyAsync("4", Day2, 900));            // another day's board
        Assert.True(await PlayDailyAsync("4", Day1, 0));              // played, but nothing to stand on

        // The two players on 300 share rank 2 and stand in the order they got there: 1 at minute
        // 1, then 3 at minute 3. Had the equal game at minute 5 or the worse one at minute 4
        // replaced a row, the order or the score would differ.
        Assert.Equal("2:500#1 1:300#2 3:300#2", Rows(await Store.DailyTopAsync(Day1, 50)));
        // The limit counts rows, not ranks, so it may cut through a tie.
        Assert.Equal("2:500#1 1:300#2", Rows(await Store.DailyTopAsync(Day1, 2)));
        Assert.Equal("4:900#1", Rows(await Store.DailyTopAsync(Day2, 50)));
        Assert.Equal(new LeaderboardRow("3", "P3", 300, 2), await Store.DailyStandingAsync(Day1, "3"));
        Assert.Null(await Store.DailyStandingAsync(Day1, "4"));
        // Daily games stand on their day's board only.
        Assert.Equal(VerifiedBests.None, await Store.VerifiedBestsAsync("2"));
        Assert.Empty(await Store.TopAsync(Board.Classic, 50));

        // A rise moves the ranks; a reopened store counts them again from what it keeps.
        Assert.True(await PlayDailyAsync("3", Day1, 600, minute: 6));
        await ReopenAsync();
        // Player 3 rises from 300 to 600 and passes both others, which pushes player 1 from rank 2
        // to rank 3 without a game of its own.
        Assert.Equal("3:600#1 2:500#2 1:300#3", Rows(await Store.DailyTopAsync(Day1, 50)));
        Assert.Equal(3, (await Store.DailyStandingAsync(Day1, "1"))!.Rank);

        // A ban takes the player off every day; lifting it brings back each day's best verified game.
        Assert.True(await Store.SetBannedAsync("3", true, T0));
        Assert.Equal("2:500#1 1:300#2", Rows(await Store.DailyTopAsync(Day1, 50)));
        Assert.Equal(1, (await Store.DailyStandingAsync(Day1, "2"))!.Rank);
        // The ban hides the record as well as the row.
        Assert.Null(await Store.DailyBestRecordAsync("3", Day1));
        Assert.True(await Store.SetBannedAsync("3", false, T0));
        Assert.Equal(new LeaderboardRow("3", "P3", 600, 1), await Store.DailyStandingAsync(Day1, "3"));

        // Old days go in the purge; the kept ones stay.
        Assert.Equal(4, await Store.PurgeDailyBoardsAsync(Day2)); // player 4's 0 is a row too (it played)
        // The day given to the purge is the first one kept. Four rows went for seven scored games
        // of Day1, because a day holds one row for each player, not one for each game.
        Assert.Empty(await Store.DailyTopAsync(Day1, 50));
        Assert.Null(await Store.DailyStandingAsync(Day1, "2"));
        Assert.Equal("4:900#1", Rows(await Store.DailyTopAsync(Day2, 50)));
    }

    [Theory]
    [InlineData("01", "01:1000#1 02:900#2 03:800#3 04:800#3 05:800#3 06:700#6")]                                   // the top: nobody above
    [InlineData("04", "01:1000#1 02:900#2 03:800#3 04:800#3 05:800#3 06:700#6 07:600#7 08:600#7 09:500#9")]         // inside a tie
    [InlineData("08", "03:800#3 04:800#3 05:800#3 06:700#6 07:600#7 08:600#7 09:500#9 10:400#10 11:300#11 12:200#12 13:100#13")]
    [InlineData("09", "04:800#3 05:800#3 06:700#6 07:600#7 08:600#7 09:500#9 10:400#10 11:300#11 12:200#12 13:100#13 14:50#14")] // a tie cut by the edge
    [InlineData("14", "09:500#9 10:400#10 11:300#11 12:200#12 13:100#13 14:50#14")]                               // the bottom: nobody below
    [InlineData("15", "")]                                                                                           // no row on the board
    public async Task Around_a_player_are_five_rows_each_side_in_board_order_with_true_ranks(string who, string expected)
    {
        // The first score belongs to "01" and the last to "15", whose 0 gives no row. Ranks count
        // the players with a higher score: three share rank 3, so the next is 6. For "09" the five
        // rows above start at "04", which still shows rank 3 although "03", tied with it, is cut
        // off.
        int[] scores = [1000, 900, 800, 800, 800, 700, 600, 600, 500, 400, 300, 200, 100, 50, 0];
        await AddPlayersAsync([.. scores.Select((s, i) => ($"{i + 1:D2}", s))]);
        Assert.Equal(expected, Rows(await Store.AroundAsync(Board.Classic, who, 5)));
        Assert.Empty(await Store.AroundAsync(Board.Survival, who, 5));
    }

    [Theory]
    [InlineData("04", "02:500#2 03:500#2 04:500#2 05:500#2 06:500#2")] // the tie fills both sides: nothing read past it
    [InlineData("02", "01:900#1 02:500#2 03:500#2 04:500#2")]
    [InlineData("07", "05:500#2 06:500#2 07:500#2 08:100#8")]          // the tie cut above the rows read, the rank below it still true
    public async Task Around_a_player_inside_a_tie_wider_than_the_rows_asked(string who, string expected)
    {
        // Six players share 500 while only two rows are asked for on each side, so ranks cannot be
        // worked out from the rows read. For "07" the row below is "08" at rank 8, since seven
        // players are ahead of it: "01" and the six tied.
        await AddPlayersAsync(("01", 900), ("02", 500), ("03", 500), ("04", 500), ("05", 500), ("06", 500), ("07", 500), ("08", 100));
        Assert.Equal(expected, Rows(await Store.AroundAsync(Board.Classic, who, 2)));
    }

    [Fact]
    public async Task Around_on_a_days_board_reads_that_day_only_with_ties_in_the_order_they_were_reached()
    {
        for (int i = 1; i <= 8; i++) await AddPlayersAsync(($"{i}", 0));
        int[] scores = [400, 300, 300, 300, 200, 100, 100];
        // Player 7 plays first and player 1 last, so a tie broken by id would give 4, 5, 6 where
        // the time reached gives 6, 5, 4.
        for (int i = 0; i < scores.Length; i++) Assert.True(await PlayDailyAsync($"{7 - i}", Day1, scores[i], minute: i)); // ids run against the times
        Assert.True(await PlayDailyAsync("8", Day2, 999));
        // Player 8 has the highest score of all, but on Day2, so it must not appear here.
        Assert.Equal("6:300#2 5:300#2 4:300#2 3:200#5 2:100#6", Rows(await Store.DailyAroundAsync(Day1, "4", 2)));
        Assert.Equal("3:200#5 2:100#6 1:100#6", Rows(await Store.DailyAroundAsync(Day1, "1", 2)));
        Assert.Empty(await Store.DailyAroundAsync(Day1, "8", 5));
        Assert.Empty(await Store.DailyAroundAsync(Day2.AddDays(1), "8", 5));
    }

    [Fact]
    public async Task A_record_read_answers_the_best_counting_game_of_the_board_or_of_the_day()
    {
        await AddPlayersAsync(("1", 0), ("2", 0));
        // Rebuilds the started game from the same id, mode, seed and minute, then adds the score
        // and a finish time. The finish times set c2, at minute 1, before c3, at minute 2, when
        // both reach 700.
        async Task Finish(string id, GameMode mode, ulong seed, int score, int minute) =>
            Assert.True(await Store.FinishGameAsync(Done(Started(id, "1", mode, seed, minute), score) with { FinishedAt = T0.AddMinutes(minute) }, T0.AddMinutes(minute)));
        await Store.StartGameAsync(Started("c1", "1", seed: 1), 8);
        await Store.StartGameAsync(Started("c2", "1", seed: 2, minutes: 1), 8);
        await Store.StartGameAsync(Started("c3", "1", seed: 3, minutes: 2), 8);
        await Finish("c1", GameMode.Classic, 1, 400, 0);
        await Finish("c2", GameMode.Classic, 2, 700, 1);
        await Finish("c3", GameMode.Classic, 3, 700, 2); // equal: the earlier game is the one shown
        Assert.True(await PlayDailyAsync("1", Day1, 900));
        Assert.True(await PlayDailyAsync("1", Day1, 100));
        // The expected record is looked up among the player's stored games: the one of that day
        // with the highest score, which is the 900 and not the 100 played after it.
        var daily = (await Store.GamesOfAsync("1", 10)).Where(g => g.Day == Day1).OrderByDescending(g => g.Score).First();

        Assert.Equal("record of c2", await Store.BestRecordAsync("1", Board.Classic));
        Assert.Null(await Store.BestRecordAsync("1", Board.Survival));
        Assert.Equal(daily.Record, await Store.DailyBestRecordAsync("1", Day1));
        Assert.Null(await Store.DailyBestRecordAsync("1", Day2));
        Assert.Null(await Store.BestRecordAsync("2", Board.Classic));
        // The daily games were played in Classic mode too, yet resetting the Classic board must
        // leave the day's record standing.
        await Store.ResetScoresAsync("1", Board.Classic);
        Assert.Null(await Store.BestRecordAsync("1", Board.Classic)); // its games no longer count
        Assert.NotNull(await Store.DailyBestRecordAsync("1", Day1));
    }

    [Fact]
    public async Task Daily_games_move_the_streak_and_a_finished_game_keeps_its_lines_and_game_time()
    {
        await AddPlayersAsync(("1", 0));
        Assert.Equal(DailyStreak.None, await Store.DailyStreakAsync("1"));
        // Day1 to Day2 plus one is a run of three, with the repeated Day1 counted once. The gap
        // before Day2 plus five starts a new run, so the current streak is 1 and the longest stays
        // 3.
        foreach (var day in new[] { Day1, Day1, Day2, Day2.AddDays(1), Day2.AddDays(5) }) Assert.True(await PlayDailyAsync("1", day, 10));
        await ReopenAsync();
        var streak = await Store.DailyStreakAsync("1");
        Assert.Equal((1, 3), (streak.Current(Day2.AddDays(5)), streak.Longest));

        var game = Started("h1", "1", GameMode.Survival, 5);
        await Store.StartGameAsync(game, 8);
        Assert.True(await Store.FinishGameAsync(Done(game, 120) with { Lines = 14, GameSeconds = 83.25 }, T0.AddHours(1)));
        var kept = (await Store.FindGameAsync("h1"))!;
        // A game that is not a daily one keeps a null day, while d001 keeps the day it was started
        // for.
        Assert.Equal((14, 83.25, (DateOnly?)null), (kept.Lines, kept.GameSeconds, kept.Day));
        Assert.Equal(Day1, (await Store.FindGameAsync("d001"))!.Day);
    }

    [Fact]
    public async Task A_secret_is_made_once_and_kept_across_a_reopen()
    {
        // The first value offered under a name is stored, and later calls get that value back
        // whatever they offer, also after a reopen. Each name has its own value, so "other" takes
        // the [7] that "daily-seed" ignored.
        var first = await Store.KeepSecretAsync("daily-seed", [1, 2, 3]);
        Assert.Equal([1, 2, 3], first);
        Assert.Equal([1, 2, 3], await Store.KeepSecretAsync("daily-seed", [9, 9, 9]));
        await ReopenAsync();
        Assert.Equal([1, 2, 3], await Store.KeepSecretAsync("daily-seed", [7]));
        Assert.Equal([7], await Store.KeepSecretAsync("other", [7]));
    }
}

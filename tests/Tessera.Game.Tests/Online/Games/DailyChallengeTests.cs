/*
 * Runs the daily challenge from the menu button or the script's daily command to the dealt board,
 * with the poster answering get_daily and start_game. Menu builds the game, sets those answers and
 * then logs in, so the menu's first requests already meet them. The tests follow the day's seed
 * and date into GameSession, check that the game is not saved and goes up under the server's id,
 * and cover the refusals that leave the player on the menu. One test plays two games side by side
 * to show that the deal depends on the day's seed and not on the local one.
 */
using Tessera.Game.Online.Games;
using Tessera.Game.Scripting;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Game.Shell.MainMenu;
using Tessera.Game.Tests.Online.Account;
using Tessera.Platform;
using Tessera.Platform.Headless;
using Tessera.Rules.Play;

namespace Tessera.Game.Tests.Online.Games;

/// <summary>The daily challenge's start on the game's side, against a fake server giving the protocol's answers.</summary>
public sealed class DailyChallengeTests
{
    private const string Date = "2026-12-25";
    /// <summary>
    /// Sent in both replies and expected as the dealt game's seed, so a game on a local seed would
    /// show at once.
    /// </summary>
    private const ulong Seed = 987654321987654321;
    // 5 h 12 min 30 s left; a 3-day streak, the longest 5; not played today.
    private static readonly string DailyReply = string.Join("</next>", Date, Seed, 18750, 3, 5, 0);
    /// <summary>
    /// The order differs from the day reply: game id first, then seed, then date.
    /// </summary>
    private static readonly string StartReply = string.Join("</next>", "daily-1", Seed, Date);

    /// <summary>
    /// A null reply stands for the good one. An empty string is not null, so it passes through the
    /// ?? and reaches the game as an empty answer.
    /// </summary>
    private static AccountGame Menu(ulong? hostSeed = null, string? startDaily = null, string? daily = null, bool logIn = true)
    {
        var g = hostSeed is { } s ? new AccountGame(seed: s) : new AccountGame();
        // The first field of a post names its action. Starts for other modes get an empty answer,
        // so only the daily game has a server id.
        g.Poster.Reply = f => f[0].Value switch
        {
            "get_daily" => daily ?? DailyReply,
            "start_game" => f.First(x => x.Key == "mode").Value == "Daily" ? startDaily ?? StartReply : "",
            _ => "",
        };
        if (logIn) g.LogIn();
        g.Frames();
        return g;
    }

    private static string TextOf(AccountGame g, string name) => g.Rt.Find(name)!.Text!.Value;

    [Fact]
    public void The_button_counts_the_time_left_down_by_the_minute_and_the_streak_shows_on_the_menu_and_in_the_profile()
    {
        var g = Menu();
        Assert.Equal(("DAILY", "5h 12m left", "3-day streak"), (TextOf(g, "BtnDailyText"), TextOf(g, "BtnDailyTime"), TextOf(g, "DailyStreak")));
        // 18750 s less 31 s is 18719 s, or 5 h 11 min 59 s. The seconds are cut off, not rounded,
        // so the label drops to 11m.
        g.Host.Step(31);
        Assert.Equal("5h 11m left", TextOf(g, "BtnDailyTime"));
        Assert.Equal("3-day streak · best 5", TextOf(g, "TextStreak"));

        // Without a log-in there is no day to count down: the button shows its hint and the streak
        // is empty.
        var loggedOut = Menu(logIn: false);
        Assert.Equal((DailyButton.NoTimeHint, ""), (TextOf(loggedOut, "BtnDailyTime"), TextOf(loggedOut, "DailyStreak")));
    }

    [Fact]
    public void The_time_left_reads_in_hours_and_minutes_and_the_day_reply_is_read_whole_or_not_at_all()
    {
        // Hours are left out when there are none: 3600 gives "1h 0m", while 3599 is 59 min 59 s
        // and gives "59m".
        Assert.Equal(["5h 12m", "1h 0m", "59m", "0m"], new[] { 18750, 3600, 3599, 0 }.Select(DailyChallenge.TimeLeft));
        Assert.NotNull(DailyChallenge.Read(DailyReply, 0));
        // The bad replies are an empty one, one with three fields instead of six, a date in
        // another order, a negative seed and a number with a leading space. Each must give null,
        // not a half-filled day.
        foreach (var bad in new[] { "", "2026-12-25</next>1</next>60", "25.12.2026</next>1</next>60</next>0</next>0</next>0",
                     "2026-12-25</next>-1</next>60</next>0</next>0</next>0", "2026-12-25</next>1</next> 60</next>0</next>0</next>0" })
            Assert.Null(DailyChallenge.Read(bad, 0));
    }

    [Fact]
    public void Pressing_it_starts_a_classic_game_on_the_days_seed_for_that_day_which_is_not_saved_and_goes_up_as_the_days_game()
    {
        var g = Menu();
        g.Run("click BtnDaily");
        g.Frames(10);
        var session = GameSession.Of(g.Rt);
        Assert.Equal(SceneNames.Gameplay, g.Rt.CurrentScene);
        Assert.Equal((Seed, Date), (session.Game!.Seed, session.DailyDate));
        Assert.Equal("Daily", g.Poster.Last("start_game")["mode"]);

        // One legal drop is made first, so the empty save below is that of a game in progress and
        // not of an untouched board.
        var game = session.Game;
        for (int a = 0; a < 100; a++)
            if (game.Judge(new Move(1, a)) == Refusal.None) { g.Run($"drag 1 {a}"); break; }
        g.Frames(10);
        Assert.Null(g.Host.SavedGames.Load());
        // The end is announced directly, which spares playing the board full; the submission then
        // has to carry the id from the start reply.
        session.NotifyGameEnded(g.Rt);
        g.Frames();
        Assert.Equal("daily-1", g.Poster.Last("submit_game")["gameId"]);
    }

    /// <summary>
    /// The null reply means the good start reply, so the first two rows fail for lack of network or
    /// log-in alone. The last two are online and logged in, with an empty answer and one that lacks
    /// the date.
    /// </summary>
    [Theory]
    [InlineData(false, true, null)]
    [InlineData(true, false, null)]
    [InlineData(true, true, "")]
    [InlineData(true, true, "daily-1</next>77")]
    public void Offline_logged_out_or_without_a_days_game_it_says_the_challenge_needs_the_server(bool network, bool logIn, string? startReply)
    {
        var g = Menu(startDaily: startReply, logIn: logIn);
        // The network goes after the log-in, so the first row is a logged-in player who loses the
        // connection.
        g.Host.Network.HasNetwork = network;
        g.Run("click BtnDaily");
        g.Frames(20);
        Assert.Equal(DailyChallenge.NeedsServer, g.Rt.Find("Toast")?.Descendants().Select(d => d.Text?.Value).FirstOrDefault(t => t == DailyChallenge.NeedsServer));
        Assert.Equal(SceneNames.MainMenu, g.Rt.CurrentScene);
        // A refused start must leave no date behind, or a later ordinary game could pass for the
        // day's game.
        Assert.Null(GameSession.Of(g.Rt).DailyDate);
    }

    [Fact]
    public void Two_players_of_the_day_get_the_same_first_tray_and_the_same_refills()
    {
        var trays = new List<string>[2];
        for (int p = 0; p < 2; p++)
        {
            // Different local seeds: only the server's day seed is shared.
            var g = Menu(hostSeed: (ulong)(100 + p));
            trays[p] = new List<string>();
            g.Run("daily");
            var game = GameSession.Of(g.Rt).Game!;
            // A tray is written as its three piece names, with "-" for an emptied slot, so two
            // trays can be compared as text.
            string Tray() => string.Join(",", Enumerable.Range(1, 3).Select(i => game.Slot(i)?.Name ?? "-"));
            trays[p].Add(Tray());
            for (int drop = 0; drop < 9 && !game.OfferOpen; drop++)
            {
                // The first legal move by slot, then by anchor, is chosen without chance. Both
                // players therefore make the same drops as long as their trays agree, and any
                // difference comes from the deal.
                var move = Enumerable.Range(1, 3).SelectMany(s => Enumerable.Range(0, 100).Select(a => new Move(s, a)))
                    .First(m => game.Judge(m) == Refusal.None);
                g.Run($"drag {move.Slot} {move.Anchor}", "step 0.3");
                trays[p].Add(Tray());
            }
        }
        // Guards the comparison below: emptying one tray shows three texts while pieces remain, so
        // more than three means that play went beyond them.
        Assert.True(trays[0].Distinct().Count() > 3);
        Assert.Equal(trays[0], trays[1]);
    }

    [Fact]
    public void The_daily_command_prints_the_day_and_seed_once_the_board_is_up_and_says_so_when_offline()
    {
        var g = Menu();
        g.Run("daily");
        // Earlier output is skipped by taking the last line; the outer Trim removes the final line
        // break that would otherwise make it empty.
        Assert.Equal($"daily {Date} seed {Seed}", g.Output.ToString().Trim().Split('\n')[^1].Trim());
        Assert.Equal(SceneNames.Gameplay, g.Rt.CurrentScene);

        var offline = Menu();
        offline.Host.Network.HasNetwork = false;
        // The script command fails with an error, where the button shows a toast, so a script
        // cannot run on without its board.
        var e = Assert.Throws<ScriptError>(() => offline.Run("daily"));
        Assert.Contains("needs the server", e.Message);
    }
}

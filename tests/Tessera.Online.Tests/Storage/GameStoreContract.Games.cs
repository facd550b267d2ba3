/*
 * Checks how a store keeps games, the diamond ledger, bans and board resets. A test builds a game
 * with Started, hands it to StartGameAsync, then passes the same game through Done to
 * FinishGameAsync, whose bool answer says whether the finish was taken. A finish that is taken
 * feeds the verified bests and the diamond balance, so most tests read those back afterwards.
 * Several reopen the store midway, so that answers must come from kept data and not from memory.
 */
using Tessera.Online.Storage;
using Tessera.Rules.Modes;

namespace Tessera.Online.Tests.Storage;

public abstract partial class GameStoreContract
{
    /// <summary>
    /// The minutes set the start time, which decides which open game is oldest for the cap and the
    /// purge.
    /// </summary>
    private static StoredGame Started(string id, string user, GameMode mode = GameMode.Classic, ulong seed = 1, int minutes = 0) =>
        new(id, user, mode, seed, T0.AddMinutes(minutes));

    /// <summary>
    /// Copies the game, so id, user, mode, seed and start time stay as they were. The record text
    /// is made from the id, which lets a test tell whose record came back.
    /// </summary>
    private static StoredGame Done(StoredGame g, int score, int diamonds = 0) =>
        g with { FinishedAt = T0.AddHours(1), Score = score, DiamondsChange = diamonds, Record = "record of " + g.GameId };

    [Fact]
    public async Task A_started_game_finishes_once_and_its_diamonds_enter_the_ledger_with_it()
    {
        await AddPlayersAsync(("1", 0), ("2", 0));
        // The seed lies above long.MaxValue, so a store that keeps it in a signed 64-bit column
        // must turn it back without loss for the equality two lines down to hold.
        var game = Started("g1", "1", GameMode.Survival, seed: ulong.MaxValue - 3);
        await Store.StartGameAsync(game, maxOpen: 8);
        Assert.Equal(game, await Store.FindGameAsync("g1"));

        Assert.False(await Store.FinishGameAsync(Done(game, 500, 7) with { UserId = "2" }, T0.AddHours(1))); // not theirs
        Assert.True(await Store.FinishGameAsync(Done(game, 500, 7), T0.AddHours(1)));
        // The second finish offers a better score, yet the stored game must still show 500 below.
        Assert.False(await Store.FinishGameAsync(Done(game, 900, 7), T0.AddHours(1)));

        var stored = (await Store.FindGameAsync("g1"))!;
        Assert.Equal((500, 7, "record of g1", ulong.MaxValue - 3), (stored.Score, stored.DiamondsChange, stored.Record, stored.Seed));
        Assert.True(stored.Finished);
        Assert.Equal(7, await Store.DiamondBalanceAsync("1"));
        // The fields run Classic, Survival, Time Attack, so a Survival game of 500 fills the
        // middle one.
        Assert.Equal(new VerifiedBests(0, 500, 0), await Store.VerifiedBestsAsync("1"));
        Assert.Equal(VerifiedBests.None, await Store.VerifiedBestsAsync("2"));

        // An offline game of a seed already played for the boards is not taken again.
        Assert.False(await Store.FinishGameAsync(Done(Started("off-1", "1", GameMode.Survival, ulong.MaxValue - 3), 800) with { Offline = true }, T0));
        // An offline game needs no StartGameAsync before it. Its change of -5 brings the balance
        // from 7 to 2, and its 800 replaces 500 as the Survival best.
        Assert.True(await Store.FinishGameAsync(Done(Started("off-2", "1", GameMode.Survival, 99), 800, -5) with { Offline = true }, T0));
        Assert.True((await Store.FindGameAsync("off-2"))!.Offline);
        Assert.Equal(2, await Store.DiamondBalanceAsync("1"));
        Assert.Equal(800, (await Store.VerifiedBestsAsync("1")).Survival);
        await ReopenAsync();
        // False sorts before true, so the id that starts with 'g' comes last; the order in which
        // the store lists the games is not checked here.
        Assert.Equal(["off-2", "g1"], (await Store.GamesOfAsync("1", 10)).Select(g => g.GameId).OrderBy(x => x[0] == 'g').ToArray());
    }

    [Fact]
    public async Task Bests_and_ledger_sums_read_before_a_change_follow_it()
    {
        await AddPlayersAsync(("1", 0), ("2", 0));
        // Reads the four sums together. Calling it before the first write gives a store that
        // remembers such sums the chance to hold the old ones, which the later reads would expose.
        async Task<(VerifiedBests, long, long, long)> Read(string user) => (await Store.VerifiedBestsAsync(user), await Store.DiamondBalanceAsync(user),
            await Store.DiamondsSinceAsync(user, "video", T0), await Store.DiamondsSinceAsync(user, "claim", T0));
        Assert.Equal((VerifiedBests.None, 0L, 0L, 0L), await Read("1"));
        await Read("2");

        var g = Started("g1", "1", GameMode.Classic, 3);
        await Store.StartGameAsync(g, 8);
        Assert.True(await Store.FinishGameAsync(Done(g, 300, 4), T0));
        Assert.Equal((new VerifiedBests(300, 0, 0), 4L, 0L, 0L), await Read("1"));

        Assert.False(await Store.FinishGameAsync(Done(g, 900, 50), T0)); // refused: changes nothing
        Assert.True(await Store.AddDiamondsAsync("1", "video", 5, null, T0));
        Assert.True(await Store.AddDiamondsAsync("1", "claim", 2, "claim:x", T0));
        // The balance is 4 from the game, 5 from the video and 2 from the claim, 11 in all. The
        // game's diamonds count under neither "video" nor "claim".
        Assert.Equal((new VerifiedBests(300, 0, 0), 11L, 5L, 2L), await Read("1"));
        Assert.Equal(0, await Store.DiamondsSinceAsync("1", "video", T0.AddDays(1)));
        Assert.Equal((VerifiedBests.None, 0L, 0L, 0L), await Read("2"));

        // A reset takes away the verified best but leaves the ledger alone: the balance is still
        // 11 after reopening.
        await Store.ResetScoresAsync("1", Board.Classic);
        Assert.Equal(VerifiedBests.None, await Store.VerifiedBestsAsync("1"));
        await ReopenAsync();
        Assert.Equal((VerifiedBests.None, 11L, 5L, 2L), await Read("1"));
    }

    [Fact]
    public async Task Open_games_are_bounded_per_player_and_purged_when_old()
    {
        await AddPlayersAsync(("1", 0));
        // With room for three open games, starting g3 drops g0 and starting g4 drops g1, which
        // leaves g2, g3 and g4.
        for (int i = 0; i < 5; i++) await Store.StartGameAsync(Started("g" + i, "1", seed: (ulong)i, minutes: i), maxOpen: 3);
        Assert.Null(await Store.FindGameAsync("g0"));
        Assert.Null(await Store.FindGameAsync("g1"));
        Assert.NotNull(await Store.FindGameAsync("g2"));
        Assert.True(await Store.FinishGameAsync(Done(Started("g2", "1", seed: 2, minutes: 2), 10), T0));

        // The limit is exclusive: g3 from minute 3 goes, while g4 from exactly minute 4 stays. g2
        // is older than both but finished, so the count is 1.
        Assert.Equal(1, await Store.PurgeOpenGamesAsync(T0.AddMinutes(4)));
        Assert.Null(await Store.FindGameAsync("g3"));
        Assert.NotNull(await Store.FindGameAsync("g4"));
        Assert.NotNull(await Store.FindGameAsync("g2")); // finished games stay
    }

    [Fact]
    public async Task Only_open_games_count_toward_the_cap_and_a_finished_one_makes_room()
    {
        await AddPlayersAsync(("1", 0));
        // The minute doubles as the seed, so these games differ in seed as well as in age.
        async Task Start(string id, int minutes) => await Store.StartGameAsync(Started(id, "1", seed: (ulong)minutes, minutes: minutes), maxOpen: 2);
        await Start("a", 0);
        await Start("b", 1);
        Assert.True(await Store.FinishGameAsync(Done(Started("a", "1", seed: 0), 10), T0));
        await Start("c", 2); // b and c open: nothing goes
        Assert.NotNull(await Store.FindGameAsync("b"));
        await Start("d", 3); // now b, the oldest open one, goes
        Assert.Null(await Store.FindGameAsync("b"));
        await ReopenAsync();
        // The store has just been reopened, so it must know from its kept data that c and d are
        // open. The cap of two then pushes out c, the older one, and the finished a remains.
        await Start("e", 4);
        Assert.Equal(["a", "d", "e"], (await Store.GamesOfAsync("1", 10)).Select(g => g.GameId).Order().ToArray());
    }

    [Fact]
    public async Task A_ledger_entry_with_a_once_key_is_kept_once_and_entries_sum_by_reason_and_time()
    {
        await AddPlayersAsync(("1", 0));
        Assert.True(await Store.AddDiamondsAsync("1", "rating", 20, "rating", T0));
        // The fourth argument is the once key. A repeated key is refused, while the two video
        // entries below pass null and are both kept.
        Assert.False(await Store.AddDiamondsAsync("1", "rating", 20, "rating", T0));
        Assert.True(await Store.AddDiamondsAsync("1", "video", 5, null, T0));
        Assert.True(await Store.AddDiamondsAsync("1", "video", 10, null, T0.AddDays(1)));
        Assert.Equal(35, await Store.DiamondBalanceAsync("1"));
        // Only the entry made a day later falls after the first hour, so 10 of the 15 video
        // diamonds are counted.
        Assert.Equal(10, await Store.DiamondsSinceAsync("1", "video", T0.AddHours(1)));
        Assert.Equal(0, await Store.DiamondBalanceAsync("nobody"));
    }

    [Fact]
    public async Task A_ban_takes_the_player_off_every_board_and_lifting_it_brings_back_the_verified_bests()
    {
        // The 900 comes from a saved profile and has no game behind it; the finished game below
        // proves only 700. The gap between them shows which score returns after the ban.
        await AddPlayersAsync(("1", 900), ("2", 500));
        var g = Started("g1", "1", GameMode.Classic, 5);
        await Store.StartGameAsync(g, 8);
        await Store.FinishGameAsync(Done(g, 700), T0);

        Assert.True(await Store.SetBannedAsync("1", true, T0));
        // The answer tells whether the state changed, so banning a banned player gives false.
        Assert.False(await Store.SetBannedAsync("1", true, T0));
        Assert.True(await Store.IsBannedAsync("1"));
        Assert.Equal(["2"], (await Store.TopAsync(Board.Classic, 10)).Select(r => r.UserId));
        Assert.Null(await Store.StandingAsync(Board.Classic, "1"));
        // Ranks close up around a banned player: "2" moves from second place to first.
        Assert.Equal(1, (await Store.StandingAsync(Board.Classic, "2"))!.Rank);
        Assert.True((await Store.FindPlayerAsync("1"))!.Banned);

        Assert.True(await Store.SetBannedAsync("1", false, T0.AddDays(1)));
        Assert.False(await Store.IsBannedAsync("1"));
        Assert.Equal(["1", "2"], (await Store.TopAsync(Board.Classic, 10)).Select(r => r.UserId));
        // The board now holds the verified 700, not the 900 of the profile. Player "1" still leads
        // because 700 is above 500.
        Assert.Equal(700, (await Store.StandingAsync(Board.Classic, "1"))!.Score);
    }

    [Fact]
    public async Task Resetting_a_board_zeroes_that_score_and_its_games_no_longer_count()
    {
        await AddPlayersAsync(("1", 0), ("2", 300));
        foreach (var (id, mode, score) in new[] { ("a", GameMode.Classic, 900), ("b", GameMode.TimeAttack, 400) })
        {
            // The score serves as the seed too, which keeps the two games' seeds apart.
            var g = Started(id, "1", mode, (ulong)score);
            await Store.StartGameAsync(g, 8);
            await Store.FinishGameAsync(Done(g, score), T0);
        }
        // Profile fields run diamonds, Survival, Classic, Time Attack, rated, which is not the
        // order VerifiedBests uses.
        await Store.SaveProfileAsync("1", new PlayerProfile(0, 0, 900, 400, false), T0);
        Assert.Equal("1", (await Store.TopAsync(Board.Classic, 10))[0].UserId);

        await Store.ResetScoresAsync("1", Board.Classic);

        Assert.Equal(["2"], (await Store.TopAsync(Board.Classic, 10)).Select(r => r.UserId));
        Assert.Equal(new VerifiedBests(0, 0, 400), await Store.VerifiedBestsAsync("1"));
        Assert.Equal(400, (await Store.StandingAsync(Board.TimeAttack, "1"))!.Score);
        // The reset game stays in the store and is only marked as not counting.
        Assert.False((await Store.FindGameAsync("a"))!.Counts);
        // With null in place of a board the reset reaches Time Attack as well. The account itself
        // remains, as the player list below shows.
        await Store.ResetScoresAsync("1", null);
        Assert.Null(await Store.StandingAsync(Board.TimeAttack, "1"));
        Assert.Equal(["1", "2"], (await Store.ListPlayersAsync(10)).Select(p => p.UserId));
    }
}

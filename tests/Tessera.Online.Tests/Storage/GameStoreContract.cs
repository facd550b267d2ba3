/*
 * Checks accounts, profiles, boards, tokens, friends and invites against whatever store OpenAsync
 * returns. xUnit creates a new instance for each test and awaits InitializeAsync before it and
 * DisposeAsync after it, so tests share no Store. ReopenAsync swaps the store in the middle of a
 * test to show what was really kept. Players mostly come from AddPlayersAsync, and times are
 * passed in as offsets from T0, so expiry and ties can be tested without waiting. The tests with
 * many writes compare the store with a small model or with sums known beforehand.
 */
using Tessera.Online.Storage;

namespace Tessera.Online.Tests.Storage;

/// <summary>
/// What every store must do, whatever keeps the data. A store's own test class derives from this one and says
/// how to open a fresh, empty store and how to reopen the same data.
/// </summary>
public abstract partial class GameStoreContract : IAsyncLifetime
{
    /// <summary>
    /// A fixed moment, so results do not depend on the day the tests run.
    /// </summary>
    protected static readonly DateTimeOffset T0 = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Null until InitializeAsync has run, and replaced by ReopenAsync, so read it anew rather than
    /// keeping a copy across a reopen.
    /// </summary>
    protected IGameStore Store { get; private set; } = null!;

    /// <summary>Opens the store the test works on (empty at the first call, the same data at later calls).</summary>
    protected abstract Task<IGameStore> OpenAsync();

    public async Task InitializeAsync() => Store = await OpenAsync();

    public async Task DisposeAsync() => await Store.DisposeAsync();

    protected async Task ReopenAsync()
    {
        // The old store is closed before the new one opens, so two never hold the same data at
        // once and pending work has to be finished by the disposal.
        await Store.DisposeAsync();
        Store = await OpenAsync();
    }

    /// <summary>
    /// The name key is the lower-case name and the creation time is T0. Tests that need another key
    /// or age override them using "with".
    /// </summary>
    protected static StoredAccount Account(string id, string name) => new(id, name, name.ToLowerInvariant(), "hash-of-" + name, T0);

    protected async Task AddPlayersAsync(params (string Id, int Classic)[] players)
    {
        // Names are "P" plus the id. A classic score of 0 saves no profile, which leaves the
        // player off the boards; a duplicate id fails the assertion at once.
        foreach (var (id, classic) in players)
        {
            Assert.True(await Store.CreateAccountAsync(Account(id, "P" + id)));
            if (classic > 0) await Store.SaveProfileAsync(id, PlayerProfile.Empty with { ClassicScore = classic }, T0);
        }
    }

    [Fact]
    public async Task An_account_is_found_by_id_and_name_key_and_its_name_cannot_be_taken_twice()
    {
        Assert.True(await Store.CreateAccountAsync(Account("1", "Ada")));
        // Id "2" is free, so the name key "ada" causes this refusal; in the next line the name is
        // free and the id is taken.
        Assert.False(await Store.CreateAccountAsync(Account("2", "ADA") with { NameKey = "ada" }));
        Assert.False(await Store.CreateAccountAsync(Account("1", "Bob")));

        Assert.Equal("Ada", (await Store.FindAccountByNameAsync("ada"))!.Name);
        Assert.Equal("hash-of-Ada", (await Store.FindAccountAsync("1"))!.PasswordHash);
        Assert.Null(await Store.FindAccountAsync("2"));
        // A new account starts with an empty profile and empty counters, whereas the refused "2"
        // has no profile at all.
        Assert.Equal(PlayerProfile.Empty, await Store.GetProfileAsync("1"));
        Assert.Equal(AchievementCounters.Empty, await Store.GetCountersAsync("1"));
        Assert.Null(await Store.GetProfileAsync("2"));
    }

    [Fact]
    public async Task Best_scores_and_the_rated_flag_only_rise_while_diamonds_are_taken_as_given()
    {
        await AddPlayersAsync(("1", 0));
        await Store.SaveProfileAsync("1", new PlayerProfile(80, 300, 500, 700, true), T0);
        // Diamonds fall from 80 to 20 as given. Survival keeps 300 over 0, Classic rises from 500
        // to 900, Time Attack keeps 700 over 100, and the rated flag stays true.
        await Store.SaveProfileAsync("1", new PlayerProfile(20, 0, 900, 100, false), T0);
        Assert.Equal(new PlayerProfile(20, 300, 900, 700, true), await Store.GetProfileAsync("1"));
    }

    [Fact]
    public async Task Levels_only_rise_while_claimed_counts_are_taken_as_given()
    {
        await AddPlayersAsync(("1", 0));
        await Store.SaveCountersAsync("1", new AchievementCounters(1, 2, 3, 4, 5, 6, 7, 8));
        // The fourth, sixth and eighth fields keep 4, 6 and 8 against lower values, so they are
        // levels. The first, third and fifth drop to 0, 0 and 2 as given. The second and seventh
        // go up to 9, which either rule allows.
        await Store.SaveCountersAsync("1", new AchievementCounters(0, 9, 0, 1, 2, 1, 9, 1));
        Assert.Equal(new AchievementCounters(0, 9, 0, 4, 2, 6, 9, 8), await Store.GetCountersAsync("1"));
    }

    [Fact]
    public async Task A_board_lists_scores_above_zero_highest_first_ties_share_a_rank_and_the_earlier_score_leads()
    {
        await AddPlayersAsync(("a", 0), ("b", 0), ("c", 0), ("d", 0), ("e", 0));
        // "b" is saved before "a" but with a later time, so "a" can lead the tie only if the store
        // compares times and not the order of writing.
        await Store.SaveProfileAsync("b", PlayerProfile.Empty with { ClassicScore = 500 }, T0.AddMinutes(2));
        await Store.SaveProfileAsync("a", PlayerProfile.Empty with { ClassicScore = 500 }, T0.AddMinutes(1));
        await Store.SaveProfileAsync("c", PlayerProfile.Empty with { ClassicScore = 900 }, T0);
        await Store.SaveProfileAsync("d", PlayerProfile.Empty with { ClassicScore = 100, SurvivalScore = 50 }, T0);

        var top = await Store.TopAsync(Board.Classic, 50);
        // A rank is one plus the number of higher scores: two players share 2, and "d" with three
        // above it gets 4. "e" has 0 points and is not listed.
        Assert.Equal(["c 900 1", "a 500 2", "b 500 2", "d 100 4"], top.Select(r => $"{r.UserId} {r.Score} {r.Rank}"));
        Assert.Equal("Pa", top[1].Name);
        // The limit counts rows, not ranks, so it may cut through a tie.
        Assert.Equal(["c", "a"], (await Store.TopAsync(Board.Classic, 2)).Select(r => r.UserId));
        Assert.Equal(["d"], (await Store.TopAsync(Board.Survival, 50)).Select(r => r.UserId));
        Assert.Empty(await Store.TopAsync(Board.TimeAttack, 50));

        Assert.Equal(new LeaderboardRow("b", "Pb", 500, 2), await Store.StandingAsync(Board.Classic, "b"));
        Assert.Equal(4, (await Store.StandingAsync(Board.Classic, "d"))!.Rank);
        Assert.Null(await Store.StandingAsync(Board.Classic, "e"));
        Assert.Null(await Store.StandingAsync(Board.Classic, "nobody"));
    }

    [Fact]
    public async Task A_players_rank_is_one_plus_the_number_of_higher_scores_as_scores_rise()
    {
        // The fixed seed repeats the same scores in every run. The draws for picking players and
        // for scores come from this one generator, so an added draw changes what follows.
        var random = new Random(7);
        var scores = new Dictionary<string, int>();
        for (int i = 0; i < 120; i++) await AddPlayersAsync(($"p{i}", 0));
        // Scores spread over several bands of the rank counts and rising in several steps.
        for (int round = 0; round < 3; round++)
            foreach (var id in Enumerable.Range(0, 120).Select(i => $"p{i}").Where(_ => random.Next(3) > 0))
            {
                // Mostly close scores (ties, neighbours), some far apart (bands of every width).
                var score = random.Next(4) == 0 ? random.Next(1, 2_000_000) : random.Next(1, 3000);
                // The store keeps only the higher score, so the model does the same; a lower draw
                // in a later round must change nothing.
                scores[id] = Math.Max(scores.GetValueOrDefault(id), score);
                await Store.SaveProfileAsync(id, PlayerProfile.Empty with { ClassicScore = score }, T0.AddSeconds(round));
            }
        foreach (var (id, score) in scores)
            Assert.Equal(1 + scores.Values.Count(s => s > score), (await Store.StandingAsync(Board.Classic, id))!.Rank);
        var top = await Store.TopAsync(Board.Classic, 1000);
        // The limit is far above 120, so the list must hold exactly the players who were given a
        // score.
        Assert.Equal(scores.Count, top.Count);
        Assert.All(top, row => Assert.Equal(row.Rank, 1 + scores.Values.Count(s => s > row.Score)));
    }

    [Fact]
    public async Task A_token_names_its_account_until_removed_or_idle_too_long()
    {
        await AddPlayersAsync(("1", 0));
        var idle = TimeSpan.FromDays(30);
        await Store.AddTokenAsync("h1", "1", T0);
        await Store.AddTokenAsync("h2", "1", T0);
        // Day 29 is within the 30 idle days. Day 58 is only 29 days after that use, so it passes
        // as well, though it is 58 days after the token was added.
        Assert.Equal("1", await Store.UseTokenAsync("h1", T0.AddDays(29), idle));
        // The use on day 29 restarted the idle time.
        Assert.Equal("1", await Store.UseTokenAsync("h1", T0.AddDays(58), idle));
        Assert.Null(await Store.UseTokenAsync("h2", T0.AddDays(31), idle));
        // Asking again with the early time T0 still finds nothing: the failed use has removed the
        // expired token for good.
        Assert.Null(await Store.UseTokenAsync("h2", T0, idle));
        await Store.RemoveTokenAsync("h1");
        Assert.Null(await Store.UseTokenAsync("h1", T0.AddDays(58), idle));
        Assert.Null(await Store.UseTokenAsync("unknown", T0, idle));
    }

    [Fact]
    public async Task Friends_are_mutual_and_listed_by_name_and_invites_expire()
    {
        await AddPlayersAsync(("1", 0), ("2", 0), ("3", 0));
        await Store.AddFriendsAsync("1", "3");
        await Store.AddFriendsAsync("1", "2");
        // The same friendship from the other side must not add a second entry to the list.
        await Store.AddFriendsAsync("2", "1");
        // "3" was added first, yet "P2" comes before "P3", as the list goes by name.
        Assert.Equal([new AccountName("2", "P2"), new AccountName("3", "P3")], await Store.FriendsAsync("1"));
        Assert.Equal([new AccountName("1", "P1")], await Store.FriendsAsync("3"));

        await Store.AddInviteAsync("code", "2", T0);
        Assert.Equal("2", await Store.FindInviteAsync("code", T0.AddDays(1), TimeSpan.FromDays(30)));
        Assert.Null(await Store.FindInviteAsync("code", T0.AddDays(31), TimeSpan.FromDays(30)));
        Assert.Null(await Store.FindInviteAsync("other", T0, TimeSpan.FromDays(30)));
    }

    [Fact]
    public async Task Everything_written_is_there_after_reopening()
    {
        await AddPlayersAsync(("1", 400), ("2", 600));
        await Store.AddTokenAsync("h", "1", T0);
        await Store.SaveCountersAsync("1", new AchievementCounters(1, 1, 1, 1, 1, 1, 1, 1));
        await ReopenAsync();
        Assert.Equal(400, (await Store.GetProfileAsync("1"))!.ClassicScore);
        // The rank has to be right straight after opening: 600 stands above 400, so player "1" is
        // second.
        Assert.Equal(2, (await Store.StandingAsync(Board.Classic, "1"))!.Rank);
        Assert.Equal("1", await Store.UseTokenAsync("h", T0, TimeSpan.FromDays(30)));
        Assert.Equal(1, (await Store.GetCountersAsync("1"))!.ClassicLevel);
    }

    [Fact]
    public async Task Many_writers_at_once_lose_nothing()
    {
        await AddPlayersAsync(Enumerable.Range(0, 16).Select(i => ($"w{i}", 0)).ToArray());
        await Task.WhenAll(Enumerable.Range(0, 16).Select(i => Task.Run(async () =>
        {
            // Each writer awaits its own saves in turn, so its last one, k = 20, decides the
            // diamonds. The score ends at 20 * 10 + i, for example 203 for w3.
            for (int k = 1; k <= 20; k++)
                await Store.SaveProfileAsync($"w{i}", PlayerProfile.Empty with { ClassicScore = k * 10 + i, Diamonds = k }, T0);
        })));
        for (int i = 0; i < 16; i++) Assert.Equal(new PlayerProfile(20, 0, 200 + i, 0, false), await Store.GetProfileAsync($"w{i}"));
        // w0 ends with 200, and the other fifteen have 201 to 215, which puts it at rank 16.
        Assert.Equal(16, (await Store.StandingAsync(Board.Classic, "w0"))!.Rank);
    }

    [Fact]
    public async Task The_top_read_between_rising_writes_is_always_the_boards_true_order()
    {
        // A top is read after every write, so that a store keeping it in memory must move it write by write;
        // scores collide often and several writes share one time, so ties fall to the time and then the id.
        var random = new Random(11);
        var model = new Dictionary<string, (int Score, DateTimeOffset At)>();
        for (int i = 0; i < 40; i++) await AddPlayersAsync(($"t{i:00}", 0));
        for (int step = 0; step < 300; step++)
        {
            var id = $"t{random.Next(40):00}";
            int score = random.Next(1, 60) * 10;
            // Integer division gives three steps in a row the same second, for example steps 3, 4
            // and 5 all get second 1.
            var at = T0.AddSeconds(step / 3);
            await Store.SaveProfileAsync(id, PlayerProfile.Empty with { ClassicScore = score }, at);
            // Only a strictly higher score replaces the entry. An equal one keeps its earlier
            // time, and with it its place in a tie.
            if (!model.TryGetValue(id, out var old) || score > old.Score) model[id] = (score, at);

            // The ids are padded to two digits and compared by ordinal value, so t09 comes before
            // t10. The rank counts over the whole model, not just the eight rows taken.
            var expected = model.OrderByDescending(m => m.Value.Score).ThenBy(m => m.Value.At).ThenBy(m => m.Key, StringComparer.Ordinal)
                .Take(8).Select(m => $"{m.Key} {m.Value.Score} {1 + model.Count(o => o.Value.Score > m.Value.Score)}");
            Assert.Equal(expected, (await Store.TopAsync(Board.Classic, 8)).Select(r => $"{r.UserId} {r.Score} {r.Rank}"));
        }
    }

    [Fact]
    public async Task Writes_for_one_player_made_together_keep_the_best_score_on_its_row_rank_and_top()
    {
        // Sent without waiting, so that they share a commit: a store that takes the old score from what it knew
        // before the group (the boards' view of the player) would let a later, lower score overwrite a higher one.
        await AddPlayersAsync(("p", 0), ("q", 0));
        await Store.SaveProfileAsync("p", PlayerProfile.Empty with { ClassicScore = 100 }, T0);
        await Store.SaveProfileAsync("q", PlayerProfile.Empty with { ClassicScore = 280 }, T0);
        // This read also makes the store look at both players before the group of writes, so a
        // remembered score of 100 would be out of date afterwards.
        Assert.Equal(2, (await Store.StandingAsync(Board.Classic, "p"))!.Rank);
        // The highest score is neither first nor last, so keeping the first or the last write
        // would both give a wrong result.
        int[] scores = [200, 150, 120, 300, 250];
        await Task.WhenAll(scores.Select((score, i) =>
            Store.SaveProfileAsync("p", PlayerProfile.Empty with { ClassicScore = score, Diamonds = i }, T0.AddSeconds(i + 1)).AsTask()));
        // The first pass asks the store that took the writes, the second the reopened one, so
        // memory and kept data must agree.
        for (int pass = 0; pass < 2; pass++)
        {
            // The best score stands whatever order the writes took; the diamonds are one of the values sent, since
            // writes made at once have no order between them on a store with several connections.
            var profile = (await Store.GetProfileAsync("p"))!;
            Assert.Equal(PlayerProfile.Empty with { ClassicScore = 300, Diamonds = profile.Diamonds }, profile);
            Assert.InRange(profile.Diamonds, 0, scores.Length - 1);
            Assert.Equal(1, (await Store.StandingAsync(Board.Classic, "p"))!.Rank);
            Assert.Equal(["p 300 1", "q 280 2"], (await Store.TopAsync(Board.Classic, 5)).Select(r => $"{r.UserId} {r.Score} {r.Rank}"));
            await ReopenAsync();
        }
    }

    [Fact]
    public async Task Writes_made_together_are_each_answered_and_kept_and_one_that_fails_fails_alone()
    {
        await AddPlayersAsync(Enumerable.Range(0, 40).Select(i => ($"g{i}", 0)).ToArray());
        // ToList starts the forty writes right away; a lazy query would start them only when it is
        // read, after the failing one.
        var writes = Enumerable.Range(0, 40).Select(i => Store.SaveProfileAsync($"g{i}", PlayerProfile.Empty with { ClassicScore = 100 + i }, T0).AsTask()).ToList();
        // A token for an account that does not exist breaks the foreign key: that write fails, and only that one.
        var bad = Store.AddTokenAsync("orphan", "no-such-account", T0).AsTask();
        writes.AddRange(Enumerable.Range(0, 40).Select(i => Store.SaveCountersAsync($"g{i}", new AchievementCounters(0, 0, 0, 0, 0, i, 0, 0)).AsTask()));
        // The failing write is left out of this list, so the wait succeeds only if its neighbours
        // on both sides were kept.
        await Task.WhenAll(writes);
        // The exception's type is left open, since it depends on the store.
        await Assert.ThrowsAnyAsync<Exception>(() => bad);
        await ReopenAsync();
        for (int i = 0; i < 40; i++)
        {
            Assert.Equal(100 + i, (await Store.GetProfileAsync($"g{i}"))!.ClassicScore);
            Assert.Equal(i, (await Store.GetCountersAsync($"g{i}"))!.ClassicLevel);
        }
        Assert.Null(await Store.UseTokenAsync("orphan", T0, TimeSpan.FromDays(1)));
    }

    [Fact]
    public async Task An_account_keeps_its_newest_invite_codes_only_and_a_purge_forgets_what_has_expired()
    {
        await AddPlayersAsync(("1", 0), ("2", 0));
        // Five codes more than the limit are added, so code00 to code04, the oldest, have to go.
        for (int i = 0; i < StoreLimits.InvitesPerPlayer + 5; i++) await Store.AddInviteAsync($"code{i:00}", "1", T0.AddMinutes(i));
        await Store.AddInviteAsync("other", "2", T0);
        var live = TimeSpan.FromDays(365);
        for (int i = 0; i < StoreLimits.InvitesPerPlayer + 5; i++)
            Assert.Equal(i >= 5 ? "1" : null, await Store.FindInviteAsync($"code{i:00}", T0, live));
        // The limit applies per player: the code of "2" is as old as code00 but still there.
        Assert.Equal("2", await Store.FindInviteAsync("other", T0, live));

        await Store.AddTokenAsync("old", "1", T0);
        await Store.AddTokenAsync("new", "1", T0.AddDays(20));
        // Tokens last used before day 10 and codes made before minute 10 go; the rest stay.
        long removed = await Store.PurgeExpiredAsync(T0.AddDays(10), T0.AddMinutes(10));
        // One token, "old", then "other" made at T0, then code05 to code09: seven in all. code00
        // to code04 were dropped earlier and are not counted again.
        Assert.Equal(1 + 1 + 5, removed);
        await ReopenAsync();
        Assert.Null(await Store.UseTokenAsync("old", T0, live));
        Assert.Equal("1", await Store.UseTokenAsync("new", T0.AddDays(20), live));
        Assert.Null(await Store.FindInviteAsync("code09", T0, live));
        // code10 was made at exactly minute 10 and stays, so the limit is exclusive. This needs
        // InvitesPerPlayer to be at least 6, or code10 would not have been added.
        Assert.Equal("1", await Store.FindInviteAsync("code10", T0, live));
        Assert.Null(await Store.FindInviteAsync("other", T0, live));
    }
}

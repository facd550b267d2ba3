/*
 * Plays whole games locally on the rules library and submits their records to a live server that
 * has verified scores on, checking that boards, diamonds and achievement levels follow those games
 * and not the numbers a client pushes. The usual path is StartAsync for an id and seed, Play for a
 * game on that seed, GameRecordText.Write for its record and SubmitAsync to send it; PushAsync
 * then claims counters, and BoardAsync and ProfileAsync read the outcome. A submission without a
 * game id counts as played offline. Expiry and wall-clock checks are driven by advancing the
 * server's clock by hand.
 */
using Tessera.Rules.Protocol;
using System.Globalization;
using System.Net;
using Tessera.Online;
using Tessera.Rules.Modes;
using Tessera.Rules.Play;
using Tessera.Rules.Records;

namespace Tessera.Server.Tests;

/// <summary>The boards from verified games, over the real server: games started and submitted, writes capped, bans.</summary>
public sealed class VerifiedGameTests : IAsyncLifetime
{
    private LiveServer _server = null!;
    private string _id = "", _token = "";

    public async Task InitializeAsync()
    {
        // The setting these tests depend on: with it, a pushed score alone must not reach a board.
        _server = await LiveServer.StartAsync("--Tessera:VerifiedScores=true");
        (_id, _token) = await _server.SignUpAsync("Ada");
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private (string, string)[] Me => [("userId", _id), ("token", _token)];

    /// <summary>A whole game on the rules: the first legal drop every half second, the clock checked each frame, the offer declined.</summary>
    internal static Game Play(GameMode mode, ulong seed, int diamonds = 0, bool reviveWithDiamonds = false)
    {
        // Time here is the game's own, in seconds, and passes without waiting. Moves depend only
        // on the state of the game, so a seed found by searching can be relied on in later runs.
        var game = new Game(mode, seed, diamonds);
        double time = 0;
        while (!game.IsOver)
        {
            time += 0.5;
            // Only modes with a clock need this. It walks from the last game time to the new one
            // in steps of 1/60 s, so a clock that runs out between two drops ends the game near
            // that moment and not up to half a second late.
            if (game.Rules.ClockFull > 0)
                for (double t = game.Time + 1 / 60.0; t <= time && !game.IsOver; t += 1 / 60.0) game.CheckClock(t);
            if (game.IsOver) break;
            // An open offer has to be answered before play goes on. Diamonds are spent only if the
            // caller asked for it and the game holds at least the price; otherwise the offer is
            // declined, and the loop condition then sees whether the game is over.
            if (game.OfferOpen)
            {
                game.Tap(time);
                game.Revive(reviveWithDiamonds && game.Diamonds >= game.Price ? ReviveChoice.Diamonds : ReviveChoice.Decline, time);
                continue;
            }
            // Scans slots 1 to 3 with positions 0 to 99 each: i = 0 is slot 1, position 0, and i =
            // 257 is slot 3, position 57. With no legal drop the result is the default move, whose
            // slot 0 is no real slot, and a tap is made instead.
            var move = Enumerable.Range(0, 300).Select(i => new Move(i / 100 + 1, i % 100)).FirstOrDefault(m => game.Judge(m) == Refusal.None);
            if (move.Slot != 0) game.Play(move, time);
            else game.Tap(time);
        }
        return game;
    }

    /// <summary>
    /// The reply holds two fields, the game id and the seed. The seed is an unsigned 64-bit number,
    /// and the game must be played on it for the record to match what was started.
    /// </summary>
    private async Task<(string GameId, ulong Seed)> StartAsync(GameMode mode)
    {
        var (status, body) = await _server.ActAsync("start_game", [.. Me, ("mode", mode.ToString()), ("hash", LiveServer.Hash)]);
        Assert.Equal(HttpStatusCode.OK, status);
        var fields = body.Split(WireText.Separator);
        Assert.Equal(2, fields.Length);
        return (fields[0], ulong.Parse(fields[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A null id goes out as an empty field, which the server treats as an offline game.
    /// </summary>
    private Task<(HttpStatusCode Status, string Body)> SubmitAsync(string? gameId, string record) =>
        _server.ActAsync("submit_game", [.. Me, ("gameId", gameId ?? ""), ("record", record), ("hash", LiveServer.Hash)]);

    /// <summary>
    /// The score arguments use the board names; survival travels as bombScore. Only classic is
    /// required, so a test states just the counters it is about.
    /// </summary>
    private Task<(HttpStatusCode Status, string Body)> PushAsync(string classic, string diamonds = "0", string survival = "0", string rush = "0") =>
        _server.ActAsync("update_userInfo", [.. Me, ("name", "Ada"), ("diamondAmount", diamonds), ("bombScore", survival), ("classicScore", classic),
            ("rushScore", rush), ("isRate", "0"), ("hash", LiveServer.Hash)]);

    private async Task<string> BoardAsync(string action = "get_lbClassic") =>
        (await _server.ActAsync(action, [.. Me, ("hash", LiveServer.BoardToken)])).Body;

    private async Task<string> ProfileAsync() => (await _server.ActAsync("get_userInfo", Me)).Body;

    [Fact]
    public async Task A_top_score_written_without_a_verified_game_leaves_every_board_as_it_was_and_a_played_game_reaches_it_exactly()
    {
        // Bob never plays, which makes him a second reader of the board at the end.
        var (other, otherToken) = await _server.SignUpAsync("Bob");
        var boards = new[] { "get_lbClassic", "get_lbSurvival", "get_lbTime" };
        var before = new List<string>();
        foreach (var b in boards) before.Add(await BoardAsync(b));

        // The push is accepted with OK even though its scores must not show: the claims are
        // ignored, not refused.
        Assert.Equal(HttpStatusCode.OK, (await PushAsync("2147483647", "2147483647", "2147483647", "2147483647")).Status);
        // Only plain digits count as a number. Surrounding spaces, a sign or a grouping space each
        // give 400, even where a lenient parser would read a valid value.
        foreach (var number in new[] { " 2147483647 ", "+2147483647", "2147483647 ", "-0", "1 000" })
            Assert.Equal(HttpStatusCode.BadRequest, (await PushAsync(number)).Status);

        for (int i = 0; i < boards.Length; i++) Assert.Equal(before[i], await BoardAsync(boards[i]));
        // Of the diamonds, only what the day's rewarded videos could have paid is taken (20 of 5).
        Assert.Equal("100</next>0</next>0</next>0</next>0", await ProfileAsync());

        var (gameId, seed) = await StartAsync(GameMode.Classic);
        var game = Play(GameMode.Classic, seed);
        // The server's score must equal the locally played one, and "online" marks a game that it
        // started itself.
        var (status, body) = await SubmitAsync(gameId, GameRecordText.Write(game.Record!));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal($"{game.Score}</next>online", body);

        // Pushing the maximum again after a real game shows that the verified score is a ceiling
        // for the board, not a key that unlocks pushed values.
        await PushAsync("2147483647");
        Assert.Equal($"{_id}Name:AdaScore:{game.Score}Rank:1</next>", await BoardAsync());
        // Removing Ada's row from Bob's view must leave nothing, so Bob has no row of his own.
        Assert.Equal("", (await _server.ActAsync("get_lbClassic", [("userId", other), ("token", otherToken), ("hash", LiveServer.BoardToken)])).Body
            .Replace($"{_id}Name:AdaScore:{game.Score}Rank:1</next>", ""));
    }

    [Fact]
    public async Task A_game_is_taken_once_from_the_player_it_was_started_for_and_a_Time_Attack_game_no_longer_than_the_wall_clock()
    {
        var (gameId, seed) = await StartAsync(GameMode.Classic);
        // Kept as text because the same record is sent five times below, and only one of those may
        // be accepted.
        var record = GameRecordText.Write(Play(GameMode.Classic, seed).Record!);
        var (bob, bobToken) = await _server.SignUpAsync("Bob");
        var stolen = await _server.ActAsync("submit_game", [("userId", bob), ("token", bobToken), ("gameId", gameId), ("record", record), ("hash", LiveServer.Hash)]);
        Assert.Equal((HttpStatusCode.UnprocessableEntity, "refused: no such game: it was never started for this player, or it has expired"), stolen);
        // Also shows that Bob's refused attempt did not use up Ada's game.
        Assert.Equal(HttpStatusCode.OK, (await SubmitAsync(gameId, record)).Status);
        Assert.Equal((HttpStatusCode.UnprocessableEntity, "refused: the game was submitted already"), await SubmitAsync(gameId, record));
        // The same game again as if played offline: its seed has been played for the boards.
        Assert.Equal((HttpStatusCode.UnprocessableEntity, "refused: a game of this seed was submitted already"), await SubmitAsync(null, record));
        // Nor is another player credited with it: a row's record can be downloaded by anyone and sent as played offline.
        var copied = await _server.ActAsync("submit_game", [("userId", bob), ("token", bobToken), ("gameId", ""), ("record", record), ("hash", LiveServer.Hash)]);
        Assert.Equal((HttpStatusCode.UnprocessableEntity, "refused: a game of this seed was submitted already"), copied);

        // A game not submitted within a day has expired, purged or not.
        var (stale, staleSeed) = await StartAsync(GameMode.Classic);
        // One hour past the day a started game stays open.
        _server.Clock.Advance(TimeSpan.FromHours(25));
        Assert.Equal((HttpStatusCode.UnprocessableEntity, "refused: no such game: it was never started for this player, or it has expired"),
            await SubmitAsync(stale, GameRecordText.Write(Play(GameMode.Classic, staleSeed).Record!)));

        var (ta, taSeed) = await StartAsync(GameMode.TimeAttack);
        var timed = Play(GameMode.TimeAttack, taSeed);
        // Playing took no server time, so the clock is moved to 6 s short of the game's length,
        // beyond the 5 s slack. The 2 s added further down leave it 4 s short, which passes. The
        // refusal in between must leave the game open for that second try.
        _server.Clock.Advance(TimeSpan.FromSeconds(timed.Time - 6)); // the slack is 5 s
        var (status, body) = await SubmitAsync(ta, GameRecordText.Write(timed.Record!));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, status);
        Assert.Contains("between its start and its submission", body);
        _server.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal($"{timed.Score}</next>online", (await SubmitAsync(ta, GameRecordText.Write(timed.Record!))).Body);
    }

    [Fact]
    public async Task An_offline_game_is_verified_and_marked_and_its_diamonds_bound_the_pushed_count()
    {
        // Found among a few seeds: an offline Classic game that cleared gems.
        var game = Enumerable.Range(1, 400).Select(s => Play(GameMode.Classic, (ulong)s)).First(g => g.Diamonds > 0);
        // No game was started for this seed; the record alone is enough for the server to confirm
        // the score.
        var (status, body) = await SubmitAsync(null, GameRecordText.Write(game.Record!));
        Assert.Equal((HttpStatusCode.OK, $"{game.Score}</next>offline"), (status, body));

        // The count beyond the ledger is taken as the day's rewarded videos, 20 of 5 diamonds at most.
        await PushAsync("0", "100000");
        Assert.StartsWith($"{game.Diamonds + 100}</next>", await ProfileAsync());
        // Repeating the push on the same day must not grant the video allowance again: the count
        // stays at the game's diamonds plus 100.
        await PushAsync("0", "100000");
        Assert.StartsWith($"{game.Diamonds + 100}</next>", await ProfileAsync());
        // A lower count is taken as sent; only the upper side is bounded.
        await PushAsync("0", "3");
        Assert.StartsWith("3</next>", await ProfileAsync());
    }

    [Fact]
    public async Task Achievement_levels_follow_the_verified_bests_and_claims_follow_the_levels()
    {
        // Sends one level and one claimed count for all three modes, with the friend counters
        // fixed at 21.
        var counters = (string level, string claimed) => _server.ActAsync("update_UserAchie", [("friendAchie", "21"), ("friendGotten", "21"),
            ("BombGotten", claimed), ("ClassicGotten", claimed), ("RushGotten", claimed), ("ClassicAchie", level), ("BombAchie", level), ("RushAchie", level),
            .. Me, ("hash", LiveServer.Hash)]);
        // With no verified game the request succeeds but every counter is stored as 0, the friend
        // ones included.
        Assert.Equal(HttpStatusCode.OK, (await counters("16", "16")).Status);
        Assert.Equal("0</next>0</next>0</next>0</next>0</next>0</next>0</next>0", (await _server.ActAsync("get_availableAchie", Me)).Body);

        // An offline game of a seed that reaches the first level or more.
        var game = Enumerable.Range(1, 400).Select(s => Play(GameMode.Classic, (ulong)s)).First(g => g.Score >= 200);
        Assert.Equal(HttpStatusCode.OK, (await SubmitAsync(null, GameRecordText.Write(game.Record!))).Status);
        // The expected level comes from the score: 640 gives level 1 and 5 diamonds, 1000 or more
        // gives level 2 and 10. The search above guarantees at least 200, so level 0 cannot occur.
        int level = game.Score >= 1000 ? 2 : 1;
        // Claims 16 again, but level and claimed count both come down to what the verified best
        // supports, and only in the Classic pair of the reply.
        await counters("16", "16");
        Assert.Equal($"0</next>0</next>0</next>0</next>{level}</next>{level}</next>0</next>0", (await _server.ActAsync("get_availableAchie", Me)).Body);
        // Each claim accepted is on the ledger once: 5 diamonds for each of the first two levels.
        await counters("16", "16");
        // The identical claim just before must add nothing, so the balance is the game's diamonds
        // plus one payment per level.
        Assert.Equal(game.Diamonds + 5 * level, await _server.Core.Store.DiamondBalanceAsync(_id));
    }

    [Fact]
    public async Task A_record_may_be_larger_than_the_body_cap_of_every_other_request()
    {
        var (gameId, seed) = await StartAsync(GameMode.Classic);
        // Blank lines are no entries: a record padded far past 8 KB of form is still the same game.
        var record = GameRecordText.Write(Play(GameMode.Classic, seed).Record!) + new string('\n', 20_000);
        Assert.Equal(HttpStatusCode.OK, (await SubmitAsync(gameId, record)).Status);

        // Padding of the same length on a different action is refused with 413, so the larger
        // limit belongs to submit_game and is not general.
        var (status, _) = await _server.ActAsync("get_userInfo", [.. Me, ("padding", new string('a', 20_000))]);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        // A second action field naming submit_game, placed after the large record, must not raise
        // the limit for a request that began as update_userInfo.
        var (late, _) = await _server.ActAsync("update_userInfo", [.. Me, ("record", record), ("action", "submit_game")]);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, late);
    }

    [Fact]
    public async Task A_banned_players_writes_are_forbidden_and_their_rows_leave_the_boards()
    {
        var (gameId, seed) = await StartAsync(GameMode.Classic);
        var game = Play(GameMode.Classic, seed);
        await SubmitAsync(gameId, GameRecordText.Write(game.Record!));
        await PushAsync(game.Score.ToString(CultureInfo.InvariantCulture));
        // Makes sure there is a row to lose; without it the empty board after the ban would prove
        // nothing.
        Assert.NotEqual("", await BoardAsync());

        // The ban is set directly in the store while the server runs, and the requests below must
        // respect it without a restart.
        Assert.True(await _server.Core.Store.SetBannedAsync(_id, true, _server.Clock.GetUtcNow()));

        Assert.Equal("", await BoardAsync());
        Assert.Equal(HttpStatusCode.Forbidden, (await PushAsync("1")).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await _server.ActAsync("start_game", [.. Me, ("mode", "Classic"), ("hash", LiveServer.Hash)])).Status);
        // Reading stays allowed: the ban blocks writes and hides rows, but the token still works.
        Assert.Equal(HttpStatusCode.OK, (await _server.ActAsync("get_userInfo", Me)).Status);
    }
}

/*
 * Plays the daily challenge through the server's own protocol, from asking for the day's deal to
 * reading boards and records. Each test gets a fresh server with Ada and Bob signed up, and moves
 * the server's clock by hand to cross midnight and the closing time. StartDailyAsync gives a game
 * id and a seed, SubmitAsync plays that seed and sends the record under that id, and ReadAsync
 * then shows what the boards and record reads make of it. The last test does the same for a
 * Survival game, to check that the reads work beyond the daily board.
 */
using System.Globalization;
using System.Net;
using Tessera.Rules.Modes;
using Tessera.Rules.Protocol;
using Tessera.Rules.Records;

namespace Tessera.Server.Tests;

/// <summary>The daily challenge over the real server: the day's deal, its games, its boards, the reads around a player and records.</summary>
public sealed class DailyChallengeTests : IAsyncLifetime
{
    /// <summary>
    /// Set in InitializeAsync, which xUnit runs before each test on a new instance of the class, so
    /// no test sees another's games or clock.
    /// </summary>
    private LiveServer _server = null!;
    private (string Id, string Token) _ada, _bob;

    public async Task InitializeAsync()
    {
        _server = await LiveServer.StartAsync("--Tessera:VerifiedScores=true");
        // Set before the sign-ups so that everything in a test happens on a known day. Nine in the
        // morning UTC leaves 15 hours of it.
        _server.Clock.Now = new DateTimeOffset(2026, 6, 1, 9, 0, 0, TimeSpan.Zero);
        _ada = await _server.SignUpAsync("Ada");
        _bob = await _server.SignUpAsync("Bob");
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The two fields that identify the player, spread in front of the other fields of a call.
    /// </summary>
    private static (string, string)[] As((string Id, string Token) p) => [("userId", p.Id), ("token", p.Token)];

    private async Task<ReplyReading<DailyField>> DailyAsync((string, string) p)
    {
        var (status, body) = await _server.ActAsync("get_daily", As(p));
        Assert.Equal(HttpStatusCode.OK, status);
        return ReplyLayouts.Daily.Read(body);
    }

    /// <summary>
    /// Fails at once unless the reply has all the fields of the layout, the date among them, so
    /// callers can use the three values without checking.
    /// </summary>
    private async Task<(string GameId, ulong Seed, string Date)> StartDailyAsync((string, string) p)
    {
        var (status, body) = await _server.ActAsync("start_game", [.. As(p), ("mode", "Daily"), ("hash", LiveServer.Hash)]);
        Assert.Equal(HttpStatusCode.OK, status);
        var r = ReplyLayouts.StartGame.Read(body);
        Assert.True(r.Complete);
        return (r.Text(StartGameField.GameId), ulong.Parse(r.Text(StartGameField.Seed), CultureInfo.InvariantCulture), r.Text(StartGameField.Date));
    }

    /// <summary>
    /// The seed is passed apart from the game id so that a test can send a record that does not
    /// belong to the game. The record is played in Classic mode, even for a game started as Daily.
    /// </summary>
    private Task<(HttpStatusCode Status, string Body)> SubmitAsync((string, string) p, string gameId, ulong seed) =>
        _server.ActAsync("submit_game", [.. As(p), ("gameId", gameId), ("record", GameRecordText.Write(VerifiedGameTests.Play(GameMode.Classic, seed).Record!)),
            ("hash", LiveServer.Hash)]);

    /// <summary>
    /// Reads send BoardToken as their hash, where the calls that start or submit a game send Hash.
    /// </summary>
    private Task<(HttpStatusCode Status, string Body)> ReadAsync((string, string) p, string action, params (string, string)[] fields) =>
        _server.ActAsync(action, [.. As(p), .. fields, ("hash", LiveServer.BoardToken)]);

    /// <summary>
    /// Puts a board on one line for comparison: Ada first with 120 and Bob second with 90 would
    /// read "Ada:120#1 Bob:90#2".
    /// </summary>
    private static string Rows(string reply) => string.Join(" ", LeaderboardReply.Read(reply).Select(r => $"{r.Name}:{r.Score}#{r.Rank}"));

    [Fact]
    public async Task Every_player_gets_the_days_deal_and_its_verified_games_stand_on_that_days_board_only()
    {
        var ada = await DailyAsync(_ada);
        var bob = await DailyAsync(_bob);
        // From 09:00 to midnight UTC is 15 hours, and 15 × 3600 = 54000 seconds.
        Assert.Equal(("2026-06-01", 54000), (ada.Text(DailyField.Date), int.Parse(ada.Text(DailyField.SecondsLeft), CultureInfo.InvariantCulture)));
        Assert.Equal(ada.Text(DailyField.Seed), bob.Text(DailyField.Seed));
        Assert.Equal(["0", "0", "0"], new[] { ada.Text(DailyField.Streak), ada.Text(DailyField.LongestStreak), ada.Text(DailyField.PlayedToday) });

        var adaGame = await StartDailyAsync(_ada);
        var bobGame = await StartDailyAsync(_bob);
        Assert.Equal((adaGame.Seed, adaGame.Date), (bobGame.Seed, bobGame.Date));
        Assert.Equal(ada.Text(DailyField.Seed), adaGame.Seed.ToString(CultureInfo.InvariantCulture));
        // The deal is shared but the game is not: each start gets its own id.
        Assert.NotEqual(adaGame.GameId, bobGame.GameId);

        // The same seed deals both players the same first tray and the same refills.
        var adaPlay = VerifiedGameTests.Play(GameMode.Classic, adaGame.Seed);
        var bobPlay = VerifiedGameTests.Play(GameMode.Classic, bobGame.Seed);
        // Playing one seed twice gives the same record text, so adaPlay can stand for the game
        // that SubmitAsync plays again by itself below.
        Assert.Equal(GameRecordText.Write(adaPlay.Record!), GameRecordText.Write(bobPlay.Record!));

        _server.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal($"{adaPlay.Score}</next>online", (await SubmitAsync(_ada, adaGame.GameId, adaGame.Seed)).Body);
        // The verified game keeps what the replay found for the player's history.
        var kept = (await _server.Core.Store.FindGameAsync(adaGame.GameId))!;
        // Makes the next comparison worth something: a stored line count left at 0 could otherwise
        // pass as equal.
        Assert.True(adaPlay.LinesCleared > 0);
        Assert.Equal((adaPlay.LinesCleared, adaPlay.Time, (DateOnly?)new DateOnly(2026, 6, 1)), (kept.Lines, kept.GameSeconds, kept.Day));
        // An offline game of the day's seed and a profile write put nobody on the day's board.
        Assert.Equal(HttpStatusCode.OK, (await _server.ActAsync("submit_game", [.. As(_bob), ("gameId", ""),
            ("record", GameRecordText.Write(bobPlay.Record!)), ("hash", LiveServer.Hash)])).Status);
        await _server.ActAsync("update_userInfo", [.. As(_bob), ("name", "Bob"), ("diamondAmount", "0"), ("bombScore", "0"), ("classicScore", "99999"),
            ("rushScore", "0"), ("isRate", "0"), ("hash", LiveServer.Hash)]);

        // Bob is the one asking and is absent from the answer. Leaving out the date gives the same
        // board as naming today, and the day before is empty.
        Assert.Equal($"Ada:{adaPlay.Score}#1", Rows((await ReadAsync(_bob, "get_lbDaily")).Body));
        Assert.Equal($"Ada:{adaPlay.Score}#1", Rows((await ReadAsync(_bob, "get_lbDaily", ("date", "2026-06-01"))).Body));
        Assert.Equal("", (await ReadAsync(_bob, "get_lbDaily", ("date", "2026-05-31"))).Body);
        // The board around a player needs that player on it: Ada gets her row, while Bob, with no
        // counted daily game, gets an empty reply.
        Assert.Equal($"Ada:{adaPlay.Score}#1", Rows((await ReadAsync(_ada, "get_lbAround", ("board", "Daily"))).Body));
        Assert.Equal("", (await ReadAsync(_bob, "get_lbAround", ("board", "Daily"))).Body);
        Assert.DoesNotContain("Ada", (await ReadAsync(_bob, "get_lbClassic")).Body); // a daily game is not a Classic board game
        var after = await DailyAsync(_ada);
        Assert.Equal(["1", "1", "1"], new[] { after.Text(DailyField.Streak), after.Text(DailyField.LongestStreak), after.Text(DailyField.PlayedToday) });

        // While the day's games are taken its records are not shown (anyone could play one again move for move).
        var record = () => ReadAsync(_bob, "get_record", ("player", _ada.Id), ("board", "Daily"), ("date", "2026-06-01"));
        Assert.Equal(HttpStatusCode.NotFound, (await record()).Status);
        // One in the morning is when the challenge of 1 June closes, and at that very second its
        // record is already served.
        _server.Clock.Now = new DateTimeOffset(2026, 6, 2, 1, 0, 0, TimeSpan.Zero);
        Assert.Equal((HttpStatusCode.OK, GameRecordText.Write(adaPlay.Record!)), await record());
        // Bob's offline game of the same seed left no daily record either.
        Assert.Equal(HttpStatusCode.NotFound, (await ReadAsync(_bob, "get_record", ("player", _bob.Id), ("board", "Daily"), ("date", "2026-06-01"))).Status);
        Assert.Equal("", (await ReadAsync(_bob, "get_lbDaily")).Body); // a new day, a new board
        Assert.NotEqual(adaGame.Seed.ToString(CultureInfo.InvariantCulture), (await DailyAsync(_ada)).Text(DailyField.Seed));
    }

    [Fact]
    public async Task A_game_counts_for_the_day_it_was_started_and_a_record_of_another_days_seed_is_refused()
    {
        // Ten minutes before midnight, so that the next start, 15 minutes later, falls on another
        // day.
        _server.Clock.Now = new DateTimeOffset(2026, 6, 1, 23, 50, 0, TimeSpan.Zero);
        var yesterday = await StartDailyAsync(_ada);
        _server.Clock.Now = new DateTimeOffset(2026, 6, 2, 0, 5, 0, TimeSpan.Zero);
        var today = await StartDailyAsync(_ada);
        Assert.Equal(("2026-06-01", "2026-06-02"), (yesterday.Date, today.Date));
        Assert.NotEqual(yesterday.Seed, today.Seed);

        // Today's game id with a record of yesterday's seed. The refusal names the day of the
        // game, not the day the seed came from.
        var (status, body) = await SubmitAsync(_ada, today.GameId, yesterday.Seed);
        Assert.Equal((HttpStatusCode.UnprocessableEntity, $"refused: the record's seed {yesterday.Seed} is not the seed of the daily challenge of 2026-06-02"), (status, body));

        // Just after midnight, yesterday's game still goes on yesterday's board.
        Assert.Equal(HttpStatusCode.OK, (await SubmitAsync(_ada, yesterday.GameId, yesterday.Seed)).Status);
        Assert.Single(LeaderboardReply.Read((await ReadAsync(_bob, "get_lbDaily", ("date", "2026-06-01"))).Body));
        // The only record sent for 2 June was refused, so its board is still empty.
        Assert.Equal("", (await ReadAsync(_bob, "get_lbDaily")).Body);

        // Past the late allowance the day is closed.
        _server.Clock.Now = new DateTimeOffset(2026, 6, 2, 23, 30, 0, TimeSpan.Zero);
        var late = await StartDailyAsync(_bob);
        // Started at 23:30 and sent in at 01:10, ten minutes past the close at 01:00.
        _server.Clock.Now = new DateTimeOffset(2026, 6, 3, 1, 10, 0, TimeSpan.Zero);
        (status, body) = await SubmitAsync(_bob, late.GameId, late.Seed);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, status);
        Assert.StartsWith("refused: the daily challenge of 2026-06-02 closed at 2026-06-03 01:00:00Z", body);
    }

    [Theory]
    [InlineData("get_lbAround", "board=Bogus")]
    [InlineData("get_lbAround", "board=Classic", "date=2026-06-01")]   // a date belongs to the daily board only
    [InlineData("get_lbAround", "board=Daily", "date=1.6.2026")]
    [InlineData("get_lbDaily", "date=2026-6-1")]
    [InlineData("get_record", "board=Classic")]                         // whose record?
    [InlineData("get_record", "player=x", "board=daily")]
    public async Task A_read_naming_no_board_a_malformed_date_or_no_player_gets_400(string action, params string[] fields)
    {
        // Each "name=value" is cut at the equals sign, so "date=2026-6-1" becomes the field date
        // with the value 2026-6-1. A value containing another equals sign would lose its end.
        var form = fields.Select(f => f.Split('=')).Select(kv => (kv[0], kv[1])).ToArray();
        Assert.Equal(HttpStatusCode.BadRequest, (await ReadAsync(_ada, action, form)).Status);
    }

    [Fact]
    public async Task Around_reads_every_board_and_a_record_read_serves_the_best_verified_game_but_never_a_banned_players()
    {
        var (status, body) = await _server.ActAsync("start_game", [.. As(_ada), ("mode", "Survival"), ("hash", LiveServer.Hash)]);
        var fields = body.Split(WireText.Separator);
        Assert.Equal(2, fields.Length); // the other modes' reply is as it was
        // This reply has no date, only the game id and the seed, so the fields are taken by
        // position.
        var seed = ulong.Parse(fields[1], CultureInfo.InvariantCulture);
        var played = VerifiedGameTests.Play(GameMode.Survival, seed);
        var text = GameRecordText.Write(played.Record!);
        Assert.Equal(HttpStatusCode.OK, (await _server.ActAsync("submit_game", [.. As(_ada), ("gameId", fields[0]), ("record", text), ("hash", LiveServer.Hash)])).Status);
        // The profile write claims exactly the score the submitted game earned, so the row
        // expected below is the same whichever of the two the board takes it from.
        await _server.ActAsync("update_userInfo", [.. As(_ada), ("name", "Ada"), ("diamondAmount", "0"), ("bombScore", $"{played.Score}"), ("classicScore", "0"),
            ("rushScore", "0"), ("isRate", "0"), ("hash", LiveServer.Hash)]);

        Assert.Equal($"Ada:{played.Score}#1", Rows((await ReadAsync(_ada, "get_lbAround", ("board", "Survival"))).Body));
        Assert.Equal("", (await ReadAsync(_bob, "get_lbAround", ("board", "Survival"))).Body);
        // The record comes back character for character as it was submitted. Ada has no TimeAttack
        // game, so that board gives 404.
        Assert.Equal((HttpStatusCode.OK, text), await ReadAsync(_bob, "get_record", ("player", _ada.Id), ("board", "Survival")));
        Assert.Equal(HttpStatusCode.NotFound, (await ReadAsync(_bob, "get_record", ("player", _ada.Id), ("board", "TimeAttack"))).Status);

        // The ban is written straight to the store, and the read that succeeded just above must
        // now find nothing, with no new game or restart in between.
        await _server.Core.Store.SetBannedAsync(_ada.Id, true, _server.Clock.Now);
        Assert.Equal(HttpStatusCode.NotFound, (await ReadAsync(_bob, "get_record", ("player", _ada.Id), ("board", "Survival"))).Status);
        // Bob's id and token are good here, so the 403 comes from the hash alone.
        Assert.Equal(HttpStatusCode.Forbidden, (await _server.ActAsync("get_lbAround", [.. As(_bob), ("board", "Survival"), ("hash", "wrong")])).Status);
    }
}

/*
 * Drives a live server through its form actions and compares the raw reply text, so field order,
 * separators and status codes are all pinned. xUnit builds a new instance for each test and runs
 * InitializeAsync before it, so each test starts its own server with one signed-up player, Ada,
 * whose id and token travel through Me. Requests go out through ActAsync. Where a test needs many
 * players, or must prove that nothing was written, it goes straight to the store behind the server
 * instead.
 */
using System.Net;
using Tessera.Online.Storage;

namespace Tessera.Server.Tests;

public sealed class ProtocolTests : IAsyncLifetime
{
    /// <summary>
    /// Assigned in InitializeAsync, which xUnit awaits before the test body; the placeholders here
    /// are not meant to be read.
    /// </summary>
    private LiveServer _server = null!;
    private string _id = "", _token = "";

    public async Task InitializeAsync()
    {
        _server = await LiveServer.StartAsync();
        (_id, _token) = await _server.SignUpAsync("Ada");
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Built anew on each read, so it carries the id and token that sign-up returned. Spreading it
    /// into a field list keeps userId directly before token, the order the actions are tested with.
    /// </summary>
    private (string, string)[] Me => [("userId", _id), ("token", _token)];

    /// <summary>
    /// The steps form one story on one account: each expected reply depends on the writes above it,
    /// so moving or inserting a step changes later replies. The first achievement write uses a
    /// different number in each field to expose a swapped column. get_availableAchie then answers
    /// claimed and level in pairs for friend, Bomb, Classic and Rush (1,2 3,7 4,6 5,8), while
    /// get_allAchie answers only the levels (2, 7, 6, 8). In the second write BombAchie rises from
    /// 7 to 9, but friendAchie stays at 2 although 1 was sent.
    /// </summary>
    [Fact]
    public async Task Every_action_takes_its_fields_in_order_and_answers_in_its_layout()
    {
        // Each step: the action, its fields after "action" in the catalogue's order, and the exact reply.
        (string Action, (string, string)[] Fields, string Reply)[] steps =
        [
            ("get_updateSignal", [], "0</next>0</next>1.0"),
            ("initInsertInfo", [.. Me, ("hash", LiveServer.Hash)], "1"),
            ("inityLogin", [.. Me, ("hash", LiveServer.Hash)], "1"),
            ("get_userInfo", Me, "0</next>0</next>0</next>0</next>0"),
            ("get_availableAchie", Me, "0</next>0</next>0</next>0</next>0</next>0</next>0</next>0"),
            ("get_allAchie", Me, "0</next>0</next>0</next>0"),
            ("get_lbClassic", [.. Me, ("hash", LiveServer.BoardToken)], ""),
            ("update_userInfo", [.. Me, ("name", "Ada"), ("diamondAmount", "80"), ("bombScore", "300"), ("classicScore", "1250"),
                ("rushScore", "0"), ("isRate", "1"), ("hash", LiveServer.Hash)], "1"),
            ("get_userInfo", Me, "80</next>300</next>1250</next>0</next>1"),
            // A lower score and a 0 leave the stored bests; diamonds and the rated flag: the client's, the flag never falls.
            ("update_userInfo", [.. Me, ("name", ""), ("diamondAmount", "15"), ("bombScore", "100"), ("classicScore", "0"),
                ("rushScore", "40"), ("isRate", "0"), ("hash", LiveServer.Hash)], "1"),
            ("get_userInfo", Me, "15</next>300</next>1250</next>40</next>1"),
            ("update_UserAchie", [("friendAchie", "2"), ("friendGotten", "1"), ("BombGotten", "3"), ("ClassicGotten", "4"), ("RushGotten", "5"),
                ("ClassicAchie", "6"), ("BombAchie", "7"), ("RushAchie", "8"), .. Me, ("hash", LiveServer.Hash)], "1"),
            ("get_availableAchie", Me, "1</next>2</next>3</next>7</next>4</next>6</next>5</next>8"),
            ("get_allAchie", Me, "2</next>7</next>6</next>8"),
            // Levels only rise; claimed counts are the client's.
            ("update_UserAchie", [("friendAchie", "1"), ("friendGotten", "0"), ("BombGotten", "0"), ("ClassicGotten", "0"), ("RushGotten", "0"),
                ("ClassicAchie", "0"), ("BombAchie", "9"), ("RushAchie", "0"), .. Me, ("hash", LiveServer.Hash)], "1"),
            ("get_availableAchie", Me, "0</next>2</next>0</next>9</next>0</next>6</next>0</next>8"),
            ("get_lbClassic", [.. Me, ("hash", LiveServer.BoardToken)], $"{_id}Name:AdaScore:1250Rank:1</next>"),
            ("get_lbSurvival", [.. Me, ("hash", LiveServer.BoardToken)], $"{_id}Name:AdaScore:300Rank:1</next>"),
            ("get_lbTime", [.. Me, ("hash", LiveServer.BoardToken)], $"{_id}Name:AdaScore:40Rank:1</next>"),
        ];
        // Sequential on purpose, since the replies build on each other. The status check names the
        // action in its message because the same action occurs in several steps.
        foreach (var (action, fields, expected) in steps)
        {
            var (status, body) = await _server.ActAsync(action, fields);
            Assert.True(status == HttpStatusCode.OK, $"{action}: {status}");
            Assert.Equal(expected, body);
        }
    }

    /// <summary>
    /// The second column is a key for the switch in the test below: its text must match a case
    /// exactly, or the request goes out with nothing spoiled. "an unknown action" needs no case, as
    /// the action name itself is the fault. Identity and hash failures expect 403; malformed,
    /// missing or unknown input expects 400.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> Refusals => new()
    {
        // case, what is wrong, expected status
        { "get_userInfo", "no token", HttpStatusCode.Forbidden },
        { "get_userInfo", "another player's token", HttpStatusCode.Forbidden },
        { "get_userInfo", "an unknown token", HttpStatusCode.Forbidden },
        { "get_userInfo", "an unknown player", HttpStatusCode.Forbidden },
        { "update_userInfo", "a wrong hash", HttpStatusCode.Forbidden },
        { "update_userInfo", "the leaderboard token as hash", HttpStatusCode.Forbidden },
        { "update_userInfo", "another player's token", HttpStatusCode.Forbidden },
        { "get_lbClassic", "the shared hash as board token", HttpStatusCode.Forbidden },
        { "get_lbTime", "no token", HttpStatusCode.Forbidden },
        { "update_userInfo", "letters for a number", HttpStatusCode.BadRequest },
        { "update_userInfo", "a negative number", HttpStatusCode.BadRequest },
        { "update_userInfo", "a number past 32 bits", HttpStatusCode.BadRequest },
        { "update_UserAchie", "a missing field", HttpStatusCode.BadRequest },
        { "get_everything", "an unknown action", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_request_gets_an_empty_reply_and_writes_nothing(string action, string wrong, HttpStatusCode expected)
    {
        // Bob makes "another player's token" a real token that belongs to someone else, which is a
        // different case from a token nobody holds.
        var (otherId, otherToken) = await _server.SignUpAsync("Bob");
        // The defaults make a valid request for the action, boards taking the board token and the
        // rest the shared hash, so each case spoils one thing and the refusal can be put down to
        // it.
        string id = _id, token = _token, hash = action.StartsWith("get_lb") ? LiveServer.BoardToken : LiveServer.Hash, diamonds = "50";
        bool withToken = true, allFields = true;
        switch (wrong)
        {
            case "no token": withToken = false; break;
            case "another player's token": token = otherToken; break;
            case "an unknown token": token = "x" + _token; break;
            // Ada's real token is still sent here, so only the id is wrong.
            case "an unknown player": id = "999"; break;
            case "a wrong hash": hash = "guess"; break;
            case "the leaderboard token as hash": hash = LiveServer.BoardToken; break;
            case "the shared hash as board token": hash = LiveServer.Hash; break;
            case "letters for a number": diamonds = "lots"; break;
            case "a negative number": diamonds = "-5"; break;
            // One more than the largest signed 32-bit value, 2147483647.
            case "a number past 32 bits": diamonds = "2147483648"; break;
            case "a missing field": allFields = false; break;
        }
        // Fields are added in protocol order: identity first, then the action's own fields, then
        // the hash.
        var fields = new List<(string, string)> { ("userId", id) };
        if (withToken) fields.Add(("token", token));
        if (action == "update_userInfo")
            fields.AddRange([("name", "X"), ("diamondAmount", diamonds), ("bombScore", "9"), ("classicScore", "9"), ("rushScore", "9"), ("isRate", "1")]);
        // The "missing field" case clears allFields, so the request carries identity and hash but
        // none of the achievement counters.
        if (action == "update_UserAchie" && allFields) fields.AddRange([("friendAchie", "1")]);
        fields.Add(("hash", hash));

        var (status, body) = await _server.ActAsync(action, [.. fields]);
        Assert.Equal(expected, status);
        Assert.Equal("", body);
        // Both accounts are read from the store, since a write made under a mixed-up id and token
        // could land on either one. An accepted update would have left 9s in the scores.
        Assert.Equal(PlayerProfile.Empty, await _server.Core.Store.GetProfileAsync(_id));
        Assert.Equal(PlayerProfile.Empty, await _server.Core.Store.GetProfileAsync(otherId));
    }

    [Fact]
    public async Task A_board_answers_its_top_fifty_then_the_asking_players_own_row_with_its_true_rank()
    {
        // The sixty rivals are written directly to the store, which lets the test choose their ids
        // and the time of each score.
        var store = _server.Core.Store;
        var t = _server.Clock.Now;
        for (int i = 0; i < 60; i++)
        {
            // Gives 9000 to 9059, so a row's id shows which i it came from.
            var id = $"9{i:D3}";
            // Integer division pairs the players: i = 0 and 1 get 1000, 2 and 3 get 990, 58 and 59
            // get 710. The time moves back as i grows, so the odd one of each pair scored earlier
            // and must be listed first.
            await store.CreateAccountAsync(new StoredAccount(id, $"P {i}", $"p {i}", "-", t));
            // Two players on each score from 1000 down: ties share a rank, the earlier score first.
            await store.SaveProfileAsync(id, PlayerProfile.Empty with { ClassicScore = 1000 - i / 2 * 10 }, t.AddSeconds(-i));
        }
        // Ada's 5 is below the lowest rival's 710, which puts her behind all sixty, outside the
        // top fifty and at rank 61.
        await _server.ActAsync("update_userInfo", [.. Me, ("name", "Ada"), ("diamondAmount", "0"), ("bombScore", "0"),
            ("classicScore", "5"), ("rushScore", "0"), ("isRate", "0"), ("hash", LiveServer.Hash)]);

        var (_, body) = await _server.ActAsync("get_lbClassic", [.. Me, ("hash", LiveServer.BoardToken)]);
        var records = body.Split("</next>");
        Assert.Equal(52, records.Length); // 50 rows, the player's own, and the empty piece after the last separator
        Assert.Equal("", records[^1]);
        Assert.Equal("9001Name:P 1Score:1000Rank:1", records[0]);
        Assert.Equal("9000Name:P 0Score:1000Rank:1", records[1]);
        // Two players share rank 1, so the next score takes rank 3, not 2.
        Assert.Equal("9003Name:P 3Score:990Rank:3", records[2]);
        // The fiftieth row is i = 48, the later of the pair on 760. Forty-eight players score
        // higher, so both of that pair have rank 49.
        Assert.Equal("9048Name:P 48Score:760Rank:49", records[49]);
        Assert.Equal($"{_id}Name:AdaScore:5Rank:61", records[50]);

        // Among the top, the player's row is not repeated.
        var (_, top) = await _server.ActAsync("get_lbClassic", [("userId", "9003"), ("token", await _server.Core.Accounts.Tokens.IssueAsync("9003")),
            ("hash", LiveServer.BoardToken)]);
        // Player 9003 never signed up over the protocol, so its token is issued directly. Fifty
        // rows and the empty last piece make 51; a repeated own row would make 52.
        Assert.Equal(51, top.Split("</next>").Length);
    }

    [Fact]
    public async Task A_name_with_record_markers_and_control_characters_is_cleaned_at_sign_up()
    {
        // Sign-up must strip the separator, the field markers and the control character, then
        // trim: what is left of the text is "Eve", "9" and "1", hence Eve91. Left in, they would
        // let a name forge an extra board row.
        var (id, token) = await _server.SignUpAsync("  Eve</next>Name:\u0007Score:9Rank:1 ");
        // The name pushed here is a bare marker, and the board below still shows Eve91, so the
        // push does not replace the name given at sign-up.
        await _server.ActAsync("update_userInfo", [("userId", id), ("token", token), ("name", "Rank:"), ("diamondAmount", "0"),
            ("bombScore", "0"), ("classicScore", "70"), ("rushScore", "0"), ("isRate", "0"), ("hash", LiveServer.Hash)]);
        var (_, body) = await _server.ActAsync("get_lbClassic", [("userId", id), ("token", token), ("hash", LiveServer.BoardToken)]);
        Assert.Equal($"{id}Name:Eve91Score:70Rank:1</next>", body);
    }
}

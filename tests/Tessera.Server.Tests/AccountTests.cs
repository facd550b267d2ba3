/*
 * Exercises the server's account service over HTTP: sign-up, login, logout, token expiry, friends,
 * sharing and pictures. xUnit makes a new instance of the class for each test case and awaits
 * InitializeAsync before it and DisposeAsync after it, so each case has its own LiveServer and can
 * sign up the same names again. Requests go mainly through LiveServer's helpers, which return the
 * status and body for exact comparison. Time passes by advancing the server's clock, not by
 * waiting.
 */
using System.Net;
using System.Text.Json;

namespace Tessera.Server.Tests;

public sealed class AccountTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, since a constructor cannot await; null until then.
    /// </summary>
    private LiveServer _server = null!;

    public async Task InitializeAsync() => _server = await LiveServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task Sign_up_then_log_in_gives_a_working_token_and_me_names_the_player()
    {
        var (id, first) = await _server.SignUpAsync("Ada Lovelace");
        // The name is typed in lower case to show that login ignores case; the spelling given at
        // sign-up still comes back from me below.
        var (status, body) = await _server.PostAsync("account/login", ("name", "ada lovelace"), ("password", "password1"));
        Assert.Equal(HttpStatusCode.OK, status);
        var parts = body.Split("</next>");
        Assert.Equal(id, parts[0]);
        // Each login issues a token of its own, and the earlier one stays valid, as the last
        // request of this test shows.
        Assert.NotEqual(first, parts[1]);
        // Base64 carries 6 bits a character, so 256 bits need 43 characters once the padding is
        // left off.
        Assert.Equal(43, parts[1].Length); // 32 random bytes, URL-safe base64

        Assert.Equal($$"""{"id":"{{id}}","first_name":"Ada Lovelace"}""", (await _server.GetAsync("me?fields=id,first_name", parts[1])).Body);
        Assert.Equal($$"""{"id":"{{id}}"}""", (await _server.GetAsync("me?fields=id", first)).Body);
    }

    /// <summary>
    /// Ada is already signed up when a row runs, so the first two rows collide with her, the second
    /// only if case is ignored. Bob is a free name, so just the password can be at fault there; 129
    /// characters is one over the limit.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode, string> BadSignUps => new()
    {
        { "Ada", "password1", HttpStatusCode.Conflict, "that name is taken" },
        { "ADA", "password1", HttpStatusCode.Conflict, "that name is taken" },
        { " </next>Name: ", "password1", HttpStatusCode.BadRequest, "a name needs" },
        { "", "password1", HttpStatusCode.BadRequest, "a name needs" },
        { "Bob", "short", HttpStatusCode.BadRequest, "at least 8 characters" },
        { "Bob", new string('p', 129), HttpStatusCode.BadRequest, "at most 128" },
    };

    [Theory]
    [MemberData(nameof(BadSignUps))]
    public async Task A_refused_sign_up_says_why_and_creates_nothing(string name, string password, HttpStatusCode expected, string reason)
    {
        await _server.SignUpAsync("Ada");
        var (status, body) = await _server.PostAsync("account/signup", ("name", name), ("password", password));
        Assert.Equal(expected, status);
        Assert.Contains(reason, body);
        // Asks the store itself, because a refusal in the reply would not prove that no account
        // was written.
        Assert.Null(await _server.Core.Store.FindAccountByNameAsync("bob"));
    }

    [Theory]
    [InlineData("Ada", "password2")]
    [InlineData("Nobody", "password1")]
    [InlineData("", "")]
    public async Task A_wrong_password_or_unknown_name_gets_401(string name, string password)
    {
        await _server.SignUpAsync("Ada");
        var (status, body) = await _server.PostAsync("account/login", ("name", name), ("password", password));
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        // A wrong password and an unknown name get the same status and text, so the reply does not
        // tell which names exist.
        Assert.Equal("wrong name or password", body);
    }

    [Fact]
    public async Task Log_out_revokes_the_token_for_the_account_service_and_the_game_protocol()
    {
        var (id, token) = await _server.SignUpAsync("Ada");
        Assert.Equal(HttpStatusCode.OK, (await _server.PostAsync("account/logout", ("token", token))).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await _server.GetAsync("me?fields=id", token)).Status);
        // The game protocol answers a revoked token with 403, where the account service answers
        // 401.
        Assert.Equal(HttpStatusCode.Forbidden, (await _server.ActAsync("get_userInfo", ("userId", id), ("token", token))).Status);
        // Logging out twice, or with nonsense, answers the same.
        Assert.Equal(HttpStatusCode.OK, (await _server.PostAsync("account/logout", ("token", token))).Status);
    }

    [Fact]
    public async Task A_token_expires_after_thirty_days_without_use_and_lives_on_while_used()
    {
        var (_, idle) = await _server.SignUpAsync("Ada");
        var (_, busy) = await _server.SignUpAsync("Bob");
        for (int week = 0; week < 6; week++)
        {
            // Six steps of 7 days make 42. Bob's token is used at each step and never rests longer
            // than 7 days; if its 30 days were counted from sign-up, it would fail at day 35.
            _server.Clock.Advance(TimeSpan.FromDays(7));
            Assert.Equal(HttpStatusCode.OK, (await _server.GetAsync("me/friends", busy)).Status);
        }
        // Ada's token is tried only now, because an earlier try would itself count as use and keep
        // it alive.
        Assert.Equal(HttpStatusCode.Unauthorized, (await _server.GetAsync("me?fields=id", idle)).Status);
        Assert.Equal(HttpStatusCode.OK, (await _server.GetAsync("me?fields=id", busy)).Status);
    }

    [Fact]
    public async Task An_invite_code_given_at_sign_up_befriends_at_once()
    {
        var (adaId, ada) = await _server.SignUpAsync("Ada");
        var (status, code) = await _server.PostWithTokenAsync("me/invite", ada);
        Assert.Equal(HttpStatusCode.OK, status);
        // Ten capitals or digits, without 0 and 1.
        Assert.Matches("^[A-Z2-9]{10}$", code);
        // The code is sent in lower case and must still match.
        var (cyId, cy) = await _server.SignUpAsync("Cy", invite: code.ToLowerInvariant());
        // An unknown code fails the sign-up instead of being ignored.
        Assert.Equal(HttpStatusCode.BadRequest, (await _server.PostAsync("account/signup", ("name", "Di"), ("password", "password1"), ("invite", "NOSUCHCODE"))).Status);

        // The friendship must show from both sides, though only Cy acted on the code.
        Assert.Equal($$"""{"data":[{"id":"{{cyId}}","name":"Cy"}]}""", (await _server.GetAsync("me/friends", ada)).Body);
        Assert.Equal($$"""{"data":[{"id":"{{adaId}}","name":"Ada"}]}""", (await _server.GetAsync("me/friends", cy)).Body);
        Assert.Equal(HttpStatusCode.Unauthorized, (await _server.GetAsync("me/friends", "nonsense")).Status);
    }

    [Fact]
    public async Task A_friend_by_name_is_a_request_the_other_accepts_or_declines_and_either_can_end_the_friendship()
    {
        var (adaId, ada) = await _server.SignUpAsync("Ada");
        var (bobId, bob) = await _server.SignUpAsync("Bob");
        var (cyId, cy) = await _server.SignUpAsync("Cy");
        Assert.Equal((HttpStatusCode.OK, ""), await _server.PostWithTokenAsync("me/invite", ada, ("name", "bob")));
        // Puts the two requests a second apart, so that their order in Bob's list, Ada before Cy,
        // is settled by time.
        _server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal((HttpStatusCode.OK, ""), await _server.PostWithTokenAsync("me/invite", cy, ("name", "BOB")));
        // A request alone makes no friendship: Ada's list stays empty until Bob accepts.
        Assert.Equal("""{"data":[]}""", (await _server.GetAsync("me/friends", ada)).Body);
        Assert.Equal($$"""{"data":[{"id":"{{adaId}}","name":"Ada"},{"id":"{{cyId}}","name":"Cy"}]}""", (await _server.GetAsync("me/friends/requests", bob)).Body);

        // The path holds the id of the player who asked, and the token identifies the one who
        // answers.
        Assert.Equal(HttpStatusCode.OK, (await _server.PostWithTokenAsync($"me/friends/requests/{adaId}/accept", bob)).Status);
        Assert.Equal(HttpStatusCode.OK, (await _server.PostWithTokenAsync($"me/friends/requests/{cyId}/decline", bob)).Status);
        // Declining removes the request, so it cannot be accepted afterwards.
        Assert.Equal(HttpStatusCode.NotFound, (await _server.PostWithTokenAsync($"me/friends/requests/{cyId}/accept", bob)).Status);
        Assert.Equal("""{"data":[]}""", (await _server.GetAsync("me/friends/requests", bob)).Body);
        Assert.Equal($$"""{"data":[{"id":"{{bobId}}","name":"Bob"}]}""", (await _server.GetAsync("me/friends", ada)).Body);
        Assert.Equal($$"""{"data":[{"id":"{{adaId}}","name":"Ada"}]}""", (await _server.GetAsync("me/friends", bob)).Body);
        Assert.Equal("""{"data":[]}""", (await _server.GetAsync("me/friends", cy)).Body);

        // Bob ends a friendship that Ada asked for, and it disappears from her list too; a second
        // delete finds nothing and gets 404.
        Assert.Equal(HttpStatusCode.OK, (await DeleteAsync($"me/friends/{adaId}", bob)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await DeleteAsync($"me/friends/{adaId}", bob)).Status);
        Assert.Equal("""{"data":[]}""", (await _server.GetAsync("me/friends", ada)).Body);
        Assert.Equal(HttpStatusCode.Unauthorized, (await DeleteAsync($"me/friends/{bobId}", "nonsense")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await _server.GetAsync("me/friends/requests", "nonsense")).Status);
    }

    [Fact]
    public async Task A_request_by_name_answers_the_same_whether_or_not_the_name_exists()
    {
        var (_, ada) = await _server.SignUpAsync("Ada");
        await _server.SignUpAsync("Bob");
        var answers = new List<(HttpStatusCode, string)>();
        // In turn: a player who exists, one who does not, the asker herself, a repeated request,
        // and a name made only of an invisible text-direction character.
        foreach (var name in new[] { "Bob", "Nobody", "Ada", "Bob", "\u202E" })
            answers.Add(await _server.PostWithTokenAsync("me/invite", ada, ("name", name)));
        // A single differing status or body would tell the asker something about the name.
        Assert.All(answers, a => Assert.Equal((HttpStatusCode.OK, ""), a));
    }

    [Fact]
    public async Task Asking_a_player_who_already_asked_makes_friends_and_requests_are_bounded()
    {
        var (adaId, ada) = await _server.SignUpAsync("Ada");
        var (_, bob) = await _server.SignUpAsync("Bob");
        await _server.PostWithTokenAsync("me/invite", ada, ("name", "Bob"));
        // Bob's request meets Ada's waiting one, so both become friends with no accept step, and
        // no request is left in Ada's list.
        await _server.PostWithTokenAsync("me/invite", bob, ("name", "Ada"));
        Assert.Contains(adaId, (await _server.GetAsync("me/friends", bob)).Body);
        Assert.Equal("""{"data":[]}""", (await _server.GetAsync("me/friends/requests", ada)).Body);

        // Strangers asking one player: past the bound, requests are dropped without a word.
        for (int i = 0; i < 105; i++)
        {
            // Gives each stranger's request its own time, so the list has a definite order.
            _server.Clock.Advance(TimeSpan.FromSeconds(1));
            var (_, stranger) = await _server.SignUpAsync("Stranger" + i);
            Assert.Equal((HttpStatusCode.OK, ""), await _server.PostWithTokenAsync("me/invite", stranger, ("name", "Ada")));
        }
        var waiting = JsonDocument.Parse((await _server.GetAsync("me/friends/requests", ada)).Body).RootElement.GetProperty("data");
        // Of 105 requests the first 100 are kept. Stranger0 at the head shows that the oldest come
        // first and that late ones do not push them out.
        Assert.Equal(100, waiting.GetArrayLength());
        Assert.Equal("Stranger0", waiting[0].GetProperty("name").GetString());
    }

    /// <summary>
    /// Sends a DELETE with a bearer token. The path is relative, so it relies on the client's base
    /// address.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> DeleteAsync(string path, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Delete, path);
        request.Headers.Authorization = new("Bearer", token);
        using var reply = await _server.Http.SendAsync(request);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Share_answers_the_games_page_for_a_logged_in_player()
    {
        var (_, token) = await _server.SignUpAsync("Ada");
        Assert.Equal((HttpStatusCode.OK, "https://tessera.example/play"), await _server.PostWithTokenAsync("me/share", token));
        // The page's address is the same for everyone, yet a valid token is still required.
        Assert.Equal(HttpStatusCode.Unauthorized, (await _server.PostWithTokenAsync("me/share", "nonsense")).Status);
    }

    [Fact]
    public async Task A_picture_is_a_png_of_the_size_asked_the_same_for_the_same_id_and_needs_no_token()
    {
        // Checks status and media type on each fetch, so the comparisons below are between real
        // pictures and not error bodies.
        async Task<byte[]> Picture(string path)
        {
            using var reply = await _server.Http.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            Assert.Equal("image/png", reply.Content.Headers.ContentType!.MediaType);
            return await reply.Content.ReadAsByteArrayAsync();
        }
        // No one signs up in this test, so these ids belong to no account and the picture must
        // come from the request alone.
        var a = await Picture("123456/picture?type=square&width=80&height=80");
        var again = await Picture("123456/picture?type=square&width=80&height=80");
        var other = await Picture("654321/picture?type=square&width=80&height=80");
        var small = await Picture("123456/picture?type=square&width=32&height=40");
        Assert.Equal(a, again);
        Assert.NotEqual(a, other);
        // The first four bytes of the PNG signature.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], a[..4]);
        Assert.Equal((80, 80), PngSize(a));
        Assert.Equal((32, 40), PngSize(small));
        // The escaped space makes an id that is not accepted, which gives 404 and no picture.
        Assert.Equal(HttpStatusCode.NotFound, (await _server.GetAsync("bad%20id/picture")).Status);
    }

    /// <summary>
    /// Reads the size from the header: 8 bytes of signature, 4 of chunk length and 4 of chunk type
    /// put the width at offset 16 and the height at 20, both big-endian.
    /// </summary>
    private static (int, int) PngSize(byte[] png) =>
        (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
}

/*
 * Takes one account scenario through the social client and the form poster twice, first over HTTP
 * to a server on loopback and then in process, and covers two failures: a local database that will
 * not open and a port where nobody listens. xUnit makes a new instance for each test and runs
 * InitializeAsync before it and DisposeAsync after it, so tests share no folder, server or
 * session. Calls go through _pump.Await, which runs frames until the callback comes and checks
 * that it came inside a frame.
 */
using Microsoft.AspNetCore.Builder;
using Tessera.Desktop.Online;
using Tessera.Game.Online;
using Tessera.Platform;
using Tessera.Platform.Headless;
using Tessera.Server;

namespace Tessera.Desktop.Tests.Online;

/// <summary>The desktop's social client and form poster against a live server on loopback, and against the in-process core.</summary>
public sealed class OnlineClientTests : IAsyncLifetime
{
    /// <summary>
    /// The server is given neither value on its command line, so they must match its own settings;
    /// PlayThrough shows that a write with another hash gets an empty answer.
    /// </summary>
    private const string Hash = "tessera-hash-0001", BoardToken = "tessera-board";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessera-desktop-online-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Made with the test instance, whose thread it records: a reply counts as on the frame loop
    /// only if it comes on that thread while a frame runs.
    /// </summary>
    private readonly FramePump _pump = new();
    private WebApplication _app = null!;
    private Tessera.Online.OnlineCore _core = null!;
    private Uri _url = null!;

    private string DataDir => Path.Combine(_folder, "data");

    public async Task InitializeAsync()
    {
        // Creates _folder too, as the parent, so that server.db has a place before the server is
        // built.
        Directory.CreateDirectory(DataDir);
        (_app, _core, _) = ServerApp.Build(["--urls", "http://127.0.0.1:0", "--database", Path.Combine(_folder, "server.db"),
            "--Tessera:PasswordIterations=1000", "--Tessera:RatePermitsPerSecond=0", "--Tessera:VerifiedScores=false", "--Logging:LogLevel:Default=Warning"]);
        await _app.StartAsync();
        // Port 0 lets the system pick a free port, so the address is known only once the server
        // has started.
        _url = new Uri(ServerApp.Address(_app));
    }

    public async Task DisposeAsync()
    {
        // The server stops before the core that answers its requests is disposed, and the folder
        // goes last because the database lives in it. A file still in use leaves the folder behind
        // instead of failing the test.
        await _app.StopAsync();
        await _app.DisposeAsync();
        await _core.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// A null server selects the in-process core. Each call uses the same DataDir, so a second
    /// start finds the session and database that the first one left.
    /// </summary>
    private OnlineServices Start(Uri? server) => OnlineServices.Start(server, DataDir, new ListLog(), () => _pump.Host.Runtime);

    private static KeyValuePair<string, string>[] Form(params (string, string)[] fields) =>
        fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)).ToArray();

    /// <summary>
    /// Runs frames until the reply text is in. A refused or failed request shows as an empty
    /// string, not as an exception.
    /// </summary>
    private string Post(OnlineServices online, params (string, string)[] fields) =>
        _pump.Await<string>(done => online.Poster.Post(online.Endpoint, Form(fields), done));

    /// <summary>
    /// What the game does with an account: both transports must give the same answers, except that the game's
    /// own server takes a best only up to the account's verified games (here none), as a public one does.
    /// </summary>
    private void PlayThrough(OnlineServices online, bool verifiedScores)
    {
        var social = online.Social;
        Assert.False(social.IsLoggedIn);
        var signedUp = _pump.Await<SocialLogin>(done => social.SignUp("Ada", "password1", null, done));
        Assert.Equal(SocialLoginStatus.LoggedIn, signedUp.Status);
        Assert.True(social.IsLoggedIn);
        var me = _pump.Await<SocialProfile?>(social.GetMe);
        Assert.Equal(new SocialProfile(signedUp.UserId, "Ada"), me);
        // Differs from "Ada" only in case, so names clash regardless of it. The refused sign-up
        // leaves Ada's session in place, which the id read next relies on.
        Assert.Equal(SocialLoginStatus.NameTaken, _pump.Await<SocialLogin>(done => social.SignUp("ada", "password1", null, done)).Status);

        // The poster adds the session's token after "userId": the game sends only what the protocol names.
        var id = social.UserId;
        Assert.Equal("1", Post(online, ("action", "update_userInfo"), ("userId", id), ("name", "Ada"), ("diamondAmount", "12"),
            ("bombScore", "0"), ("classicScore", "640"), ("rushScore", "0"), ("isRate", "0"), ("hash", Hash)));
        // Of the posted 640, the reply holds "12</next>0</next>640</next>0</next>0" when scores
        // are taken as sent, and 0 in the third place when they must be verified.
        int kept = verifiedScores ? 0 : 640;
        Assert.Equal($"12</next>0</next>{kept}</next>0</next>0", Post(online, ("action", "get_userInfo"), ("userId", id)));
        var rows = ServerReply.Leaderboard(Post(online, ("action", "get_lbClassic"), ("userId", id), ("hash", BoardToken)));
        // A best held at 0 gives no row at all, not a row with score 0.
        Assert.Equal(verifiedScores ? [] : [new UserModel(id, 640, "Ada", 1)], rows);
        Assert.Equal("", Post(online, ("action", "update_userInfo"), ("userId", id), ("hash", "wrong")));

        var code = _pump.Await<string?>(social.CreateInviteCode);
        // Ten characters, with 0 and 1 excluded; the code is kept for Bob's sign-up below.
        Assert.Matches("^[A-Z2-9]{10}$", code);
        Assert.StartsWith("https://", _pump.Await<string?>(social.Share));
        var png = _pump.Await<byte[]?>(done => social.GetPicture(id, 80, 80, done));
        // A PNG begins with the byte 0x89 and then "PNG", so the letter P is at index 1.
        Assert.Equal((byte)'P', png![1]);
        Assert.Empty(_pump.Await<IReadOnlyList<SocialProfile>?>(social.GetFriends)!);

        social.LogOut();
        Assert.False(social.IsLoggedIn);
        // The request still names Ada's id, but with no session behind it the answer is empty.
        Assert.Equal("", Post(online, ("action", "get_userInfo"), ("userId", id)));
        Assert.Null(_pump.Await<SocialProfile?>(social.GetMe));
        Assert.Equal(SocialLoginStatus.Rejected, _pump.Await<SocialLogin>(done => social.LogIn("Ada", "password2", done)).Status);
        // Signing up with Ada's code makes the two friends at once, with no request to answer, and
        // switches the session to Bob.
        var bob = _pump.Await<SocialLogin>(done => social.SignUp("Bob", "password1", code, done));
        Assert.True(bob.Ok);
        Assert.Equal([new SocialProfile(id, "Ada")], _pump.Await<IReadOnlyList<SocialProfile>?>(social.GetFriends));
        Assert.True(_pump.Await<SocialLogin>(done => social.LogIn("ADA", "password1", done)).Ok);
        Assert.Equal(id, social.UserId);

        // A friend by name is a request that Ada answers; then either can end the friendship.
        var cy = _pump.Await<SocialLogin>(done => social.SignUp("Cy", "password1", null, done));
        Assert.True(_pump.Await<bool>(done => social.InviteByName("ada", done)));
        // An unknown name is also answered with true, so the result does not tell whether such a
        // player exists.
        Assert.True(_pump.Await<bool>(done => social.InviteByName("Nobody", done)));
        Assert.True(_pump.Await<SocialLogin>(done => social.LogIn("Ada", "password1", done)).Ok);
        Assert.Equal([new SocialProfile(cy.UserId, "Cy")], _pump.Await<IReadOnlyList<SocialProfile>?>(social.GetFriendRequests));
        Assert.True(_pump.Await<bool>(done => social.AnswerFriendRequest(cy.UserId, true, done)));
        // The first answer used the request up, so a second one finds nothing pending and returns
        // false; Cy stays a friend.
        Assert.False(_pump.Await<bool>(done => social.AnswerFriendRequest(cy.UserId, false, done)));
        Assert.Equal(["Bob", "Cy"], _pump.Await<IReadOnlyList<SocialProfile>?>(social.GetFriends)!.Select(f => f.Name));
        Assert.True(_pump.Await<bool>(done => social.RemoveFriend(cy.UserId, done)));
        Assert.False(_pump.Await<bool>(done => social.RemoveFriend(cy.UserId, done)));
        Assert.Equal(["Bob"], _pump.Await<IReadOnlyList<SocialProfile>?>(social.GetFriends)!.Select(f => f.Name));
    }

    [Fact]
    public async Task Over_http_every_reply_arrives_on_the_frame_loop_and_the_network_is_up_while_the_server_answers()
    {
        await using var online = Start(_url);
        // The network is not counted on from the start: frames must run until the server has
        // answered.
        _pump.Until(() => online.Network.HasNetwork);
        PlayThrough(online, verifiedScores: false);
    }

    [Fact]
    public async Task In_process_the_same_core_answers_from_a_file_in_the_data_folder_and_the_session_outlives_the_run()
    {
        // The block disposes the first run before the second opens the same data folder.
        await using (var online = Start(null))
        {
            Assert.True(online.Network.HasNetwork);
            PlayThrough(online, verifiedScores: true);
        }
        Assert.True(File.Exists(Path.Combine(DataDir, OnlineServices.LocalDatabase)));
        await using var again = Start(null);
        // PlayThrough ends logged in as Ada, and that is the session the new run must find.
        Assert.True(again.Social.IsLoggedIn);
        Assert.Equal("Ada", _pump.Await<SocialProfile?>(again.Social.GetMe)!.Name);
    }

    [Fact]
    public async Task A_database_that_cannot_be_opened_leaves_the_game_offline_with_a_message_and_the_file_as_it_was()
    {
        var file = Path.Combine(DataDir, OnlineServices.LocalDatabase);
        File.WriteAllText(file, "not a database, and long enough that SQLite reads a header from it............");
        var before = File.ReadAllBytes(file);
        var log = new ListLog();
        await using var online = OnlineServices.Start(null, DataDir, log, () => _pump.Host.Runtime);
        // Opened behind the first frames: until it is known not to open, the game counts itself online.
        _pump.Until(() => online.Open().IsCompleted);
        // A faulted task counts as completed too, so the wait above ends either way and the
        // failure is checked here.
        Assert.True(online.Open().IsFaulted);
        Assert.False(online.Network.HasNetwork);
        Assert.Equal("", Post(online, ("action", "get_updateSignal")));
        Assert.Equal(SocialLoginStatus.Failed, _pump.Await<SocialLogin>(done => online.Social.LogIn("Ada", "password1", done)).Status);
        Assert.Contains(log.Lines, l => l.Contains("Online play is off") && l.Contains(file));
        // The bytes must match, so the unreadable file was neither replaced by a new database nor
        // written to.
        Assert.Equal(before, File.ReadAllBytes(file));
    }

    [Fact]
    public async Task With_no_server_answering_every_call_fails_quietly_on_the_frame_loop()
    {
        // Borrows a free port only to learn its number, then releases it, so that connections to
        // it are refused.
        var port = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        port.Start();
        var nobody = new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)port.LocalEndpoint).Port}/");
        port.Stop();
        await using var online = Start(nobody);
        Assert.Equal("", Post(online, ("action", "get_updateSignal")));
        Assert.Equal(SocialLoginStatus.Failed, _pump.Await<SocialLogin>(done => online.Social.LogIn("Ada", "password1", done)).Status);
        Assert.Null(_pump.Await<byte[]?>(done => online.Social.GetPicture("1", 80, 80, done)));
        Assert.False(online.Network.HasNetwork);
        Assert.False(online.Social.IsLoggedIn);
    }
}

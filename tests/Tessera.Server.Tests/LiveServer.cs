/*
 * Hosts the server inside the test process and gives tests helpers that send a request and return
 * its status and body. StartAsync is the only way in: the private constructor prepares the folder,
 * database and application, and StartAsync then begins listening and points the HTTP client at the
 * address. Tests can also go around HTTP through Core, and move time through Clock. DisposeAsync
 * must run at the end to stop the server and remove its files.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Tessera.Online;
using Tessera.Rules.Protocol;

namespace Tessera.Server.Tests;

/// <summary>
/// The real server on a loopback port the system picks, over a fresh SQLite file, with a clock the test
/// moves. Password hashing is cheap here (the count is a setting) and the rate limit is off unless asked.
/// </summary>
public sealed class LiveServer : IAsyncDisposable
{
    /// <summary>
    /// Both values are passed to the server as settings in the constructor, so a test that sends
    /// them matches the server's configuration.
    /// </summary>
    public const string Hash = "test-hash", BoardToken = "test-board-13";

    /// <summary>
    /// The GUID gives each instance its own folder, so servers running side by side do not share a
    /// database file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessera-server-" + Guid.NewGuid().ToString("N"));
    private readonly WebApplication _app;
    private readonly TestDatabase _database;

    /// <summary>
    /// Only builds the application; nothing listens until StartAsync. The folder has to exist
    /// before the database is placed in it.
    /// </summary>
    private LiveServer(params string[] extra)
    {
        Directory.CreateDirectory(_folder);
        _database = TestDatabase.In(_folder);
        string[] args =
        [
            "--urls", "http://127.0.0.1:0", "--database", _database.Setting,
            "--Tessera:HashString=" + Hash, "--Tessera:LeaderboardToken=" + BoardToken,
            "--Tessera:PasswordIterations=1000", "--Tessera:RatePermitsPerSecond=0", "--Tessera:SignUpsPerHour=0",
            // Boards from trusted writes unless a test asks for verified games (a later setting wins).
            "--Tessera:VerifiedScores=false", "--Logging:LogLevel:Default=Warning", .. extra,
        ];
        (_app, Core, _) = ServerApp.Build(args, Clock);
    }

    /// <summary>
    /// Set by an initializer, which runs before the constructor body, so the clock is ready when it
    /// is passed to Build.
    /// </summary>
    public ManualClock Clock { get; } = new();
    public OnlineCore Core { get; }
    /// <summary>
    /// Empty until StartAsync has run, because port 0 lets the system choose and the real port is
    /// known only after listening begins.
    /// </summary>
    public string Url { get; private set; } = "";
    public HttpClient Http { get; } = new();

    public static async Task<LiveServer> StartAsync(params string[] extra)
    {
        var server = new LiveServer(extra);
        await server._app.StartAsync();
        server.Url = ServerApp.Address(server._app).TrimEnd('/');
        server.Http.BaseAddress = new Uri(server.Url + "/");
        return server;
    }

    /// <summary>
    /// An error status is returned like any other, so tests can assert on refusals. An empty path
    /// posts to the root, where ActAsync sends its requests.
    /// </summary>
    public async Task<(HttpStatusCode Status, string Body)> PostAsync(string path, params (string Name, string Value)[] form)
    {
        using var reply = await Http.PostAsync(path, new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))));
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>A protocol request: "action" first, then the fields in the order given.</summary>
    public Task<(HttpStatusCode Status, string Body)> ActAsync(string action, params (string Name, string Value)[] fields) =>
        PostAsync("", [("action", action), .. fields]);

    /// <summary>
    /// Without a token no Authorization header is sent at all.
    /// </summary>
    public async Task<(HttpStatusCode Status, string Body)> GetAsync(string path, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (token != null) request.Headers.Authorization = new("Bearer", token);
        using var reply = await Http.SendAsync(request);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    public async Task<(HttpStatusCode Status, string Body)> PostWithTokenAsync(string path, string token, params (string Name, string Value)[] form)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))),
        };
        request.Headers.Authorization = new("Bearer", token);
        using var reply = await Http.SendAsync(request);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>Signs a new player up and answers its id and token.</summary>
    public async Task<(string Id, string Token)> SignUpAsync(string name, string password = "password1", string? invite = null)
    {
        // The invite field is left out when null, not sent empty.
        var (status, body) = await PostAsync("account/signup", invite == null
            ? [("name", name), ("password", password)]
            : [("name", name), ("password", password), ("invite", invite)]);
        // Failing here points at the sign-up itself and not at a later step that uses the id or
        // token.
        Assert.Equal(HttpStatusCode.OK, status);
        var parts = body.Split(WireText.Separator);
        Assert.Equal(2, parts.Length);
        return (parts[0], parts[1]);
    }

    /// <summary>
    /// The server stops before the core and database are disposed, and the folder goes last because
    /// its files are in use until then. An IOException on deletion leaves the folder behind without
    /// failing the test.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        await Core.DisposeAsync();
        _database.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}

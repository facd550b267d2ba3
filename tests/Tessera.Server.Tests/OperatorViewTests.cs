/*
 * Checks what the server reports about its own state and how it answers when its store fails.
 * InitializeAsync puts a controllable wrapper around a SQLite store and starts a server on it; the
 * tests then set Health or WriteFault on the wrapper and look at the next reply. Each test and
 * each data row gets its own server, folder and store, so faults and stored accounts do not carry
 * over. Tests that need a player sign one up first and use the returned id and token.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Tessera.Online;
using Tessera.Online.Storage;
using Tessera.Online.Storage.Sqlite;

namespace Tessera.Server.Tests;

/// <summary>
/// The metrics pipeline listens to every meter of its name in the process, so these run alone: another test's
/// server would otherwise add its counts to this one's.
/// </summary>
[CollectionDefinition(nameof(MetricsAlone), DisableParallelization = true)]
public sealed class MetricsAlone;

/// <summary>/health and /metrics as an operator reads them, and what a failing store answers.</summary>
[Collection(nameof(MetricsAlone))]
public sealed class OperatorViewTests : IAsyncLifetime
{
    /// <summary>
    /// The system creates this folder with a unique name, so no GUID is needed.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tessera-operator-").FullName;
    private WebApplication _app = null!;
    private OnlineCore _core = null!;
    /// <summary>
    /// Handle to the wrapper around the running server's store: a value set here takes effect
    /// without a restart.
    /// </summary>
    private FaultyStore _store = null!;
    private readonly HttpClient _http = new();

    public async Task InitializeAsync()
    {
        // Over returns two things: the store that is given to the server, and the control that the
        // tests keep.
        var (store, control) = FaultyStore.Over(SqliteGameStore.Open(Path.Combine(_folder, "op.db")));
        _store = control;
        (_app, _core, _) = ServerApp.Build(
        [
            "--urls", "http://127.0.0.1:0", "--Tessera:PasswordIterations=1000", "--Tessera:RatePermitsPerSecond=0",
            "--Tessera:HashString=h", "--Logging:LogLevel:Default=None",
        ], store: store);
        await _app.StartAsync();
        // The address can be read only after the start, because port 0 leaves the choice of port
        // to the system.
        _http.BaseAddress = new Uri(ServerApp.Address(_app).TrimEnd('/') + "/");
    }

    /// <summary>
    /// The folder is deleted last, once the application and the core working on the database inside
    /// it have been disposed.
    /// </summary>
    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        await _core.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    private async Task<(HttpStatusCode Status, string Body)> Get(string path)
    {
        using var reply = await _http.GetAsync(path);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Sends a complete profile update whose hash matches the HashString setting, so without a
    /// fault it is accepted. It returns the whole reply because the caller reads its headers, and
    /// the caller must dispose it.
    /// </summary>
    private async Task<HttpResponseMessage> Push(string id, string token) => await _http.PostAsync("", new FormUrlEncodedContent(
    [
        new("action", "update_userInfo"), new("userId", id), new("token", token), new("name", "n"), new("diamondAmount", "1"),
        new("bombScore", "0"), new("classicScore", "5"), new("rushScore", "0"), new("isRate", "0"), new("hash", "h"),
    ]));

    /// <summary>
    /// The status is not checked here; a refusal without the separator would fail at parts[1] with
    /// an index error.
    /// </summary>
    private async Task<(string Id, string Token)> SignUp(string name)
    {
        using var reply = await _http.PostAsync("account/signup", new FormUrlEncodedContent([new("name", name), new("password", "password1")]));
        var parts = (await reply.Content.ReadAsStringAsync()).Split("</next>");
        return (parts[0], parts[1]);
    }

    [Fact]
    public async Task Health_says_ok_then_degraded_for_a_large_log_then_unhealthy_with_the_stores_reason_while_writes_fail()
    {
        Assert.Equal((HttpStatusCode.OK, "ok"), await Get("health"));
        // 200L << 20 is 200 * 1,048,576 = 209,715,200 bytes, shown as 200 MB. A degraded store
        // still answers OK, so only the body tells it from a healthy one.
        _store.Health = new StoreHealth(true, null, 200L << 20);
        var (status, body) = await Get("health");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("database: degraded: the write-ahead log is 200 MB", body);
        // With writes failing the status changes too, and the store's own reason is passed on in
        // the body.
        _store.Health = new StoreHealth(false, "disk full", 1000);
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "database: unhealthy: disk full"), await Get("health"));
        // Back to healthy on the same server, which shows that an earlier bad state does not
        // stick.
        _store.Health = new StoreHealth(true, null, 0);
        Assert.Equal((HttpStatusCode.OK, "ok"), await Get("health"));
    }

    /// <summary>
    /// The third code is 10 + 3 * 256 = 778, an extended SQLite code whose low byte is the general
    /// I/O error 10, so the server must recognise it in that form too. The last row is not a
    /// storage fault and must give 500, not 503.
    /// </summary>
    public static TheoryData<Exception, HttpStatusCode> Faults => new()
    {
        { new SqliteException("database or disk is full", 13), HttpStatusCode.ServiceUnavailable },
        { new SqliteException("attempt to write a readonly database", 8), HttpStatusCode.ServiceUnavailable },
        { new SqliteException("disk I/O error", 10 | (3 << 8)), HttpStatusCode.ServiceUnavailable },
        { new TimeoutException("the database did not answer"), HttpStatusCode.ServiceUnavailable },
        { new InvalidOperationException("a fault of the server's own"), HttpStatusCode.InternalServerError },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_store_that_cannot_write_answers_503_with_Retry_After_and_nothing_shows_a_stack_trace(Exception fault, HttpStatusCode expected)
    {
        // Sign-up writes to the store as well, so it has to come before the fault is set.
        var (id, token) = await SignUp("writer");
        _store.WriteFault = fault;
        using var reply = await Push(id, token);
        Assert.Equal(expected, reply.StatusCode);
        // An empty body means that neither the exception's message nor its stack trace reaches the
        // client.
        Assert.Equal("", await reply.Content.ReadAsStringAsync());
        // Retry-After must be present for 503 and absent for 500, where waiting is not suggested.
        Assert.Equal(expected == HttpStatusCode.ServiceUnavailable, reply.Headers.RetryAfter != null);
        // With the fault cleared the same push succeeds, so the failure left nothing behind that
        // blocks later writes.
        _store.WriteFault = null;
        using var after = await Push(id, token);
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
    }

    [Fact]
    public async Task Metrics_show_requests_per_action_refusals_by_reason_the_hash_queue_and_the_log_size()
    {
        // 4096 is the log size that the metrics text must repeat below.
        _store.Health = new StoreHealth(true, null, 4096);
        var (id, token) = await SignUp("counted");
        await _http.PostAsync("", new FormUrlEncodedContent([new("action", "get_updateSignal")]));
        // This board request is expected to account for the single rank query in the list below.
        await _http.PostAsync("", new FormUrlEncodedContent([new("action", "get_lbClassic"), new("userId", id), new("token", token), new("hash", "tessera-board")]));
        // An unknown action is counted under the label "other" with status 400, not under the text
        // the client sent.
        await _http.PostAsync("", new FormUrlEncodedContent([new("action", "no such action")]));
        // The body names a valid action but the content type is JSON. It counts as a refusal, and
        // the get_updateSignal count must stay at 1.
        await _http.PostAsync("", new StringContent("action=get_updateSignal", System.Text.Encoding.UTF8, "application/json"));

        var (status, text) = await Get("metrics");
        Assert.Equal(HttpStatusCode.OK, status);
        foreach (var line in new[]
                 {
                     "tessera_requests_total{otel_scope_name=\"Tessera.Server\",action=\"get_updateSignal\",status=\"200\"} 1",
                     "tessera_requests_total{otel_scope_name=\"Tessera.Server\",action=\"other\",status=\"400\"} 1",
                     "tessera_requests_total{otel_scope_name=\"Tessera.Server\",action=\"signup\",status=\"200\"} 1",
                     "tessera_refusals_total{otel_scope_name=\"Tessera.Server\",reason=\"unsupported_media_type\"} 1",
                     "tessera_rank_query_duration_seconds_count{otel_scope_name=\"Tessera.Server\"} 1",
                     "tessera_hash_queue{otel_scope_name=\"Tessera.Server\"} 0",
                     "tessera_wal_size_bytes{otel_scope_name=\"Tessera.Server\"} 4096",
                 })
            Assert.Contains(line, text);
        // Only the start of the line is compared, because the bucket counts depend on how long the
        // request took.
        Assert.Contains("tessera_request_duration_seconds_bucket{otel_scope_name=\"Tessera.Server\",action=\"get_lbClassic\"", text);
    }
}

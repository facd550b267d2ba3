/*
 * Tests the limits placed around sign-up and log-in, mostly over HTTP against a LiveServer with
 * small settings, and in two tests by building the pool or the guarded accounts directly. Refusals
 * have to be told apart: 401 for a wrong password, 429 for a caller who must wait, 503 when the
 * hashing pool is full. Waits are passed by advancing the server's clock, never by sleeping, so
 * the exact Retry-After values can be checked. The log test at the end replaces the logger with
 * one that keeps its lines, and compares them word for word.
 */
using Microsoft.Extensions.DependencyInjection;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tessera.Server.Tests;

/// <summary>The host's guards around the account service: the sign-up cap, failed log-in delays, the hashing pool, doubled fields.</summary>
public sealed class GuardTests
{
    /// <summary>
    /// Takes the form already encoded, so that a field can appear twice, and returns the whole
    /// response, so that Retry-After can be read. The caller disposes the response.
    /// </summary>
    private static async Task<HttpResponseMessage> Post(LiveServer server, string path, string form, string? forwardedFor = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(form, Encoding.ASCII, "application/x-www-form-urlencoded") };
        if (forwardedFor != null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        return await server.Http.SendAsync(request);
    }

    [Fact]
    public async Task Sign_ups_past_the_hourly_cap_of_an_address_get_429_with_Retry_After()
    {
        await using var server = await LiveServer.StartAsync("--Tessera:SignUpsPerHour=2");
        await server.SignUpAsync("first");
        await server.SignUpAsync("second");
        using var third = await Post(server, "account/signup", "name=third&password=password1");
        Assert.Equal(HttpStatusCode.TooManyRequests, third.StatusCode);
        Assert.True(third.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        // The refused sign-up must leave no account behind, not merely answer 429.
        Assert.Null(await server.Core.Store.FindAccountByNameAsync("third"));
    }

    [Fact]
    public async Task Failed_log_ins_under_one_name_make_the_next_tries_wait_longer_each_time_and_a_good_one_clears_it()
    {
        await using var server = await LiveServer.StartAsync("--Tessera:FreeLoginFailures=2");
        await server.SignUpAsync("victim");
        // A name without an account goes through the same steps with the same replies and waits as
        // a real one.
        foreach (var name in new[] { "victim", "nobody-has-this" })
        {
            // All three tries get 401, the third included: its wait applies only to the try after
            // it.
            for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.Unauthorized, (await server.PostAsync("account/login", ("name", name), ("password", "guess" + i + "xxxx"))).Status);
            // The third failure asks for a one-second wait: even the right password is turned away until it has passed.
            using var early = await Post(server, "account/login", $"name={name}&password=password1");
            Assert.Equal(HttpStatusCode.TooManyRequests, early.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(1), early.Headers.RetryAfter?.Delta);
            // Exactly the wait that was asked for is enough: the next try is checked again and
            // gets 401 rather than 429.
            server.Clock.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal(HttpStatusCode.Unauthorized, (await server.PostAsync("account/login", ("name", name), ("password", "guess-again"))).Status);
            // The fourth failure lengthens the wait from one second to two. Again the right
            // password does not get past it.
            using var longer = await Post(server, "account/login", $"name={name}&password=password1");
            Assert.Equal(TimeSpan.FromSeconds(2), longer.Headers.RetryAfter?.Delta);
            server.Clock.Advance(TimeSpan.FromSeconds(2));
        }
        // The name matches whatever its case, and this success ends the run of failures. Otherwise
        // the wrong try on the next line would be one more in the row, and the good log-in after
        // it would be turned away with 429.
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("account/login", ("name", "VICTIM"), ("password", "password1"))).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.PostAsync("account/login", ("name", "victim"), ("password", "wrong-once"))).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("account/login", ("name", "victim"), ("password", "password1"))).Status);
    }

    [Fact]
    public async Task Log_ins_past_the_hashing_pool_and_its_queue_get_503_with_Retry_After_and_none_fails_otherwise()
    {
        // One slot, no queue, and hashes slow enough that the concurrent log-ins overlap.
        await using var server = await LiveServer.StartAsync("--Tessera:HashWorkers=1", "--Tessera:HashQueueLimit=0", "--Tessera:PasswordIterations=2000000");
        await server.SignUpAsync("busy");
        // All four are sent before any is awaited, so they compete for the single slot. How many
        // get through depends on timing, so the checks ask for at least one of each outcome and no
        // third kind.
        var replies = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Post(server, "account/login", "name=busy&password=password1")));
        Assert.Contains(replies, r => r.StatusCode == HttpStatusCode.OK);
        Assert.Contains(replies, r => r.StatusCode == HttpStatusCode.ServiceUnavailable && r.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        Assert.All(replies, r => Assert.Contains(r.StatusCode, new[] { HttpStatusCode.OK, HttpStatusCode.ServiceUnavailable }));
        foreach (var r in replies) r.Dispose();
    }

    [Fact]
    public async Task A_doubled_field_takes_its_first_value_in_forms_queries_and_headers()
    {
        await using var server = await LiveServer.StartAsync();
        using var signUp = await Post(server, "account/signup", "name=twice&password=abcd1234&password=efgh5678&name=other");
        Assert.Equal(HttpStatusCode.OK, signUp.StatusCode);
        Assert.NotNull(await server.Core.Store.FindAccountByNameAsync("twice"));
        // Doubled values joined with a comma would have made this the password, so it has to fail,
        // while the first value alone succeeds below.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.PostAsync("account/login", ("name", "twice"), ("password", "abcd1234,efgh5678"))).Status);
        var (status, body) = await server.PostAsync("account/login", ("name", "twice"), ("password", "abcd1234"));
        Assert.Equal(HttpStatusCode.OK, status);
        // The reply is the account id, the separator and the token, so the token is the second
        // part.
        var token = body.Split("</next>")[1];

        // Only fields=id counts; the second fields value would have brought first_name into the
        // reply.
        Assert.DoesNotContain("first_name", (await server.GetAsync("me?fields=id&fields=first_name", token)).Body);
        // Two header lines, as a client library would never send them.
        var share = Tessera.LoadTest.RawHttp.Request("/me/share", "application/x-www-form-urlencoded", [],
            $"Authorization: Bearer {token}\r\nAuthorization: Bearer someone-else\r\n");
        // A 200 means the first Authorization line was used, since only that one carries the
        // account's token.
        Assert.Equal(200, await Tessera.LoadTest.RawHttp.SendAsync(server.Url, share, TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public async Task The_password_work_pool_runs_its_slots_then_queues_then_turns_away()
    {
        var metrics = new Operations.ServerMetrics(new Microsoft.Extensions.DependencyInjection.ServiceCollection().AddMetrics()
            .BuildServiceProvider().GetRequiredService<System.Diagnostics.Metrics.IMeterFactory>());
        var pool = new Accounts.PasswordWorkPool(Microsoft.Extensions.Options.Options.Create(new ServerSettings { HashWorkers = 2, HashQueueLimit = 1 }), metrics);
        // Holds all the work open until the test releases it. Continuations run elsewhere, so
        // SetResult does not run the pool's follow-up work inside the test's own call.
        var release = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // ToArray makes all three calls now rather than when the sequence is read later. Two take
        // the slots and the third fills the queue, and the counts are checked right after, so the
        // pool must have counted each call by the time it returns its task.
        var running = Enumerable.Range(0, 3).Select(_ => pool.TryRunAsync(() => release.Task, CancellationToken.None)).ToArray();
        Assert.Equal((2, 1), (pool.Running, pool.Queued));
        // With both slots and the one queue place taken, the caller gets null straight away
        // instead of waiting or an exception.
        Assert.Null(await pool.TryRunAsync(() => Task.FromResult("late"), CancellationToken.None));
        release.SetResult("done");
        Assert.All(await Task.WhenAll(running), r => Assert.Equal("done", r));
        // Slots and queue places are given back by the time the callers have their results.
        Assert.Equal((0, 0), (pool.Running, pool.Queued));
    }
}

/// <summary>What a failed log-in leaves in the log: the name, the address and the count, never the password.</summary>
public sealed class FailedLogInLogTests
{
    /// <summary>
    /// Keeps each message as the formatted text a log would show, so a password hidden in any of
    /// its arguments would be seen.
    /// </summary>
    private sealed class Captured : Microsoft.Extensions.Logging.ILogger<Accounts.GuardedAccounts>
    {
        public List<string> Lines { get; } = new();
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        /// <summary>
        /// Every level is on, so no message is missed for being below a threshold.
        /// </summary>
        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel level) => true;
        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel level, Microsoft.Extensions.Logging.EventId id, TState state, Exception? e,
            Func<TState, Exception?, string> format) => Lines.Add(format(state, e));
    }

    [Fact]
    public async Task A_failed_log_in_is_logged_with_name_address_and_count_but_not_the_password()
    {
        var folder = Directory.CreateTempSubdirectory("tessera-log-").FullName;
        var settings = Microsoft.Extensions.Options.Options.Create(new ServerSettings());
        var metrics = new Operations.ServerMetrics(new ServiceCollection().AddMetrics().BuildServiceProvider().GetRequiredService<System.Diagnostics.Metrics.IMeterFactory>());
        var clock = new ManualClock();
        // The core is disposed at the end of this block, before the folder holding its database is
        // deleted. The low iteration count keeps the hashing quick.
        await using (var core = new Tessera.Online.OnlineCore(Tessera.Online.Storage.GameStores.Open(Path.Combine(folder, "log.db")),
                         new Tessera.Online.OnlineSettings { PasswordIterations = 1000 }, clock))
        {
            var log = new Captured();
            using var limits = new Limits.ClientLimits(settings);
            var guarded = new Accounts.GuardedAccounts(core, new Accounts.PasswordWorkPool(settings, metrics), new Accounts.LoginThrottle(settings, clock),
                limits, metrics, log);
            Assert.Equal(200, (await guarded.SignUpAsync("203.0.113.9", "Logged", "password1", null, default)).Status);
            Assert.Equal(401, (await guarded.LogInAsync("203.0.113.9", "203.0.113.9", "Logged", "Secret-Guess-1", default)).Status);
            // The same account in another case continues the same count, and both lines show the
            // name in lower case.
            Assert.Equal(401, (await guarded.LogInAsync("203.0.113.9", "203.0.113.9", "logged", "Secret-Guess-2", default)).Status);
            // The list must match as a whole, so the successful sign-up may not log anything here
            // either.
            Assert.Equal(["Failed log-in as logged from 203.0.113.9 (1 in a row)", "Failed log-in as logged from 203.0.113.9 (2 in a row)"], log.Lines);
            Assert.DoesNotContain(log.Lines, l => l.Contains("Secret", StringComparison.OrdinalIgnoreCase));
        }
        Directory.Delete(folder, recursive: true);
    }
}

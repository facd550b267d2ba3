/*
 * Checks how the server tells one client from another and where it starts refusing one: the key an
 * address is counted under, the request rates per address and per account, the cap on open
 * connections, and the settings behind them. The rate and cap tests start their own LiveServer
 * with very small limits, send more than those permit, and look for a 429 or a closed socket.
 * Health goes through the server's HttpClient, while AskHealth writes raw bytes to a socket the
 * test opened itself, so that the test decides how many connections are held at once.
 */
using Microsoft.Extensions.DependencyInjection;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;
using Tessera.Server.Limits;

namespace Tessera.Server.Tests;

/// <summary>Who counts as one client for the limits, the per-account limit, trusted proxies and the connection limits.</summary>
public sealed class ClientLimitTests
{
    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7")]
    [InlineData("2001:db8:1:2:aaaa::1", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2:ffff:ffff:ffff:ffff", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:3::1", "2001:db8:1:3::/64")]
    [InlineData("::1", "::/64")]
    public void An_IPv6_client_counts_by_its_64_and_an_IPv4_one_by_its_address(string address, string key) =>
        Assert.Equal(key, ClientKey.Of(IPAddress.Parse(address)));

    private static async Task<HttpStatusCode> Health(LiveServer server, string forwardedFor)
    {
        // The header is the only thing that differs between calls, so a change in how requests are
        // counted can come only from whether the server believes it.
        using var request = new HttpRequestMessage(HttpMethod.Get, "health");
        request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var reply = await server.Http.SendAsync(request);
        return reply.StatusCode;
    }

    [Fact]
    public async Task Behind_a_trusted_proxy_the_forwarded_address_is_the_client_and_a_64_shares_one_allowance()
    {
        await using var server = await LiveServer.StartAsync("--Tessera:RatePermitsPerSecond=1", "--Tessera:RateBurst=2", "--Tessera:TrustedProxies=10.9.9.9, 127.0.0.0/8");
        var sameNetwork = new List<HttpStatusCode>();
        // The addresses run from ::1 to ::6 within one /64, so all six draw on the same burst of
        // 2. At one new permit a second, a quick loop must meet a refusal.
        for (int i = 0; i < 6; i++) sameNetwork.Add(await Health(server, $"2001:db8:0:5::{i + 1}"));
        Assert.Contains(HttpStatusCode.TooManyRequests, sameNetwork);
        // Another /64 and an IPv4 address still have their full allowance, although these requests
        // come from the same loopback address as the refused ones.
        Assert.Equal(HttpStatusCode.OK, await Health(server, "2001:db8:0:6::1"));
        Assert.Equal(HttpStatusCode.OK, await Health(server, "198.51.100.1"));
    }

    [Fact]
    public async Task Without_trusted_proxies_a_forwarded_header_changes_nothing()
    {
        await using var server = await LiveServer.StartAsync("--Tessera:RatePermitsPerSecond=1", "--Tessera:RateBurst=2");
        var statuses = new List<HttpStatusCode>();
        // Were the header believed, each of the six addresses would have its own burst of 2 and
        // none would be refused.
        for (int i = 0; i < 6; i++) statuses.Add(await Health(server, $"198.51.100.{i + 1}"));
        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
    }

    [Fact]
    public async Task An_account_over_its_rate_gets_429_on_any_route_while_another_account_goes_on()
    {
        await using var server = await LiveServer.StartAsync("--Tessera:AccountPermitsPerSecond=1", "--Tessera:AccountBurst=3");
        var (id, token) = await server.SignUpAsync("eager");
        var (_, other) = await server.SignUpAsync("calm");
        var statuses = new List<HttpStatusCode>();
        // Four calls outrun the burst of 3, so the protocol calls that follow start with little or
        // nothing left. Which call is refused depends on the refill meanwhile, so only the first
        // status is fixed.
        for (int i = 0; i < 4; i++) statuses.Add((await server.GetAsync("me", token)).Status);
        for (int i = 0; i < 4; i++) statuses.Add((await server.ActAsync("get_userInfo", ("userId", id), ("token", token))).Status);
        Assert.Equal(HttpStatusCode.OK, statuses[0]);
        Assert.Contains(HttpStatusCode.TooManyRequests, statuses[4..]); // the protocol and /me share the account's allowance
        Assert.Equal(HttpStatusCode.OK, (await server.GetAsync("me", other)).Status);
    }

    [Fact]
    public async Task Connections_past_the_per_address_cap_are_closed_unanswered()
    {
        await using var server = await LiveServer.StartAsync("--Tessera:MaxConnectionsPerAddress=2");
        var port = new Uri(server.Url).Port;
        var sockets = new List<TcpClient>();
        try
        {
            int resetAtConnect = 0;
            for (int i = 0; i < 3; i++)
            {
                var s = new TcpClient();
                // The server may close the connection past the cap before the connect has returned here: that
                // is the same refusal, seen earlier.
                try { await s.ConnectAsync(IPAddress.Loopback, port); }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
                {
                    s.Dispose();
                    resetAtConnect++;
                    continue;
                }
                sockets.Add(s);
            }
            // Each connection reset at connect is added as an empty answer, so there are three
            // answers whichever way the refusal shows. All sockets stay open until every answer is
            // in, which keeps the two permitted places taken.
            var answers = (await Task.WhenAll(sockets.Select(AskHealth))).Concat(Enumerable.Repeat("", resetAtConnect)).ToArray();
            Assert.Equal(2, answers.Count(a => a.StartsWith("HTTP/1.1 200", StringComparison.Ordinal)));
            Assert.Equal(1, answers.Count(a => a.Length == 0));
        }
        finally
        {
            foreach (var s in sockets) s.Dispose();
        }
        // Once those are closed, the address may connect again.
        string again = "";
        // The server may notice the closed sockets only a little later, so this tries up to 50
        // times with 50 ms between tries.
        for (int i = 0; i < 50 && again.Length == 0; i++)
        {
            using var s = new TcpClient();
            try { await s.ConnectAsync(IPAddress.Loopback, port); }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
            {
                await Task.Delay(50);
                continue;
            }
            again = await AskHealth(s);
            if (again.Length == 0) await Task.Delay(50);
        }
        Assert.StartsWith("HTTP/1.1 200", again);
    }

    /// <summary>
    /// Returns the start of the reply, or an empty string when the connection was closed, seen
    /// either as a read of 0 bytes or as an IOException. A server that stays silent for 20 seconds
    /// is neither: the cancellation is not caught here and fails the test.
    /// </summary>
    private static async Task<string> AskHealth(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            await stream.WriteAsync(Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: localhost\r\n\r\n"));
            var buffer = new byte[256];
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            int n = await stream.ReadAsync(buffer, timeout.Token);
            return Encoding.ASCII.GetString(buffer, 0, n);
        }
        catch (IOException)
        {
            return ""; // reset: closed without an answer
        }
    }

    /// <summary>
    /// Without settings the defaults are expected. MaxConnections=0 must arrive as null, which
    /// Kestrel takes as no limit.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 30, 10_000L)]
    [InlineData(new[] { "--Tessera:KeepAliveSeconds=5", "--Tessera:MaxConnections=0" }, 5, null)]
    public async Task Kestrel_takes_its_connection_limits_from_the_settings(string[] settings, int keepAlive, long? maxConnections)
    {
        var folder = Directory.CreateTempSubdirectory("tessera-kestrel-").FullName;
        var (app, core, _) = ServerApp.Build(["--database", Path.Combine(folder, "k.db"), .. settings]);
        // The app is disposed first, then the core, and only after both is the folder with the
        // database deleted.
        await using (core)
        await using (app)
        {
            var limits = app.Services.GetRequiredService<IOptions<KestrelServerOptions>>().Value.Limits;
            Assert.Equal(TimeSpan.FromSeconds(keepAlive), limits.KeepAliveTimeout);
            Assert.Equal(maxConnections, limits.MaxConcurrentConnections);
        }
        Directory.Delete(folder, recursive: true);
    }
}

public sealed class TrustedProxySettingTests
{
    /// <summary>
    /// A prefix longer than an address, a host name, and a list whose second entry is bad: one bad
    /// entry is enough to refuse the whole setting.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.0/99")]
    [InlineData("proxy.internal")]
    [InlineData("10.0.0.1, 300.1.1.1")]
    public void A_trusted_proxy_that_is_no_address_or_network_stops_the_start_before_the_database_is_opened(string setting)
    {
        var file = Path.Combine(Path.GetTempPath(), "tessera-proxy-" + Guid.NewGuid().ToString("N") + ".db");
        var e = Assert.Throws<FormatException>(() => ServerApp.Build(["--database", file, "--Tessera:TrustedProxies=" + setting]));
        Assert.Contains("Tessera:TrustedProxies", e.Message);
        // No file on disk shows that the setting was parsed before the store could create one.
        Assert.False(File.Exists(file));
    }
}

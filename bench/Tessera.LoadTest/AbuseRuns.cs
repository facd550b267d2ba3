using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tessera.LoadTest;

/// <summary>
/// The hostile player's attacks on resources and limits, each a bounded loop over loopback against one server
/// with its shipped defaults: sign-ups from one address, password guesses at one account from eight
/// addresses, one account's token used from forty addresses, and idle connections from one address.
/// </summary>
public static class AbuseRuns
{
    private const string Password = "abuse-password";

    public static async Task<string> RunAsync(string label, string? serverDll, string database, TimeSpan phase)
    {
        using var server = await ServerInstance.StartAsync(serverDll, database, "--Tessera:PasswordIterations=600000", "--Tessera:HashQueueLimit=16",
            "--Tessera:RatePermitsPerSecond=30", "--Tessera:RateBurst=120", "--Tessera:AccountPermitsPerSecond=30", "--Tessera:AccountBurst=120",
            "--Tessera:SignUpsPerHour=20");
        var report = new Progress(label);

        // Sign-ups from one address, eight at a time.
        using (var one = LoginFlood.Client(IPAddress.Parse("127.0.0.2")))
        {
            int made = 0, refused = 0, other = 0;
            var run = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
            {
                for (int i = 0; run.Elapsed < phase; i++)
                {
                    int s = await LoginFlood.Post(one, server.Url + "/account/signup", $"name=spam{w}x{i}x{Guid.NewGuid():N}"[..24] + $"&password={Password}", CancellationToken.None);
                    if (s == 200) Interlocked.Increment(ref made);
                    else if (s is 429 or 503) Interlocked.Increment(ref refused);
                    else Interlocked.Increment(ref other);
                    if (s != 200) await Task.Delay(20);
                }
            })));
            report.Line($"  sign-ups from one address in {phase.TotalSeconds:F0} s: {made} accounts made, {refused} refused (429/503), {other} other answers");
        }

        // Guesses at one account from eight addresses.
        using (var setup = LoginFlood.Client(IPAddress.Parse("127.0.0.3")))
            await LoginFlood.Post(setup, server.Url + "/account/signup", $"name=target&password={Password}", CancellationToken.None);
        var guessers = Enumerable.Range(0, 8).Select(i => LoginFlood.Client(IPAddress.Parse($"127.0.1.{i + 1}"))).ToArray();
        {
            int checkedGuesses = 0, throttled = 0;
            var run = Stopwatch.StartNew();
            await Task.WhenAll(guessers.Select((c, w) => Task.Run(async () =>
            {
                for (int i = 0; run.Elapsed < phase; i++)
                {
                    int s = await LoginFlood.Post(c, server.Url + "/account/login", $"name=target&password=guess-{w}-{i}", CancellationToken.None);
                    if (s == 401) Interlocked.Increment(ref checkedGuesses);
                    else
                    {
                        Interlocked.Increment(ref throttled);
                        await Task.Delay(20);
                    }
                }
            })));
            report.Line($"  password guesses at one account from 8 addresses in {phase.TotalSeconds:F0} s: {checkedGuesses} checked (401), {throttled} turned away");
        }
        foreach (var g in guessers) g.Dispose();

        // One account's token from forty addresses.
        var spread = Enumerable.Range(0, 40).Select(i => LoginFlood.Client(IPAddress.Parse($"127.0.2.{i + 1}"))).ToArray();
        {
            using var owner = LoginFlood.Client(IPAddress.Parse("127.0.0.4"));
            var player = new PlayerSession(owner, "shared-" + Guid.NewGuid().ToString("N")[..6], Password);
            await player.SignUpAsync(server.Url, CancellationToken.None);
            int through = 0, limited = 0;
            var window = TimeSpan.FromSeconds(Math.Min(10, phase.TotalSeconds));
            var run = Stopwatch.StartNew();
            await Task.WhenAll(spread.Select(c => Task.Run(async () =>
            {
                while (run.Elapsed < window)
                {
                    int s = await LoginFlood.Post(c, server.Url + "/", $"action=get_userInfo&userId={player.UserId}&token={player.Token}", CancellationToken.None);
                    if (s == 200) Interlocked.Increment(ref through);
                    else Interlocked.Increment(ref limited);
                }
            })));
            report.Line($"  one account from 40 addresses in {window.TotalSeconds:F0} s: {through} requests answered, {limited} refused");
        }
        foreach (var c in spread) c.Dispose();

        // Idle connections from one address: how many the server keeps, what they cost, and how long.
        {
            long rssBefore = server.ResidentBytes;
            var uri = new Uri(server.Url);
            var sockets = new List<Socket>();
            try
            {
                for (int i = 0; i < 2000; i++)
                {
                    var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                    sockets.Add(s);
                    try
                    {
                        s.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.5"), 0));
                        await s.ConnectAsync(IPAddress.Loopback, uri.Port);
                        // One request each, so the connection is a kept-alive one.
                        await s.SendAsync(Encoding.ASCII.GetBytes("GET /no-such-page HTTP/1.1\r\nHost: x\r\n\r\n"));
                    }
                    catch (SocketException)
                    {
                        // Refused or reset at once: counted below as not kept.
                    }
                }
                await Task.Delay(TimeSpan.FromSeconds(3));
                int open = CountOpen(sockets);
                long rss = server.ResidentBytes;
                await Task.Delay(TimeSpan.FromSeconds(33));
                int after = CountOpen(sockets);
                report.Line($"  2,000 idle connections from one address: {open} kept after 3 s (server memory {rssBefore >> 20} -> {rss >> 20} MB), {after} still kept after 36 s");
            }
            finally
            {
                foreach (var s in sockets) s.Dispose();
            }
        }
        report.Line($"  server alive at the end: {server.Alive}; wrote to stderr: {(server.ErrorText.Length > 0 ? "yes" : "no")}");
        return report.ToString();
    }

    /// <summary>The report, each line also printed as soon as it is known (a run that stops early still shows what it measured).</summary>
    private sealed class Progress
    {
        private readonly StringBuilder _text = new();

        public Progress(string label) => Line(label + ":");

        public void Line(string line)
        {
            Console.WriteLine(line);
            _text.AppendLine(line);
        }

        public override string ToString() => _text.ToString().TrimEnd();
    }

    /// <summary>Connections the server has not closed: a read that would block (no end-of-stream or reset waiting).</summary>
    private static int CountOpen(List<Socket> sockets)
    {
        int open = 0;
        var buffer = new byte[4096];
        foreach (var s in sockets)
        {
            try
            {
                while (s.Available > 0) s.Receive(buffer);
                if (s.Connected && !(s.Poll(0, SelectMode.SelectRead) && s.Available == 0)) open++;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
            }
        }
        return open;
    }
}

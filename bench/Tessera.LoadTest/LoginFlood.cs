using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tessera.LoadTest;

/// <summary>
/// What a log-in flood does to everyone else: one player reads the Classic board at a steady pace, first on
/// a quiet server, then while workers on eight other loopback addresses log in as fast as the server answers
/// them, with the real password-hash cost and the server's default limits. Both figures come from the same
/// server in the same run. Every loop is bounded in time.
/// </summary>
public static class LoginFlood
{
    public sealed record Figures(string Label, double QuietP50, double QuietP99, double FloodP50, double FloodP99, double Cores,
        IReadOnlyDictionary<int, int> FloodAnswers, int ReadErrors)
    {
        public override string ToString()
        {
            var answers = string.Join(", ", FloodAnswers.OrderBy(p => p.Key).Select(p => $"{(p.Key == 0 ? "cut off at the stop" : p.Key)}: {p.Value}"));
            return $"{Label}: board read p50 {QuietP50:F1} ms, p99 {QuietP99:F1} ms quiet; p50 {FloodP50:F1} ms, p99 {FloodP99:F1} ms under the flood " +
                   $"(p99 {FloodP99 / QuietP99:F1}x); server used {Cores:F1} cores during the flood; flood answers {answers}; failed board reads {ReadErrors}";
        }
    }

    private const int Addresses = 8;
    private const string Password = "flood-password";

    public static async Task<Figures> RunAsync(string label, string? serverDll, string database, TimeSpan phase, int workersPerAddress)
    {
        // The server's shipped defaults for everything the flood meets: hash rounds, per-address and per-account limits.
        using var server = await ServerInstance.StartAsync(serverDll, database, "--Tessera:PasswordIterations=600000", "--Tessera:HashQueueLimit=16",
            "--Tessera:RatePermitsPerSecond=30", "--Tessera:RateBurst=120", "--Tessera:AccountPermitsPerSecond=30", "--Tessera:AccountBurst=120");
        using var readerHttp = Client(IPAddress.Loopback);
        var reader = new PlayerSession(readerHttp, "reader-" + Guid.NewGuid().ToString("N")[..6]);
        await reader.SignUpAsync(server.Url, CancellationToken.None);
        await reader.PushAsync(server.Url, 0, 1234, CancellationToken.None);

        var clients = Enumerable.Range(0, Addresses).Select(i => Client(IPAddress.Parse($"127.0.0.{i + 2}"))).ToArray();
        var names = new string[Addresses];
        for (int i = 0; i < Addresses; i++)
        {
            names[i] = $"flood{i}-" + Guid.NewGuid().ToString("N")[..6];
            await Post(clients[i], server.Url + "/account/signup", $"name={names[i]}&password={Password}", CancellationToken.None);
        }

        var (quiet, quietErrors) = await ReadBoardAsync(reader, server.Url, phase);

        using var stop = new CancellationTokenSource();
        var answers = new Dictionary<int, int>();
        var flood = Enumerable.Range(0, Addresses * workersPerAddress).Select(w => Task.Run(async () =>
        {
            int a = w % Addresses;
            var deadline = Stopwatch.StartNew();
            while (!stop.IsCancellationRequested && deadline.Elapsed < phase * 3)
            {
                int status = await Post(clients[a], server.Url + "/account/login", $"name={names[a]}&password={Password}", stop.Token);
                lock (answers) answers[status] = answers.GetValueOrDefault(status) + 1;
                if (status is 429 or 503 or 0) await Task.Delay(20, CancellationToken.None); // a brisk client, not a spin
            }
        })).ToArray();
        await Task.Delay(TimeSpan.FromSeconds(2)); // let the flood reach its full weight first
        var cpuBefore = server.ProcessorTime;
        var clock = Stopwatch.StartNew();
        var (busy, busyErrors) = await ReadBoardAsync(reader, server.Url, phase);
        double cores = (server.ProcessorTime - cpuBefore).TotalSeconds / clock.Elapsed.TotalSeconds;
        stop.Cancel();
        await Task.WhenAll(flood);
        foreach (var c in clients) c.Dispose();

        return new Figures(label, Percentile(quiet, 0.5), Percentile(quiet, 0.99), Percentile(busy, 0.5), Percentile(busy, 0.99), cores,
            answers, quietErrors + busyErrors);
    }

    /// <summary>Board reads every 50 ms for the phase (within the reader's own rate allowance); the milliseconds of each.</summary>
    private static async Task<(List<double> Millis, int Errors)> ReadBoardAsync(PlayerSession reader, string url, TimeSpan phase)
    {
        var millis = new List<double>();
        int errors = 0;
        var run = Stopwatch.StartNew();
        for (int i = 0; run.Elapsed < phase; i++)
        {
            var started = Stopwatch.GetTimestamp();
            try
            {
                await reader.BoardAsync(url, CancellationToken.None);
                millis.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
            catch (Exception e) when (e is RequestFailed or HttpRequestException or TaskCanceledException)
            {
                errors++;
            }
            var next = TimeSpan.FromMilliseconds(50 * (i + 1)) - run.Elapsed;
            if (next > TimeSpan.Zero) await Task.Delay(next);
        }
        return (millis, errors);
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    internal static async Task<int> Post(HttpClient http, string url, string form, CancellationToken ct)
    {
        try
        {
            using var content = new StringContent(form, Encoding.ASCII, "application/x-www-form-urlencoded");
            using var reply = await http.PostAsync(url, content, ct);
            return (int)reply.StatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException)
        {
            return 0;
        }
    }

    /// <summary>An HTTP client whose connections come from the given loopback address.</summary>
    internal static HttpClient Client(IPAddress local) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = 64,
        ConnectCallback = async (context, ct) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    }) { Timeout = TimeSpan.FromSeconds(30) };
}

using System.Collections.Concurrent;
using System.Net;

namespace Tessera.Server.Tests;

/// <summary>Writes that shared commits, with the server killed while they keep coming: every one answered is kept.</summary>
public sealed class GroupCommitCrashTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessera-group-crash-" + Guid.NewGuid().ToString("N"));
    private string Database => Path.Combine(_folder, "game.db");

    public GroupCommitCrashTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private static async Task<(HttpStatusCode Status, string Body)> Post(HttpClient http, string url, params (string, string)[] form)
    {
        using var reply = await http.PostAsync(url, new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>The server started with its per-address, per-account and sign-up limits off (through its environment, read at start), so one test client can write fast.</summary>
    private static readonly string[] Limits = ["Tessera__RatePermitsPerSecond", "Tessera__AccountPermitsPerSecond", "Tessera__SignUpsPerHour"];

    private static ServerProcess WithoutRateLimit(Func<ServerProcess> start)
    {
        lock (typeof(GroupCommitCrashTests))
        {
            foreach (var limit in Limits) Environment.SetEnvironmentVariable(limit, "0");
            try
            {
                return start();
            }
            finally
            {
                foreach (var limit in Limits) Environment.SetEnvironmentVariable(limit, null);
            }
        }
    }

    [Fact]
    public async Task Every_write_answered_before_kill_9_is_there_after_a_restart()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using var http = new HttpClient();
        const int Players = 24;
        var players = new (string Id, string Token)[Players];
        // The highest classic score each player was answered "1" for.
        var acknowledged = new ConcurrentDictionary<int, int>();
        using (var first = WithoutRateLimit(() => new ServerProcess(Database)))
        {
            var url = await first.UrlAsync();
            for (int p = 0; p < Players; p++)
            {
                var (_, signedUp) = await Post(http, url + "/account/signup", ("name", $"crash{p}"), ("password", "password1"));
                players[p] = (signedUp.Split("</next>")[0], signedUp.Split("</next>")[1]);
            }
            using var stop = new CancellationTokenSource();
            var writers = Enumerable.Range(0, Players).Select(p => Task.Run(async () =>
            {
                // Each player's scores rise one by one, so the stored score says how many of its writes were kept.
                for (int score = 1; score <= 100_000 && !stop.IsCancellationRequested; score++)
                {
                    try
                    {
                        var (status, body) = await Post(http, url + "/", ("action", "update_userInfo"), ("userId", players[p].Id),
                            ("token", players[p].Token), ("name", ""), ("diamondAmount", "1"), ("bombScore", "0"),
                            ("classicScore", score.ToString()), ("rushScore", "0"), ("isRate", "0"), ("hash", LiveServer.Hash));
                        if (status != HttpStatusCode.OK || body != "1") return;
                        acknowledged[p] = score;
                    }
                    catch (HttpRequestException)
                    {
                        return; // the server is gone: this write was never answered
                    }
                }
            })).ToArray();
            // Killed once enough writes have been answered to be sure many shared a commit.
            while (acknowledged.Values.Sum() < 2_000 && !writers.All(w => w.IsCompleted)) await Task.Delay(10);
            first.KillHard();
            stop.Cancel();
            await Task.WhenAll(writers);
        }

        using var second = WithoutRateLimit(() => new ServerProcess(Database));
        var again = await second.UrlAsync();
        Assert.True(acknowledged.Values.Sum() >= 2_000);
        foreach (var (p, score) in acknowledged)
        {
            var (status, body) = await Post(http, again + "/", ("action", "get_userInfo"), ("userId", players[p].Id), ("token", players[p].Token));
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.True(int.Parse(body.Split("</next>")[2]) >= score, $"player {p}: answered {score}, kept {body}");
        }
    }
}

/*
 * Checks durability with real processes: one server is killed straight after acknowledging a
 * write, and a second one on the same database file must still answer with it. The second is then
 * stopped by SIGTERM and must exit with code 0 and leave no filled write-ahead log. The folder
 * holding the file belongs to the test instance and is deleted when it is disposed.
 */
using System.Net;

namespace Tessera.Server.Tests;

public sealed class ShutdownTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps runs on one machine from sharing a database.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessera-crash-" + Guid.NewGuid().ToString("N"));
    private string Database => Path.Combine(_folder, "game.db");

    public ShutdownTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Best effort: a folder that cannot be deleted yet should not fail a test that passed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private static async Task<(HttpStatusCode, string)> Post(HttpClient http, string url, params (string, string)[] form)
    {
        using var reply = await http.PostAsync(url, new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_write_acknowledged_just_before_kill_9_is_there_after_a_restart_and_sigterm_closes_cleanly()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return; // signals as a service manager sends them
        using var http = new HttpClient();
        string id, token;
        // The block ends before the second server starts, so two processes never hold the file at
        // once.
        using (var first = new ServerProcess(Database))
        {
            var url = await first.UrlAsync();
            var (_, signedUp) = await Post(http, url + "/account/signup", ("name", "Ada"), ("password", "password1"));
            (id, token) = (signedUp.Split("</next>")[0], signedUp.Split("</next>")[1]);
            var (status, body) = await Post(http, url + "/", ("action", "update_userInfo"), ("userId", id), ("token", token), ("name", "Ada"),
                ("diamondAmount", "77"), ("bombScore", "0"), ("classicScore", "4321"), ("rushScore", "0"), ("isRate", "0"), ("hash", LiveServer.Hash));
            Assert.Equal((HttpStatusCode.OK, "1"), (status, body));
            // Follows the acknowledged reply with no wait, leaving no time for a later flush to
            // hide a lost write.
            first.KillHard();
        }

        using var second = new ServerProcess(Database);
        var again = await second.UrlAsync();
        Assert.Equal((HttpStatusCode.OK, "77</next>0</next>4321</next>0</next>0"),
            await Post(http, again + "/", ("action", "get_userInfo"), ("userId", id), ("token", token)));
        Assert.Equal(0, second.Terminate());
        // A clean close folds the write-ahead log back into the database.
        Assert.False(File.Exists(Database + "-wal") && new FileInfo(Database + "-wal").Length > 0);
    }
}

using System.Diagnostics;
using Tessera.Online;
using Tessera.Online.Storage;

namespace Tessera.Bench;

/// <summary>The protocol core's own cost per request, without HTTP: dotnet run -c Release -- --core-probe</summary>
internal static class CoreProbe
{
    public static async Task RunAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessera-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            await using var core = new OnlineCore(SeedPlayers.Create(Path.Combine(folder, "p.db"), 100_000), new OnlineSettings());
            var id = SeedPlayers.Id(777);
            var token = await core.Accounts.Tokens.IssueAsync(id);
            var form = FormFields.Of(("action", "get_lbClassic"), ("userId", id), ("token", token), ("hash", core.Settings.LeaderboardToken));
            foreach (var (name, work) in new (string, Func<Task>)[]
                     {
                         ("whole request", () => core.Protocol.HandleAsync(form)),
                         ("token check", async () => await core.Accounts.Tokens.UserOfAsync(token)),
                         ("top 50", async () => await core.Store.TopAsync(Board.Classic, 50)),
                         ("own standing", async () => await core.Store.StandingAsync(Board.Classic, id)),
                     })
            {
                for (int i = 0; i < 2000; i++) await work();
                var sw = Stopwatch.StartNew();
                const int n = 20_000;
                for (int i = 0; i < n; i++) await work();
                Console.WriteLine($"{name,-16} {sw.Elapsed.TotalMicroseconds / n,8:0.0} us");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

namespace Tessera.Desktop.Tests.Online;

/// <summary>
/// Games the game sends, against servers that keep only verified games on their boards: the game's own
/// in-process server and the built server run as a process of its own. A played game reaches the board with
/// its exact score; a best the device claims beyond its verified games changes no board.
/// </summary>
public sealed class SentGamesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessera-sent-games-" + Guid.NewGuid().ToString("N"));

    public SentGamesTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    // The revive offer declined, the game-over popups closed, home; every reply in.
    private const string DeclineAndGoHome = """
        click BtnSkipRevive
        step 0.3
        click BtnCloseAchieGO
        step 0.3
        click BtnCloseShare
        step 0.3
        click BtnHome
        step 0.3
        settle
        """;

    private const string ReadBoard = "click BtnLeaderboard\nsettle\nleaderboard\nclick BtnCloseLeaderboard\nstep 0.3";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_played_game_reaches_the_board_with_its_exact_score_and_a_claimed_best_beyond_it_changes_no_board(bool ownServer)
    {
        // Its own server: the built server run as a process of its own, on its default settings (verified scores on).
        using var server = ownServer ? new Tessera.Server.Tests.ServerProcess(Path.Combine(_folder, "server.db"), "--Tessera:RatePermitsPerSecond=0") : null;
        var url = server != null ? await server.UrlAsync() : null;
        await using var c = new ScriptedClient(Path.Combine(_folder, ownServer ? "own" : "inproc"), 10);
        c.Run("set-int AlreadyPlayGame1 1\nsettle" + (url != null ? $"\nserver {url}" : ""));
        Assert.Equal(["logged in as Ada", "settled"], c.Run("signup Ada password1\nsettle"));
        c.Run("click BtnClassic\nstep 0.3");
        int score = c.PlayUntilNothingFits();
        Assert.True(score > 0);
        c.Run(DeclineAndGoHome);

        // The menu had the game's start in hand: the server dealt it, and verified it as played online.
        var log = ((Tessera.Platform.Headless.ListLog)c.Host.Log).Lines;
        Assert.Contains(log, m => m.Contains($"verified by the server: score {score}, played online"));
        var row = $"medal_gold | Ada | Score: {score} | picture | (you)";
        Assert.Equal(["settled", "board PanelLB1", row], c.Run(ReadBoard));

        // Bests no verified game reached, on every board, pushed as the device's own: the boards stay as they were.
        c.Run("set-int HighScoreClassic 2147483647\nset-int HighScoreSurvival 2147483647\nset-int HighScoreTimeAttack 2147483647\nset-int SaveToPost 1\nstep 0.1\nsettle");
        Assert.Equal(["settled", "board PanelLB1", row], c.Run(ReadBoard));
        foreach (var tab in new[] { "BtnTabSurvival", "BtnTabTime" })
            Assert.DoesNotContain(c.Run($"click BtnLeaderboard\nclick {tab}\nsettle\nleaderboard\nclick BtnCloseLeaderboard\nstep 0.3"), l => l.Contains("Ada"));
    }

    [Fact]
    public async Task Two_players_get_the_same_daily_deal_and_the_days_board_lists_their_exact_scores()
    {
        using var server = new Tessera.Server.Tests.ServerProcess(Path.Combine(_folder, "server.db"), "--Tessera:RatePermitsPerSecond=0");
        var url = await server.UrlAsync();
        var trays = new List<string>();
        foreach (var name in new[] { "Ada", "Bob" })
        {
            // Each player on a device of their own, dealing from a local seed of its own.
            await using var c = new ScriptedClient(Path.Combine(_folder, name), name == "Ada" ? 10UL : 99UL);
            c.Run($"set-int AlreadyPlayGame1 1\nsettle\nserver {url}");
            Assert.Equal([$"logged in as {name}", "settled"], c.Run($"signup {name} password1\nsettle"));
            Assert.Matches(@"^daily \d{4}-\d{2}-\d{2} seed \d+$", Assert.Single(c.Run("daily")));
            trays.Add(Tray(c));
            int score = c.PlayUntilNothingFits();
            c.Run(DeclineAndGoHome);
            Assert.Contains(((Tessera.Platform.Headless.ListLog)c.Host.Log).Lines, m => m.Contains($"verified by the server: score {score}, played online"));
            var board = c.Run("click BtnLeaderboard\nclick BtnTabDaily\nsettle\nleaderboard");
            Assert.Contains(board, l => l.Contains($"| {name} | Score: {score} |") && l.EndsWith("(you)", StringComparison.Ordinal));
        }
        Assert.Equal(trays[0], trays[1]);
    }

    private static string Tray(ScriptedClient c) => string.Join(",", Enumerable.Range(1, 3).Select(slot => Tessera.Game.Session.GameSession.Of(c.Host.Runtime).Game!.Slot(slot)));
}

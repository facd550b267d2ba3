/*
 * Writes pending games into a temporary folder and opens that folder again to see what a restart
 * would find. Open builds a new PendingGames over the same path, so whatever a second one knows
 * was read from disk. Games are told apart by the seed in their record, which Game writes and
 * SeedOf reads back.
 */
using Tessera.Game.Online.Games;
using Tessera.Platform.Headless;
using Tessera.Rules.Modes;
using Tessera.Rules.Records;

namespace Tessera.Game.Tests.Online.Games;

/// <summary>The games waiting to be sent, in their folder: across a restart, past the bound, beside a broken file.</summary>
public sealed class PendingGameFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own and tests cannot
    /// see each other's files.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tessera-pending-" + Guid.NewGuid().ToString("N"));
    private readonly ListLog _log = new();
    private DateTime _now = new(2026, 12, 25, 3, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        // A folder that was never created raises a kind of IOException too, so clean-up does not
        // fail a test.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Each reading of the clock is one second later than the last, across reopenings too, so no
    /// two games share a time and their order is definite.
    /// </summary>
    private PendingGames Open() => new(new PendingGameFolder(_data, _log, utcNow: () => _now = _now.AddSeconds(1)), _log);

    private static PendingGame Game(int seed, string user = "u1", string id = "") =>
        new(user, id, GameRecordText.Write(new Tessera.Rules.Play.Game(GameMode.Classic, (ulong)seed).Record!));

    private static ulong SeedOf(PendingGame g) => GameRecordText.Parse(g.Record).Seed;

    [Fact]
    public void The_games_survive_a_restart_in_order_and_past_the_bound_the_oldest_is_dropped()
    {
        var first = Open();
        // With two more games than the limit, 1 and 2 are dropped and 3 to Limit + 2 remain. Game
        // 3, now the oldest, carries an id so that its survival can be checked.
        for (int i = 1; i <= PendingGames.Limit + 2; i++) first.Add(Game(i, id: i == 3 ? "g3" : ""));
        first.Remove(first.All.First(g => SeedOf(g) == 10));

        var again = Open();
        var seeds = again.All.Select(SeedOf).ToList();
        // Range takes a start and a count, so this is 3 to Limit + 2, without the removed 10.
        Assert.Equal(Enumerable.Range(3, PendingGames.Limit).Where(s => s != 10).Select(s => (ulong)s), seeds);
        Assert.Equal(("u1", "g3"), (again.All[0].UserId, again.All[0].GameId));
        Assert.Equal(2, _log.Lines.Count(l => l.Contains("the oldest") && l.Contains("dropped")));
        // Dropped and removed games must lose their files as well: Limit kept, less the one
        // removed.
        Assert.Equal(PendingGames.Limit - 1, Directory.GetFiles(Path.Combine(_data, PendingGameFolder.FolderName)).Length);
    }

    /// <summary>
    /// The three texts lack the header, break off inside the record, and end before the game line.
    /// </summary>
    [Theory]
    [InlineData("not a pending game at all")]
    [InlineData("tessera-pending 1\nuser u1\ngame \ntessera-game 1\nmode Classic\nseed")]
    [InlineData("tessera-pending 1\nuser u1\n")]
    public void A_broken_file_is_set_aside_and_the_others_are_kept(string broken)
    {
        var games = Open();
        games.Add(Game(1));
        games.Add(Game(2));
        var folder = Path.Combine(_data, PendingGameFolder.FolderName);
        // File names sort by age in ordinal order, so the first is game 1, and game 2 is the one
        // expected to remain.
        var victim = Directory.GetFiles(folder).Order(StringComparer.Ordinal).First();
        File.WriteAllText(victim, broken);

        Assert.Equal([2UL], Open().All.Select(SeedOf));
        var aside = Assert.Single(Directory.GetFiles(folder, "*.corrupt-*"));
        Assert.StartsWith(victim + ".corrupt-", aside);
        // The broken text is kept unchanged under the new name, so nothing is lost by setting it
        // aside.
        Assert.Equal(broken, File.ReadAllText(aside));
        Assert.Contains(_log.Lines, l => l.Contains("kept as"));
    }

    [Fact]
    public void Only_the_accounts_own_games_and_those_played_logged_out_go_up_under_it()
    {
        var games = Open();
        games.Add(Game(1, user: "u2"));
        games.Add(Game(2, user: ""));
        games.Add(Game(3, user: "u1"));
        // Game 2, played logged out, is older than u1's own game 3 and so comes first; u2's game 1
        // is passed over.
        Assert.Equal(2UL, SeedOf(games.NextFor("u1")!));
        Assert.Equal(1UL, SeedOf(games.NextFor("u2")!));
        // Without an account nothing is sent, even though a game with an empty user is waiting.
        Assert.Null(games.NextFor(""));
    }
}

/*
 * Checks that the game history survives damaged storage and stays bounded. The file tests write
 * straight into a temporary folder, open a history over it, and then compare both the games read
 * and the bytes or log lines left behind. The trimming test uses a memory store instead, so it can
 * count the raw lines.
 */
using Tessera.Game.History;
using Tessera.Platform;
using Tessera.Platform.Headless;
using Tessera.Rules.Modes;
using Tessera.Rules.Play;

namespace Tessera.Game.Tests.History;

public sealed class GameHistoryTests : IDisposable
{
    private static readonly DateTime Ended = new(2026, 12, 20, 18, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each its own
    /// folder, and Dispose can delete it whole.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessera-history-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_folder, GameHistoryFile.FileName);

    public GameHistoryTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Line(int score) => HistoryLine.Write(new FinishedGame(GameMode.Classic, score, 1, 10, Ended));

    /// <summary>
    /// The folder is shared between calls but the history and host are new, so a second call sees
    /// just what the first one put on disk.
    /// </summary>
    private (GameHistory History, HeadlessHost Host, ListLog Log) Open()
    {
        var log = new ListLog();
        var host = new HeadlessHost(log: log, history: new GameHistoryFile(_folder, log));
        return (new GameHistory(), host, log);
    }

    // A broken line in the middle and one cut short by a crash cost only themselves; the next game appended
    // after the cut line stays whole instead of being glued onto it.
    [Fact]
    public void Broken_lines_are_skipped_and_a_game_added_after_a_cut_line_is_kept()
    {
        File.WriteAllText(FilePath, Line(10) + "\nnot a game at all\n" + Line(20) + "\n" + Line(30)[..25]);

        var (history, host, log) = Open();
        Assert.Equal([10, 20], history.Games(host.Runtime).Select(g => g.Score));
        Assert.Single(log.Lines, l => l.StartsWith("warning:") && l.Contains("2 line(s)") && l.Contains("line 2"));

        history.Add(host.Runtime, new FinishedGame(GameMode.Survival, 40, 2, 20, Ended));
        var (again, host2, _) = Open();
        Assert.Equal([10, 20, 40], again.Games(host2.Runtime).Select(g => g.Score));
        // The bad lines stay where they were, for whoever wants to look at them.
        Assert.Contains("not a game at all", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_folder_in_the_history_files_place_is_set_aside_and_a_new_history_starts()
    {
        Directory.CreateDirectory(FilePath);
        var (history, host, log) = Open();
        Assert.Empty(history.Games(host.Runtime));
        Assert.Contains(log.Lines, l => l.Contains("is not a regular file") && l.Contains(".corrupt-"));

        history.Add(host.Runtime, new FinishedGame(GameMode.Classic, 7, 0, 5, Ended));
        // Line always writes 1 line and 10 seconds, while this game had 0 and 5, so both fields
        // are swapped before comparing the whole file.
        Assert.Equal(Line(7).Replace("\"lines\":1", "\"lines\":0").Replace("\"seconds\":10", "\"seconds\":5") + "\n", File.ReadAllText(FilePath));
        Assert.Single(Directory.GetDirectories(_folder), d => d.Contains(".corrupt-"));
    }

    [Fact]
    public void Past_its_bound_the_history_keeps_its_newest_games()
    {
        var store = new MemoryGameHistoryStore();
        for (int i = 0; i < GameHistory.MaxGames; i++) store.Lines.Add(Line(i));
        var host = new HeadlessHost(history: store);
        var history = new GameHistory();
        Assert.Equal(GameHistory.MaxGames, history.Games(host.Runtime).Count);

        history.Add(host.Runtime, new FinishedGame(GameMode.Classic, 999_999, 0, 1, Ended));

        Assert.Equal(GameHistory.KeptWhenTrimmed, store.Lines.Count);
        // Scores equal their line index, and the added game makes MaxGames + 1 lines. With a bound
        // of 10 and 6 kept, 11 lines would lose the first 5 and start at score 5, which is 10 - 6
        // + 1.
        Assert.Equal(Line(GameHistory.MaxGames - GameHistory.KeptWhenTrimmed + 1), store.Lines[0]);
        Assert.Contains("999999", store.Lines[^1]);
        Assert.Equal(GameHistory.KeptWhenTrimmed, history.Games(host.Runtime).Count);
    }
}

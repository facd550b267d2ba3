/*
 * Runs the desktop program as a separate process and checks its exit code, its output streams and
 * the files it leaves. Each run gets _dir as its data directory; xUnit builds a new instance for
 * each test case, so cases share no saved state, and Dispose removes the directory. Within one
 * test, later runs deliberately build on earlier ones, reading a record or a saved game from that
 * directory. Most scripts arrive through standard input, one command a line.
 */
namespace Tessera.Desktop.Tests;

/// <summary>The executable's own answers to bad command lines, and one headless script end to end.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessera-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("--frobnicate", "unknown option")]
    [InlineData("--headless", "--headless needs --script")]
    [InlineData("--headless --script /no/such/script.txt", "cannot read script \"/no/such/script.txt\": no such file")]
    public void A_wrong_command_line_says_what_is_wrong_shows_usage_and_exits_2(string line, string message)
    {
        // The line is split at plain spaces with no quoting, so no inline argument may contain
        // one; _dir is appended afterwards and stays whole whatever its path.
        var r = DesktopProcess.Run(line.Split(' ').Append("--data-dir").Append(_dir), timeoutMs: 30_000);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        Assert.Empty(r.Stdout);
        // The unreadable script is the one case where usage text is not demanded.
        if (!message.StartsWith("cannot read")) Assert.Contains("usage: Tessera", r.Stderr);
    }

    [Fact]
    public void A_recorded_game_replays_headless_to_its_score_and_a_broken_record_is_refused_like_a_bad_argument()
    {
        var record = Path.Combine(_dir, "game.txt");
        // AlreadyPlayGame1 marks a player past the first game, so the drags meet the board and not
        // the tutorial.
        var play = DesktopProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", _dir, "--seed", "5" },
            stdin: $"set-int AlreadyPlayGame1 1\nclick BtnClassic\nstep 0.3\ndrag 1 44\nstep 0.5\ndrag 1 0\nstep 0.5\ndrag 2 70\nrecord {record}\nquit\n", timeoutMs: 30_000);
        Assert.Equal(0, play.ExitCode);
        // The expected score comes from replaying the record through the rules in this process, so
        // the program's own replay is compared with a separate run and not with a fixed number.
        var game = Tessera.Rules.Play.Game.Replay(Tessera.Rules.Records.GameRecordText.Parse(File.ReadAllText(record))).Game;
        // Without this, drags that placed nothing could still pass below as a matching score of 0.
        Assert.True(game.Score > 0);

        var watch = DesktopProcess.Run(new[] { "--headless", "--replay", record, "--data-dir", _dir }, timeoutMs: 30_000);
        Assert.Equal(0, watch.ExitCode);
        Assert.Equal($"replay ended: score {game.Score}\n", watch.Stdout.Replace("\r\n", "\n"));

        // The seed on the third line is not a number, and the message must name that line.
        File.WriteAllText(record, "tessera-game 1\nmode Classic\nseed x\ndiamonds 0\nstart 0\n");
        var broken = DesktopProcess.Run(new[] { "--replay", record, "--data-dir", _dir }, timeoutMs: 30_000);
        Assert.Equal(2, broken.ExitCode);
        Assert.Contains($"Tessera: \"{record}\" is not a game record: line 3", broken.Stderr);
        Assert.Empty(broken.Stdout);
    }

    [Fact]
    public void A_headless_script_from_standard_input_prints_its_results_and_keeps_its_data()
    {
        var r = DesktopProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", _dir, "--seed", "7" },
            stdin: "scene Gameplay\nset-int TotalGems 12\ndump X100\nfrobnicate\n", timeoutMs: 30_000);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal("X100 missing\n", r.Stdout.Replace("\r\n", "\n"));
        Assert.Contains("error: line 4: unknown command \"frobnicate\"", r.Stderr);
        Assert.Contains("\"TotalGems\": 12", File.ReadAllText(Path.Combine(_dir, "prefs.json")));
        Assert.Contains("seed 7", File.ReadAllText(Path.Combine(_dir, "tessera.log")));
    }

    [Fact]
    public void The_games_own_quit_ends_a_headless_run_with_the_preferences_saved()
    {
        var r = DesktopProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", _dir },
            stdin: "set-int TotalGems 12\nback\nclick BtnQuitYes\nset-int TotalGems 99\nstep 600\n", timeoutMs: 30_000);
        Assert.False(r.TimedOut);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal("quit by the game\n", r.Stdout.Replace("\r\n", "\n"));
        // 12 and not 99 shows that the commands after the confirmed quit never took effect.
        Assert.Contains("\"TotalGems\": 12", File.ReadAllText(Path.Combine(_dir, "prefs.json")));
    }

    [Fact]
    public void A_game_closed_midway_is_continued_by_the_next_launch_with_the_same_board_and_state()
    {
        // The second state command follows close-window, so its output must not appear.
        var first = DesktopProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", _dir, "--seed", "5" },
            stdin: "set-int AlreadyPlayGame1 1\nclick BtnClassic\nstep 0.3\ndrag 1 44\ndrag 1 0\ndrag 2 70\nboard\nstate\nclose-window\nstate\n",
            timeoutMs: 30_000);
        Assert.Equal(0, first.ExitCode);
        Assert.True(File.Exists(Path.Combine(_dir, "savedgame.json")));

        // Another seed: nothing of the continued game may come from a new deal.
        var second = DesktopProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", _dir, "--seed", "9" },
            stdin: "step 0.5\nclick BtnContinue\nstep 0.3\nboard\nstate\nquit\n", timeoutMs: 30_000);
        Assert.Equal(0, second.ExitCode);
        var lines = first.Stdout.Replace("\r\n", "\n");
        // Ten board rows and one state line make 11; a state printed after closing would make 12.
        Assert.Equal(11, lines.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length); // close-window ended the run
        // Equal text means the same cells and the same state line, although the second launch was
        // given seed 9.
        Assert.Equal(lines, second.Stdout.Replace("\r\n", "\n"));
    }
}

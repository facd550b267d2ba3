/*
 * Checks the operator command line in two ways. The verify command runs as a separate process
 * through RunBuilt, which covers the real exit code and console output. The players and games
 * commands run in this process through RunAsync, against a SQLite store that StoreWithAGameAsync
 * fills with one player and one finished game. Both helpers return the exit code with the text, so
 * a test can compare them together.
 */
using System.Diagnostics;
using Tessera.Online.Games;
using Tessera.Online.Storage;
using Tessera.Online.Storage.Sqlite;
using Tessera.Rules.Modes;
using Tessera.Rules.Records;
using Tessera.Server.Cli;

namespace Tessera.Server.Tests;

public sealed class OperatorCommandTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessera-cli-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Start and finish time of the stored game. Commands run with a clock one day later, so a
    /// printed time shows whether it came from the game or from the command.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2026, 6, 1, 9, 0, 0, TimeSpan.Zero);

    public OperatorCommandTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// A failed deletion is not caught, so a test that opens the store has to close it before this
    /// runs.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static (int Exit, string Output) RunBuilt(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The server assembly is taken from the test's own output folder. ArgumentList passes each
        // argument whole, so paths with spaces need no quoting.
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessera.Server.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read before waiting for the exit: a child that filled one pipe with
        // nobody reading it would block and never end.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the command did not end");
        return (p.ExitCode, output.Result + error.Result);
    }

    [Fact]
    public void Verify_prints_the_mode_and_score_of_a_played_game_and_the_reason_for_one_that_was_not()
    {
        // The expected score comes from the played game itself, so the test does not depend on a
        // fixed number.
        var game = VerifiedGameTests.Play(GameMode.Survival, 77);
        var file = Path.Combine(_folder, "game.txt");
        File.WriteAllText(file, GameRecordText.Write(game.Record!));
        Assert.Equal((0, $"verified Survival {game.Score}\n"), RunBuilt("verify", file));

        // Adds one entry after the end of a finished game, which turns a record that verified into
        // one that is refused with exit code 1. A file that cannot be found gives 2.
        File.AppendAllText(file, "m 99999 1 0\n");
        var (exit, output) = RunBuilt("verify", file);
        Assert.Equal(1, exit);
        Assert.StartsWith("refused: entry ", output);
        Assert.Contains("the game has ended", output);
        Assert.Equal(2, RunBuilt("verify", Path.Combine(_folder, "missing.txt")).Exit);
    }

    /// <summary>
    /// The account is created before the game, and the game is started before it is finished. The
    /// caller owns the returned store and must dispose it.
    /// </summary>
    private async Task<(IGameStore Store, StoredGame Game)> StoreWithAGameAsync()
    {
        var store = SqliteGameStore.Open(Path.Combine(_folder, "game.db"));
        Assert.True(await store.CreateAccountAsync(new StoredAccount("u1", "Mallory", "mallory", "hash", T0)));
        var played = VerifiedGameTests.Play(GameMode.Classic, 5);
        var game = new StoredGame("g1", "u1", GameMode.Classic, 5, T0);
        await store.StartGameAsync(game, 8);
        var finished = game with { FinishedAt = T0, Score = played.Score, Record = GameRecordText.Write(played.Record!), Lines = played.LinesCleared, GameSeconds = 61.5 };
        Assert.True(await store.FinishGameAsync(finished, T0));
        // The profile gets the same score as the game, so the assertions have a single number to
        // compare with.
        await store.SaveProfileAsync("u1", PlayerProfile.Empty with { ClassicScore = played.Score }, T0);
        return (store, finished);
    }

    /// <summary>
    /// "tester" is the operator name that the log lines and stored actions must carry.
    /// </summary>
    private static async Task<(int Exit, string Output, string Error)> RunAsync(IGameStore store, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = await OperatorCommands.RunAsync(args, output, error, store, "tester", new ManualClock { Now = T0.AddDays(1) });
        return (exit, output.ToString(), error.ToString());
    }

    [Fact]
    public async Task Operators_list_show_ban_unban_and_reset_players_and_every_change_is_logged_with_who_ran_it()
    {
        var (store, game) = await StoreWithAGameAsync();
        // Closes the store when the test method ends, before Dispose deletes the folder holding
        // its file.
        await using var _ = store;
        int score = game.Score;

        Assert.Equal((0, $"ID\tNAME\tCLASSIC\tSURVIVAL\tTIMEATTACK\tDIAMONDS\tBANNED\nu1\tMallory\t{score}\t0\t0\t0\t\n", ""), await RunAsync(store, "players", "list"));
        // The player is found although the case differs from the stored name; the later ban
        // commands show that an id works too.
        var (_, shown, _) = await RunAsync(store, "players", "show", "MALLORY");
        Assert.Contains($"verified bests Classic {score}, Survival 0, TimeAttack 0", shown);
        Assert.Contains($"game g1 Classic seed 5 started 2026-06-01 09:00:00Z finished 2026-06-01 09:00:00Z score {score}", shown);

        var (exit, banned, _) = await RunAsync(store, "players", "ban", "Mallory");
        Assert.Equal((0, "2026-06-02 09:00:00Z tester: ban Mallory (u1)\n"), (exit, banned));
        // A ban takes the player off the board, and the unban below brings back the same score, so
        // the score was kept meanwhile.
        Assert.Empty(await store.TopAsync(Board.Classic, 10));
        Assert.Contains("banned already", (await RunAsync(store, "players", "ban", "u1")).Output);
        await RunAsync(store, "players", "unban", "Mallory");
        Assert.Equal(score, (await store.TopAsync(Board.Classic, 10))[0].Score);
        await RunAsync(store, "players", "reset-scores", "Mallory", "Classic");
        Assert.Empty(await store.TopAsync(Board.Classic, 10));

        // Newest first. Four changes were asked for but three are logged: the second ban found the
        // player banned already and left no entry.
        Assert.Equal(["reset-scores Classic", "unban", "ban"], (await store.OperatorActionsAsync(10)).Select(a => a.Action));
        Assert.All(await store.OperatorActionsAsync(10), a => Assert.Equal(("tester", "u1"), (a.Operator, a.Target)));

        var (_, gameText, _) = await RunAsync(store, "games", "show", "g1");
        Assert.Contains("player Mallory (u1)", gameText);
        Assert.EndsWith(game.Record!, gameText);
        // After the reset the game keeps its score in the list and is only marked "(scores
        // reset)"; the empty column is DAILY.
        Assert.Equal($"FINISHED\tMODE\tDAILY\tSCORE\tLINES\tSECONDS\tPLAYED\tID\n2026-06-01 09:00:00Z\tClassic\t\t{score}\t{game.Lines}\t61.5\tonline (scores reset)\tg1\n",
            (await RunAsync(store, "games", "list", "Mallory")).Output);
        Assert.Equal($"verified Classic {score}", GameVerifier.Verify(game.Record, GameCheck.None) is { Verified: true } v ? $"verified {v.Mode} {v.Score}" : "");

        // An unknown player or board exits with 1, while an unknown subcommand exits with 2.
        Assert.Equal((1, "no player named Eve\n"), ((await RunAsync(store, "players", "ban", "Eve")).Exit, (await RunAsync(store, "players", "ban", "Eve")).Error));
        Assert.Equal(1, (await RunAsync(store, "players", "reset-scores", "Mallory", "Tetris")).Exit);
        Assert.Equal(2, (await RunAsync(store, "players", "explode")).Exit);
    }
}

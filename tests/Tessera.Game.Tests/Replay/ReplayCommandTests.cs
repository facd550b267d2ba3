/*
 * Runs the script's record and replay commands against real files in a temporary folder. The main
 * test plays a game by dragging pieces in the board scene, writes its record, then replays that
 * file and compares the scores; the others give the commands a bad file, a bad speed or a game
 * without a record and check the error.
 */
using Tessera.Game.Replay;
using Tessera.Game.Scripting;
using Tessera.Game.Shell;
using Tessera.Rules.Play;

namespace Tessera.Game.Tests.Replay;

/// <summary>The script's "record FILE" and "replay FILE [SPEED]": a game played in the board scene, written out and watched to its end.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// folder, which Dispose deletes with its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tessera-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(GameModes.Classic, 1)]
    [InlineData(GameModes.TimeAttack, 4)]
    public void A_game_played_in_the_board_scene_replays_to_its_own_score(string mode, int speed)
    {
        var g = new ModeGame(mode);
        var game = g.Session.Game!;
        for (int drop = 0; drop < 12 && !game.OfferOpen; drop++)
        {
            // One index covers three slots of 100 cells: 137 means slot 2, cell 37. Judge asks the
            // rules without playing the move, so the search leaves the game as it was, and the
            // drag then makes the move through the scene.
            var move = Enumerable.Range(0, 300).Select(i => new Move(1 + i / 100, i % 100)).First(m => game.Judge(m) == Refusal.None);
            g.Run($"drag {move.Slot} {move.Anchor}", "step 0.7");
        }
        Assert.True(game.Score > 0);
        var file = Path.Combine(_dir, "game.txt");
        Assert.Equal([$"record written: {game.Record!.Entries.Count} entries"], g.Run($"record {file}"));
        // Taken before the replay, so the last check can tell whether the replay changed the
        // player's game.
        int score = game.Score;

        Assert.Equal([$"replay ended: score {score}"], g.Run($"replay {file} {speed}"));
        Assert.Equal(score.ToString(), g.Text("CurrentScore"));
        Assert.Equal(speed, ReplayBoard.Of(g.Rt)!.Speed);
        // The player's game is still the session's, untouched by the replay.
        Assert.Same(game, g.Session.Game);
        Assert.Equal(score, game.Score);
    }

    /// <summary>
    /// A null text means that no file is written. The "illegal" record parses, but it puts a piece
    /// at the same anchor twice; the "speed" record goes with the unsupported speed 3.
    /// </summary>
    [Theory]
    [InlineData("missing.txt", null, "cannot read the record")]
    [InlineData("words.txt", "hello\n", "is not a game record: line 1")]
    [InlineData("illegal.txt", "tessera-game 1\nmode Classic\nseed 1\ndiamonds 0\nstart 0\nm 0.5 1 99\nm 0.6 1 99\n", "cannot be played: entry")]
    [InlineData("speed.txt", "tessera-game 1\nmode Classic\nseed 1\ndiamonds 0\nstart 0\n", "SPEED is 1, 2 or 4")]
    public void A_file_that_is_no_playable_record_is_a_clear_error_and_opens_nothing(string name, string? text, string message)
    {
        var g = new ModeGame(GameModes.Classic);
        var file = Path.Combine(_dir, name);
        if (text != null) File.WriteAllText(file, text);
        var e = Assert.Throws<ScriptError>(() => g.Run($"replay {file} {(name == "speed.txt" ? "3" : "1")}"));
        Assert.Contains(message, e.Message);
        // The failed command must leave the player in the scene they were in.
        Assert.Equal(SceneNames.Gameplay, g.Rt.CurrentScene);
    }

    [Fact]
    public void Record_needs_a_game_with_a_record()
    {
        var g = new ModeGame(GameModes.Tutorial);
        Assert.Contains("no game with a record", Assert.Throws<ScriptError>(() => g.Run($"record {Path.Combine(_dir, "r.txt")}")).Message);
    }
}

using Tessera.Game.Modes;
using Tessera.Game.Scripting;
using Tessera.Game.Session.Saving;
using Tessera.Game.Shell;
using Tessera.Game.Tests.Modes;
using Tessera.Platform;
using Tessera.Platform.Headless;
using Tessera.Rules.Play;
using Tessera.Rules.Records;
using RulesGame = Tessera.Rules.Play.Game;

namespace Tessera.Game.Tests.Session;

/// <summary>The saved game of a closed window is the record of the game so far, and the continued game is that game.</summary>
public class SavedRecordTests
{
    private readonly MemorySavedGameStore _store = new();

    private static Move FirstLegal(RulesGame game)
    {
        for (int slot = 1; slot <= 3; slot++)
            for (int a = 0; a < 100; a++)
                if (game.Judge(new Move(slot, a)) == Refusal.None) return new Move(slot, a);
        throw new InvalidOperationException("nothing fits");
    }

    /// <summary>Drops of the dealt pieces only: no set-up, so the game is exactly its record.</summary>
    private static void Play(ModeGame g, int drops)
    {
        for (int i = 0; i < drops; i++)
        {
            var move = FirstLegal(g.Session.Game!);
            g.Run($"drag {move.Slot} {move.Anchor}");
            g.Step(0.3);
        }
    }

    private (ModeGame Game, ListLog Log) Continue(IPreferenceStorage prefs)
    {
        var log = new ListLog();
        // Another seed: what the continued game deals comes from its record, not from this launch.
        var host = new HeadlessHost(prefs, seed: 991, log: log, savedGames: _store);
        TesseraGame.Install(host.Runtime);
        var script = new ScriptRunner(host, new StringWriter());
        script.RunUntilSceneStarted();
        script.Execute("click BtnContinue");
        script.Execute("step 0.3");
        return (ModeGame.Attach(host), log);
    }

    private SavedGame Saved(string mode) => SavedGameShelf.Parse(_store.Text!, out _).Of(GameMode.ById(mode)!)!;

    [Theory]
    [InlineData(GameModes.Classic)]
    [InlineData(GameModes.Survival)]
    [InlineData(GameModes.TimeAttack)]
    public void A_closed_game_is_saved_as_its_record_and_goes_on_dealing_as_it_would_have(string mode)
    {
        var g = new ModeGame(mode, savedGames: _store);
        // Survival's first bomb goes off at the 14th drop: twelve stay clear of the offer.
        Play(g, 8);
        g.Run("close-window");
        var saved = Saved(mode);
        Assert.NotNull(saved.Record);
        var reference = RulesGame.Replay(GameRecordText.Parse(saved.Record!)).Game;
        Assert.Equal(saved.Score, reference.Score);

        var (continued, _) = Continue(g.Host.Storage);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(reference.Score, continued.Session.Score);
            for (int slot = 1; slot <= 3; slot++) Assert.Equal(reference.Slot(slot)?.Name, continued.Session.Game!.Slot(slot)?.Name);
            var move = FirstLegal(reference);
            continued.Run($"drag {move.Slot} {move.Anchor}");
            continued.Step(0.3);
            Assert.True(reference.Play(move).Accepted);
        }
        // The continued game keeps one record from its first move on.
        var whole = RulesGame.Replay(continued.Session.Game!.Record!);
        Assert.True(whole.Succeeded, whole.Error);
        Assert.Equal(continued.Session.Score, whole.Game.Score);
    }

    [Fact]
    public void A_save_whose_record_does_not_replay_goes_on_from_its_saved_position_with_a_warning()
    {
        var g = new ModeGame(GameModes.Classic, savedGames: _store);
        Play(g, 5);
        var board = g.Run("board");
        int score = g.Session.Score;
        g.Run("close-window");
        // A record that stops early: its replay ends on another score than the save shows.
        var record = Saved(GameModes.Classic).Record!;
        var cut = string.Join("\n", record.Split('\n').Take(4)) + "\n";
        _store.Text = _store.Text!.Replace(System.Text.Json.JsonEncodedText.Encode(record).ToString(), System.Text.Json.JsonEncodedText.Encode(cut).ToString());
        Assert.NotEqual(record, Saved(GameModes.Classic).Record);

        var (continued, log) = Continue(g.Host.Storage);
        Assert.Equal(score, continued.Session.Score);
        Assert.Equal(board, continued.Run("board"));
        Assert.Contains(log.Lines, l => l.StartsWith("warning:") && l.Contains("record"));
    }
}

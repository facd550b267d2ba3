using Tessera.Game.History;
using Tessera.Platform;
using Tessera.Rules.Modes;
using Tessera.Rules.Play;
using RulesGame = Tessera.Rules.Play.Game;

namespace Tessera.Game.Tests.History;

public class HistoryRecorderTests
{
    // Seeded games of each mode played to their end, one revive on the way: the lines counted again from the
    // record are the lines each drop reported while it was played.
    [Theory]
    [InlineData(GameMode.Classic, 11UL)]
    [InlineData(GameMode.Survival, 12UL)]
    [InlineData(GameMode.TimeAttack, 13UL)]
    public void Lines_are_counted_again_from_the_record(GameMode mode, ulong seed)
    {
        var game = new RulesGame(mode, seed);
        int lines = 0, revives = 0;
        double time = 0;
        while (!game.IsOver)
        {
            time += 0.5;
            if (game.Rules.ClockFull > 0 && game.CheckClock(time).Refusal == Refusal.None) continue;
            if (game.OfferOpen)
            {
                game.Revive(revives++ == 0 ? ReviveChoice.Video : ReviveChoice.Decline, time);
                continue;
            }
            var move = FirstFit(game);
            if (move is { } m) lines += game.Play(m, time).Lines;
        }
        Assert.True(lines > 0);
        Assert.Equal(lines, HistoryRecorder.LinesCleared(game.Record));
    }

    private static Move? FirstFit(RulesGame game)
    {
        for (int slot = 1; slot <= 3; slot++)
            for (int cell = 0; cell < 100; cell++)
                if (game.Judge(new Move(slot, cell)) == Refusal.None) return new Move(slot, cell);
        return null;
    }

    // A game lost and declined on the board is kept with its mode, score, game time and day.
    [Theory]
    [InlineData("Classic", null)]
    [InlineData("Survival", "2026-12-24")]
    public void A_game_that_ends_on_the_board_joins_the_history(string mode, string? daily)
    {
        var g = new ModeGame(mode, random: new TopRandom());
        g.Session.DailyDate = daily;
        g.DropI1(0);
        g.Step(2);
        g.Lose();
        g.Step(0.3);
        int score = g.Session.Score;
        g.Click("BtnSkipRevive");
        g.Step(0.5);
        Assert.Equal("GameOver", g.Rt.CurrentScene);

        var line = Assert.Single(((MemoryGameHistoryStore)g.Host.History).Lines);
        var kept = HistoryLine.Read(line, out _)!;
        Assert.Equal((mode, score, daily), (kept.Mode.ToString(), kept.Score, kept.DailyDate?.ToString("yyyy-MM-dd")));
        Assert.True(kept.Seconds >= 2, $"game time {kept.Seconds}");
    }

    // Lines are counted as the drops clear them, set-ups on the board included (the record alone would not
    // know them): a row, then a row and a column crossed, then the clock runs out.
    [Fact]
    public void A_time_attack_game_keeps_the_lines_its_drops_cleared()
    {
        var g = new ModeGame("TimeAttack");
        g.Run("fill 30-38", "tray I1 I1 I1", "drag 1 39");
        g.Step(0.3);
        g.Run("fill 50-58", "fill 9,19,29,39,49,69,79,89,99", "tray I1 I1 I1", "drag 1 59");
        g.Step(0.3);
        Assert.Equal(3, LineTally.Of(g.Rt).LinesOf(g.Session.Game!));
        g.Step(32);
        g.Click("BtnSkipRevive");
        g.Step(0.5);

        var kept = HistoryLine.Read(Assert.Single(((MemoryGameHistoryStore)g.Host.History).Lines), out _)!;
        Assert.Equal((GameMode.TimeAttack, 3), (kept.Mode, kept.Lines));
        Assert.InRange(kept.Seconds, 30, 40);
    }

    // The tutorial is played on a board too, but it is no game of the history.
    [Fact]
    public void The_tutorial_adds_nothing()
    {
        var tutorial = TutorialGame.FromMenu();
        tutorial.PlayGuidedDrops();
        tutorial.RunUntilScene("MainMenu");
        Assert.Empty(((MemoryGameHistoryStore)tutorial.Host.History).Lines);
    }
}

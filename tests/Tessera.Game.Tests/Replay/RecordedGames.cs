using Tessera.Rules.Modes;
using Tessera.Rules.Play;
using Tessera.Rules.Records;
using RulesGame = Tessera.Rules.Play.Game;

namespace Tessera.Game.Tests.Replay;

/// <summary>
/// Whole games played on the rules as a steady player would: the clock checked every 0.1 s, a drop every
/// half second at the first place a tray piece fits, a revive with diamonds while they last, then a video,
/// then the end (from <c>maxDrops</c> drops on, the first offer ends the game). Their records are what the server would hand out.
/// </summary>
public static class RecordedGames
{
    public static RulesGame Play(GameMode mode, ulong seed, int diamonds = 0, int maxDrops = 400)
    {
        var game = new RulesGame(mode, seed, diamonds);
        int drops = 0;
        for (int step = 1; !game.IsOver && step < 100_000; step++)
        {
            double t = step * 0.1;
            if (game.Rules.ClockFull > 0) game.CheckClock(t);
            if (game.IsOver) break;
            if (game.OfferOpen)
            {
                var choice = drops >= maxDrops ? ReviveChoice.Decline
                    : game.JudgeRevive(ReviveChoice.Diamonds) == Refusal.None ? ReviveChoice.Diamonds
                    : game.JudgeRevive(ReviveChoice.Video) == Refusal.None ? ReviveChoice.Video
                    : ReviveChoice.Decline;
                game.Revive(choice, t);
                continue;
            }
            if (step % 5 != 0) continue;
            if (FirstFit(game) is { } move)
            {
                game.Play(move, t);
                drops++;
            }
            else if (game.Tap(t)) { }
        }
        return game;
    }

    public static string Text(RulesGame game) => GameRecordText.Write(game.Record!);

    private static Move? FirstFit(RulesGame game)
    {
        for (int slot = 1; slot <= 3; slot++)
            for (int cell = 0; cell < 100; cell++)
                if (game.Judge(new Move(slot, cell)) == Refusal.None) return new Move(slot, cell);
        return null;
    }
}

using Tessera.Rules.Deal;
using Tessera.Rules.Modes;
using Tessera.Rules.Play;

namespace Tessera.Bench;

using Game = Tessera.Rules.Play.Game;

/// <summary>Whole games of random legal drops on the rules, as the benchmarks of game verification submit them.</summary>
internal static class PlayedGames
{
    /// <summary>
    /// A game of at least <paramref name="minMoves"/> drops when it can pay for them: every offer before that is
    /// revived with diamonds, the first one after it declined. Time Attack checks its clock every 1/60 s.
    /// </summary>
    public static Game Play(GameMode mode, ulong seed, int minMoves = 0, int diamonds = 0)
    {
        var game = new Game(mode, seed, diamonds);
        var choose = new SplitMix64(seed ^ 0x5EED);
        var legal = new List<Move>(300);
        double time = 0;
        int moves = 0;
        while (!game.IsOver)
        {
            time += 0.2 + choose.Range(0, 30) / 100.0;
            if (game.Rules.ClockFull > 0)
                for (double t = game.Time + 1 / 60.0; t <= time && !game.IsOver; t += 1 / 60.0) game.CheckClock(t);
            if (game.IsOver) break;
            if (game.OfferOpen)
            {
                game.Tap(time);
                game.Revive(moves < minMoves && game.Diamonds >= game.Price ? ReviveChoice.Diamonds : ReviveChoice.Decline, time);
                continue;
            }
            legal.Clear();
            for (int s = 1; s <= 3; s++)
                for (int a = 0; a < 100; a++)
                    if (game.Judge(new Move(s, a)) == Refusal.None) legal.Add(new Move(s, a));
            if (legal.Count == 0)
            {
                game.Tap(time);
                continue;
            }
            // A long game keeps to the rows a revive empties, so that the board above stays open.
            game.Play(moves < minMoves ? legal.MaxBy(m => m.Anchor) : legal[choose.Range(0, legal.Count)], time);
            moves++;
        }
        return game;
    }
}

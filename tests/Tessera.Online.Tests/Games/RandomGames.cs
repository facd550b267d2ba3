using Tessera.Rules.Deal;
using Tessera.Rules.Modes;
using Tessera.Rules.Play;

namespace Tessera.Online.Tests.Games;

/// <summary>Whole games of random legal moves on the rules, as a player would leave them: ended, with their record.</summary>
internal static class RandomGames
{
    /// <summary>
    /// A game from its seed: random legal drops at random intervals, the clock checked every 1/60 s in
    /// Time Attack, revives paid with diamonds when they can be (or a video), else declined.
    /// </summary>
    public static Game Play(GameMode mode, ulong seed, int diamonds = 10, int maxMoves = 5_000)
    {
        var game = new Game(mode, seed, diamonds);
        var choose = new SplitMix64(seed * 0x9E3779B97F4A7C15UL + 1);
        var legal = new List<Move>(300);
        double time = 0;
        for (int i = 0; i < maxMoves && !game.IsOver; i++)
        {
            time += 0.05 + choose.Range(0, 40) / 100.0;
            if (game.Rules.ClockFull > 0)
                for (double t = game.Time + 1 / 60.0; t <= time && !game.IsOver; t += 1 / 60.0) game.CheckClock(t);
            if (game.IsOver) break;
            if (game.OfferOpen)
            {
                var choice = game.Diamonds >= game.Price ? ReviveChoice.Diamonds
                    : !game.VideoReviveUsed && choose.Range(0, 2) == 0 ? ReviveChoice.Video
                    : choose.Range(0, 2) == 0 ? ReviveChoice.Decline : ReviveChoice.Expire;
                game.Tap(time);
                game.Revive(choice, time);
                continue;
            }
            legal.Clear();
            for (int s = 1; s <= 3; s++)
                for (int a = 0; a < 100; a++)
                    if (game.Judge(new Move(s, a)) == Refusal.None) legal.Add(new Move(s, a));
            if (legal.Count > 0) game.Play(legal[choose.Range(0, legal.Count)], time);
            else game.Tap(time);
        }
        return game;
    }
}

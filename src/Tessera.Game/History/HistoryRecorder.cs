using Tessera.Game.Session;
using Tessera.Platform;
using Tessera.Rules.Play;
using Tessera.Rules.Protocol;
using Tessera.Rules.Records;
using RulesGame = Tessera.Rules.Play.Game;

namespace Tessera.Game.History;

/// <summary>Adds every scored game that ends to the player's history, as a game-end step of the session.</summary>
public static class HistoryRecorder
{
    public static void Install(Runtime rt, GameSession session)
    {
        rt.SceneLoaded += _ => LineTally.Watcher.AddTo(rt, session);
        session.GameEndSteps.Add((r, game) => GameHistory.Of(r).Add(r, Describe(session, r, game, DateTime.UtcNow)));
    }

    /// <summary>What the history keeps of a game that has just ended.</summary>
    public static FinishedGame Describe(GameSession session, Runtime rt, RulesGame game, DateTime endedUtc)
    {
        double start = game.Record?.StartTime ?? 0;
        double seconds = Math.Max(0, Math.Max(session.GameTime(rt), game.Time) - start);
        DateOnly? daily = BoardNames.TryDate(session.DailyDate, out var day) ? day : null;
        return new FinishedGame(game.Mode, game.Score, LineTally.Of(rt).LinesOf(game), seconds, endedUtc, daily);
    }

    /// <summary>
    /// The lines of a record's first <paramref name="entries"/> entries (all of them by default), played again
    /// on a game of its own and added up drop by drop. A record the rules stop taking counts up to there.
    /// </summary>
    public static int LinesCleared(GameRecord? record, int entries = int.MaxValue)
    {
        if (record == null || record.RulesVersion != RulesGame.RulesVersion) return 0;
        var game = new RulesGame(record.Mode, record.Seed, record.StartDiamonds, record.StartTime, record: false);
        int lines = 0;
        foreach (var e in record.Entries.Take(entries))
        {
            Refusal refusal = e.Kind switch
            {
                EntryKind.Move => Count(game.Play(e.Move, e.Time), ref lines),
                EntryKind.Tick => game.CheckClock(e.Time).Refusal,
                EntryKind.Tap => game.Tap(e.Time) ? Refusal.None : Refusal.GameEnded,
                _ => game.Revive(e.Choice, e.Time).Refusal,
            };
            if (refusal != Refusal.None) break;
        }
        return lines;
    }

    private static Refusal Count(TurnResult turn, ref int lines)
    {
        if (turn.Accepted) lines += turn.Lines;
        return turn.Refusal;
    }
}

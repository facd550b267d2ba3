using Tessera.Rules.Board;
using Tessera.Rules.Modes;
using Tessera.Rules.Play;

namespace Tessera.Rules.Records;

/// <summary>
/// Plays a record's entries on a new game. Besides what the game itself refuses, a replay refuses a record
/// whose clock was held back: a drop or a choice that comes when a tick was overdue (the game checks its
/// clock at every fixed step, so a real tick is never later than <see cref="MaxTickDelay"/>).
/// </summary>
internal static class Replayer
{
    /// <summary>The longest a due tick may wait: one capped frame of the desktop's loop plus a fixed step.</summary>
    public const double MaxTickDelay = 0.12;

    public static ReplayResult Run(GameRecord record, BoardState? board = null)
    {
        var game = new Game(record.Mode, record.Seed, record.StartDiamonds, record.StartTime, board: board);
        if (record.RulesVersion != Game.RulesVersion)
            return new ReplayResult(game, $"the record was made under rules version {record.RulesVersion}, these are version {Game.RulesVersion}", 0);
        var entries = record.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var refusal = Overdue(game, e.Time);
            if (refusal == null)
            {
                refusal = e.Kind switch
                {
                    EntryKind.Move => Why(game.Play(e.Move, e.Time).Refusal),
                    EntryKind.Tick => Why(game.CheckClock(e.Time).Refusal),
                    EntryKind.Tap => game.Tap(e.Time) ? null : "the tap changed nothing",
                    _ => Why(game.Revive(e.Choice, e.Time).Refusal),
                };
            }
            if (refusal != null) return new ReplayResult(game, $"entry {i + 1} ({Describe(e)}): {refusal}", i + 1);
        }
        return new ReplayResult(game, null, 0);
    }

    private static string? Why(Refusal refusal) => refusal == Refusal.None ? null : RefusalText.Describe(refusal);

    private static string? Overdue(Game game, double time)
    {
        if (game.Rules.ClockFull == 0 || game.IsOver || game.FitsNowhereCount > 2) return null;
        return time - game.ClockDueAt > MaxTickDelay ? "a clock tick is missing before it" : null;
    }

    private static string Describe(RecordEntry e) => e.Kind switch
    {
        EntryKind.Move => $"drop of slot {e.Move.Slot} on cell {e.Move.Anchor}",
        EntryKind.Tick => "clock tick",
        EntryKind.Tap => "tap",
        _ => "revive choice " + e.Choice,
    };
}

using Tessera.Rules.Board;
using Tessera.Rules.Play;
using Tessera.Rules.Records;
using RulesGame = Tessera.Rules.Play.Game;

namespace Tessera.Game.Replay;

/// <summary>What one entry of a record did when the playback reached it.</summary>
public readonly record struct PlayedEntry(RecordEntry Entry, TurnResult Turn, ClockResult Clock, ReviveResult Revive);

/// <summary>
/// A record played again on the rules, entry by entry as the playback's own game time reaches each one. It
/// plays a game of its own on a board of its own, so nothing of the player's game is read or changed. The
/// record is checked whole before the first entry is shown: a record the rules refuse is never half played.
/// </summary>
public sealed class ReplayPlayback
{
    private readonly GameRecord _record;
    private int _next;

    private ReplayPlayback(GameRecord record, BoardState board, int finalScore)
    {
        _record = record;
        Game = new RulesGame(record.Mode, record.Seed, record.StartDiamonds, record.StartTime, record: false, board: board);
        At = record.StartTime;
        FinalScore = finalScore;
    }

    /// <summary>A playback of the record on <paramref name="board"/>, or the reason the rules refuse it.</summary>
    public static ReplayPlayback? Open(GameRecord record, BoardState board, out string? error)
    {
        var check = RulesGame.Replay(record);
        if (!check.Succeeded)
        {
            error = check.Error;
            return null;
        }
        error = null;
        board.Reset();
        return new ReplayPlayback(record, board, check.Game.Score);
    }

    public RulesGame Game { get; }

    public GameRecord Record => _record;

    /// <summary>The score the whole record reaches: where the playback ends.</summary>
    public int FinalScore { get; }

    /// <summary>The game time the playback has reached.</summary>
    public double At { get; private set; }

    /// <summary>The game time of the record's last entry.</summary>
    public double EndsAt => _record.Entries.Count == 0 ? _record.StartTime : _record.Entries[^1].Time;

    public int EntriesPlayed => _next;

    public bool Finished => _next >= _record.Entries.Count;

    /// <summary>Game time goes on by <paramref name="seconds"/>; every entry it reaches is played and handed to <paramref name="shown"/>.</summary>
    public void Advance(double seconds, Action<PlayedEntry> shown)
    {
        At += Math.Max(0, seconds);
        var entries = _record.Entries;
        while (_next < entries.Count && entries[_next].Time <= At) shown(Play(entries[_next++]));
        if (Finished) At = Math.Max(At, EndsAt);
    }

    /// <summary>Plays every entry left at once (a script that wants the end).</summary>
    public void RunToEnd(Action<PlayedEntry> shown) => Advance(Math.Max(0, EndsAt - At), shown);

    private PlayedEntry Play(RecordEntry e) => e.Kind switch
    {
        EntryKind.Move => new PlayedEntry(e, Game.Play(e.Move, e.Time), default, default),
        EntryKind.Tick => new PlayedEntry(e, default, Game.CheckClock(e.Time), default),
        EntryKind.Tap => Tapped(e),
        _ => new PlayedEntry(e, default, default, Game.Revive(e.Choice, e.Time)),
    };

    private PlayedEntry Tapped(RecordEntry e)
    {
        Game.Tap(e.Time);
        return new PlayedEntry(e, default, default, default);
    }
}

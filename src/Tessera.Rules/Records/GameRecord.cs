using Tessera.Rules.Modes;
using Tessera.Rules.Play;

namespace Tessera.Rules.Records;

/// <summary>
/// A game as what went into it: the rules version, the mode, the seed, the diamonds it started with, the game
/// time it started at, and every move, clock tick, revive choice and waking tap the game took, with its game time. Clock
/// checks that did not tick change nothing and are not kept. <see cref="Game.Replay"/> plays it again.
/// </summary>
public sealed class GameRecord
{
    /// <summary>
    /// Room a game played on a host starts with (32 KB): a long game's moves and clock ticks, so that the record
    /// does not grow, copying itself, in the middle of a player's turn.
    /// </summary>
    public const int PlayedGameCapacity = 1024;

    private readonly List<RecordEntry> _entries;

    public GameRecord(GameMode mode, ulong seed, int startDiamonds = 0, double startTime = 0, int rulesVersion = Game.RulesVersion, int capacity = 256)
    {
        Mode = mode;
        Seed = seed;
        StartDiamonds = startDiamonds;
        StartTime = startTime;
        RulesVersion = rulesVersion;
        _entries = new List<RecordEntry>(capacity);
    }

    public int RulesVersion { get; }
    public GameMode Mode { get; }
    public ulong Seed { get; }
    public int StartDiamonds { get; }
    public double StartTime { get; }
    public IReadOnlyList<RecordEntry> Entries => _entries;

    public void AddMove(double time, Move move) => _entries.Add(new RecordEntry(EntryKind.Move, time, move));
    public void AddTick(double time) => _entries.Add(new RecordEntry(EntryKind.Tick, time));
    public void AddTap(double time) => _entries.Add(new RecordEntry(EntryKind.Tap, time));
    public void AddRevive(double time, ReviveChoice choice) => _entries.Add(new RecordEntry(EntryKind.Revive, time, Choice: choice));

    public override string ToString() => GameRecordText.Write(this);
}

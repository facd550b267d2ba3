using Tessera.Rules.Play;

namespace Tessera.Rules.Records;

public enum EntryKind : byte
{
    Move,
    Tick,
    Revive,
    /// <summary>A tap that was no drop: it wakes a clock held while nothing fitted.</summary>
    Tap,
}

/// <summary>One call a game took, with the game time it came at.</summary>
public readonly record struct RecordEntry(EntryKind Kind, double Time, Move Move = default, ReviveChoice Choice = default);

/*
 * Looks up a stored record's number for a protocol field; GameProtocol passes these methods, bound
 * to one record, to a reply layout's WriteNumbers.
 */
using Tessera.Online.Storage;
using Tessera.Rules.Protocol;

namespace Tessera.Online.Protocol;

/// <summary>The stored profile and counters by the protocol's field names, for writing them into a reply.</summary>
internal static class StoredValues
{
    /// <summary>
    /// HasRated goes out as 1 or 0, and WriteProfile reads any nonzero number back as true. A field
    /// without an arm throws, so a new one needs its arm here.
    /// </summary>
    public static int Value(this PlayerProfile p, ProfileField field) => field switch
    {
        ProfileField.Diamonds => p.Diamonds,
        ProfileField.SurvivalScore => p.SurvivalScore,
        ProfileField.ClassicScore => p.ClassicScore,
        ProfileField.TimeAttackScore => p.TimeAttackScore,
        ProfileField.Rated => p.HasRated ? 1 : 0,
        _ => throw new ArgumentOutOfRangeException(nameof(field)),
    };

    /// <summary>
    /// Serves both the Counters and the Levels layouts. Every arm is an int, so a claimed count
    /// swapped with a level would still compile.
    /// </summary>
    public static int Value(this AchievementCounters c, CounterField field) => field switch
    {
        CounterField.FriendClaimed => c.FriendClaimed,
        CounterField.FriendLevel => c.FriendLevel,
        CounterField.SurvivalClaimed => c.SurvivalClaimed,
        CounterField.SurvivalLevel => c.SurvivalLevel,
        CounterField.ClassicClaimed => c.ClassicClaimed,
        CounterField.ClassicLevel => c.ClassicLevel,
        CounterField.TimeAttackClaimed => c.TimeAttackClaimed,
        CounterField.TimeAttackLevel => c.TimeAttackLevel,
        _ => throw new ArgumentOutOfRangeException(nameof(field)),
    };
}

using Tessera.Rules.Modes;

namespace Tessera.Online.Storage;

/// <summary>
/// A game the server knows: started (a seed issued to a player, no score yet) or finished (verified: its
/// score, its change to the player's diamonds and its record). An offline game is known only once finished.
/// A game that does not count (its scores were reset) no longer bounds what a profile write may claim.
/// A daily game (Day set) is played on Classic rules with that day's seed and stands on that day's board only.
/// Lines and game time are the replay's, kept for the player's history.
/// </summary>
public sealed record StoredGame(
    string GameId, string UserId, GameMode Mode, ulong Seed, DateTimeOffset StartedAt,
    DateTimeOffset? FinishedAt = null, int Score = 0, int DiamondsChange = 0, bool Offline = false, string? Record = null, bool Counts = true,
    DateOnly? Day = null, int Lines = 0, double GameSeconds = 0)
{
    public bool Finished => FinishedAt != null;

    /// <summary>Game time kept to the millisecond, as the stores hold it.</summary>
    public long GameMilliseconds => (long)Math.Round(Math.Clamp(GameSeconds, 0, int.MaxValue) * 1000);
}

/// <summary>A player's best verified score in each mode, from the games that count.</summary>
public sealed record VerifiedBests(int Classic, int Survival, int TimeAttack)
{
    public static readonly VerifiedBests None = new(0, 0, 0);

    public int On(GameMode mode) => mode switch
    {
        GameMode.Survival => Survival,
        GameMode.TimeAttack => TimeAttack,
        _ => Classic,
    };
}

/// <summary>One player as an operator sees them.</summary>
public sealed record PlayerSummary(string UserId, string Name, int Classic, int Survival, int TimeAttack, int Diamonds, bool Banned, DateTimeOffset CreatedAt);

using Tessera.Rules.Modes;

namespace Tessera.Online.Storage;

/// <summary>
/// A game the server knows: started (a seed issued to a player, no score yet) or finished (verified: its
/// score, its change to the player's diamonds and its record). An offline game is known only once finished.
/// A game that does not count (its scores were reset) no longer bounds what a profile write may claim.
/// </summary>
public sealed record StoredGame(
    string GameId, string UserId, GameMode Mode, ulong Seed, DateTimeOffset StartedAt,
    DateTimeOffset? FinishedAt = null, int Score = 0, int DiamondsChange = 0, bool Offline = false, string? Record = null, bool Counts = true)
{
    public bool Finished => FinishedAt != null;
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

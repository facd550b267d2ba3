using Tessera.Rules.Modes;

namespace Tessera.Online.Games;

/// <summary>
/// What a record must agree with besides the rules: the seed and mode the server issued (null for a game
/// played offline, which brings its own), the longest game time the wall clock allows (Time Attack, whose
/// clock is the score's limit), and the diamonds the player's ledger holds (null: the record's own count).
/// </summary>
public sealed record GameCheck(ulong? Seed = null, GameMode? Mode = null, double? MaxGameSeconds = null, int? DiamondBalance = null)
{
    public static readonly GameCheck None = new();
}

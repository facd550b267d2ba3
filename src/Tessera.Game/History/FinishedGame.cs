using Tessera.Rules.Modes;

namespace Tessera.Game.History;

/// <summary>
/// One finished scored game as the player's history keeps it: its mode, final score, lines cleared, game time
/// in seconds, when it ended (UTC), and the day of the daily challenge it was (null for any other game).
/// </summary>
public sealed record FinishedGame(GameMode Mode, int Score, int Lines, double Seconds, DateTime EndedUtc, DateOnly? DailyDate = null)
{
    public bool IsDaily => DailyDate != null;
}

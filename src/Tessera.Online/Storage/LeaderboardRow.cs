namespace Tessera.Online.Storage;

/// <summary>One player's line on a board; Rank 1 is the top, equal scores share a rank.</summary>
public sealed record LeaderboardRow(string UserId, string Name, int Score, int Rank);

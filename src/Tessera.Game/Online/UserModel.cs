namespace Tessera.Game.Online;

/// <summary>One leaderboard row as the server sent it: the player's id (for the picture), score, name and rank.</summary>
public sealed record UserModel(string UserId, int Score, string UserName, int Rank);

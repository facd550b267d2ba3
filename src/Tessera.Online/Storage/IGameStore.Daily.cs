namespace Tessera.Online.Storage;

/// <summary>
/// The daily challenge's boards, the reads around a player, and the records behind a board's rows. Rules:
/// - A daily game (a <see cref="StoredGame"/> with a Day) stands on its own day's board once finished: the
///   board keeps the player's best of that day (an equal later score does not move the row), and the
///   player's streak moves in the same transaction. Daily games do not count for the Classic board.
/// - A day's board orders and ranks as the other boards do; a banned player has no row on any day.
/// - "Around" answers up to <c>each</c> rows just above the player, the player's row, and up to <c>each</c> just
///   below, in board order with true ranks; empty when the player has no row. The ranks cost O(log n) reads,
///   whatever the player's depth.
/// - A record read answers the player's best verified game of the board that still counts (the earliest of
///   equal scores), null when there is none or the player is banned.
/// </summary>
public partial interface IGameStore
{
    /// <summary>The secret stored under a name: the one kept, or (the first time) the candidate, kept from now on.</summary>
    ValueTask<byte[]> KeepSecretAsync(string name, byte[] candidate, CancellationToken ct = default);

    ValueTask<IReadOnlyList<LeaderboardRow>> DailyTopAsync(DateOnly day, int count, CancellationToken ct = default);

    ValueTask<LeaderboardRow?> DailyStandingAsync(DateOnly day, string userId, CancellationToken ct = default);

    ValueTask<IReadOnlyList<LeaderboardRow>> AroundAsync(Board board, string userId, int each, CancellationToken ct = default);

    ValueTask<IReadOnlyList<LeaderboardRow>> DailyAroundAsync(DateOnly day, string userId, int each, CancellationToken ct = default);

    ValueTask<DailyStreak> DailyStreakAsync(string userId, CancellationToken ct = default);

    ValueTask<string?> BestRecordAsync(string userId, Board board, CancellationToken ct = default);

    ValueTask<string?> DailyBestRecordAsync(string userId, DateOnly day, CancellationToken ct = default);

    /// <summary>Forgets the days' boards before the given day, a batch at a time; how many rows went.</summary>
    ValueTask<long> PurgeDailyBoardsAsync(DateOnly before, CancellationToken ct = default);
}

using Tessera.Rules.Modes;

namespace Tessera.Online.Storage;

/// <summary>
/// Games the server issued and verified, the diamond ledger, and the operators' bans. Rules:
/// - A started game is finished once: <see cref="FinishGameAsync"/> of a game already finished (or of an offline
///   game whose mode and seed the player has submitted before) writes nothing and says so.
/// - Finishing a game and adding its diamonds to the ledger are one transaction.
/// - A ledger entry with a once-key is kept once per player (a reward claim, the rating reward, a game).
/// - A banned player's best scores are 0, so they are on no board; lifting the ban sets them to the player's
///   best verified games again.
/// </summary>
public partial interface IGameStore
{
    /// <summary>Keeps a started game; the player's oldest unfinished games beyond maxOpen are forgotten.</summary>
    ValueTask StartGameAsync(StoredGame game, int maxOpen, CancellationToken ct = default);

    ValueTask<StoredGame?> FindGameAsync(string gameId, CancellationToken ct = default);

    /// <summary>
    /// Finishes a started game (or adds an offline one) with its score, record and diamonds, and adds the
    /// diamonds to the ledger; false when it was finished before.
    /// </summary>
    ValueTask<bool> FinishGameAsync(StoredGame game, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>
    /// Whether any player has finished a game of this mode and seed outside the daily challenge. A game played
    /// offline brings its own seed, so a seed someone has already been credited with (a record anyone can
    /// download from the boards) is not credited again.
    /// </summary>
    ValueTask<bool> SeedPlayedAsync(GameMode mode, ulong seed, CancellationToken ct = default);

    /// <summary>Forgets unfinished games started before the given time; how many.</summary>
    ValueTask<int> PurgeOpenGamesAsync(DateTimeOffset startedBefore, CancellationToken ct = default);

    ValueTask<VerifiedBests> VerifiedBestsAsync(string userId, CancellationToken ct = default);

    /// <summary>The player's latest games, newest first.</summary>
    ValueTask<IReadOnlyList<StoredGame>> GamesOfAsync(string userId, int count, CancellationToken ct = default);

    /// <summary>The sum of the player's ledger.</summary>
    ValueTask<long> DiamondBalanceAsync(string userId, CancellationToken ct = default);

    /// <summary>Adds to the ledger; with a once-key, false (and nothing written) when the player has that entry already.</summary>
    ValueTask<bool> AddDiamondsAsync(string userId, string reason, int amount, string? onceKey, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>The sum of the player's ledger entries of one reason since a time.</summary>
    ValueTask<long> DiamondsSinceAsync(string userId, string reason, DateTimeOffset since, CancellationToken ct = default);

    // ---------------------------------------------------------------- moderation

    ValueTask<IReadOnlyList<PlayerSummary>> ListPlayersAsync(int count, CancellationToken ct = default);

    ValueTask<PlayerSummary?> FindPlayerAsync(string userId, CancellationToken ct = default);

    ValueTask<bool> IsBannedAsync(string userId, CancellationToken ct = default);

    /// <summary>Bans or lifts the ban (see the rules above); false when nothing changed.</summary>
    ValueTask<bool> SetBannedAsync(string userId, bool banned, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Sets the player's best score on one board (or all, for null) to 0; the games behind it no longer count.</summary>
    ValueTask ResetScoresAsync(string userId, Board? board, CancellationToken ct = default);

    /// <summary>Keeps a line of the operators' log: who did what to whom, and when.</summary>
    ValueTask LogOperatorActionAsync(string operatorName, string action, string target, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>The operators' log, newest first.</summary>
    ValueTask<IReadOnlyList<(DateTimeOffset At, string Operator, string Action, string Target)>> OperatorActionsAsync(int count, CancellationToken ct = default);
}

namespace Tessera.Online.Storage;

/// <summary>
/// Everything the server keeps, behind one small interface so that the embedded SQLite file and a shared
/// database server are interchangeable. Rules every store keeps:
/// - Opening a store creates its schema or migrates it to the current version (a version table), and refuses
///   a database written by a newer version.
/// - Each write is one short transaction: when the call returns, the change is committed and survives a
///   crash of the process.
/// - Rising values only rise: a profile write keeps the larger of the stored and the given best score of each
///   board and the has-rated flag once set; a counters write keeps the larger level of each track. Diamonds and
///   claimed counts are taken as given (the client has merged them).
/// - A board lists the players whose score on it is above 0, highest first; equal scores share a rank
///   (1 + the number of players with a higher score) and the earlier score comes first.
/// - Values are passed as parameters, never spliced into query text.
/// Every method may be called from many threads at once.
/// </summary>
public partial interface IGameStore : IAsyncDisposable
{
    // ---------------------------------------------------------------- accounts

    /// <summary>Adds the account and its empty player profile; false (and nothing written) when the name key or id is taken.</summary>
    ValueTask<bool> CreateAccountAsync(StoredAccount account, CancellationToken ct = default);

    ValueTask<StoredAccount?> FindAccountByNameAsync(string nameKey, CancellationToken ct = default);

    ValueTask<StoredAccount?> FindAccountAsync(string userId, CancellationToken ct = default);

    /// <summary>Keeps a session token's hash for the account, used now.</summary>
    ValueTask AddTokenAsync(string tokenHash, string userId, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>
    /// The account a token hash belongs to, or null when unknown or unused for longer than idleLimit (an
    /// expired token is removed). A live token's last use moves to now, at most an hour out of date.
    /// </summary>
    ValueTask<string?> UseTokenAsync(string tokenHash, DateTimeOffset now, TimeSpan idleLimit, CancellationToken ct = default);

    /// <summary>Forgets a token hash; nothing happens for an unknown one.</summary>
    ValueTask RemoveTokenAsync(string tokenHash, CancellationToken ct = default);

    /// <summary>Makes the two accounts friends of each other; nothing changes when they already are.</summary>
    ValueTask AddFriendsAsync(string userId, string otherUserId, CancellationToken ct = default);

    /// <summary>The account's friends, ordered by name.</summary>
    ValueTask<IReadOnlyList<AccountName>> FriendsAsync(string userId, CancellationToken ct = default);

    /// <summary>
    /// Keeps an invite code's hash as the account's, created now. An account keeps at most
    /// <see cref="StoreLimits.InvitesPerPlayer"/> codes: a new one beyond that replaces its oldest.
    /// </summary>
    ValueTask AddInviteAsync(string codeHash, string userId, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>The account whose invite code this is, or null when unknown or older than maxAge.</summary>
    ValueTask<string?> FindInviteAsync(string codeHash, DateTimeOffset now, TimeSpan maxAge, CancellationToken ct = default);

    /// <summary>
    /// Forgets the tokens last used before the first time and the invite codes made before the second, a batch at
    /// a time so that other writes go on meanwhile; answers how many rows went.
    /// </summary>
    ValueTask<long> PurgeExpiredAsync(DateTimeOffset tokensUsedBefore, DateTimeOffset invitesMadeBefore, CancellationToken ct = default);

    // ---------------------------------------------------------------- game profile

    /// <summary>The stored profile, or null for an id without a player.</summary>
    ValueTask<PlayerProfile?> GetProfileAsync(string userId, CancellationToken ct = default);

    /// <summary>Diamonds as given; each best score and the rated flag only rise (see the rules above).</summary>
    ValueTask SaveProfileAsync(string userId, PlayerProfile profile, DateTimeOffset now, CancellationToken ct = default);

    ValueTask<AchievementCounters?> GetCountersAsync(string userId, CancellationToken ct = default);

    /// <summary>Claimed counts as given; each level only rises.</summary>
    ValueTask SaveCountersAsync(string userId, AchievementCounters counters, CancellationToken ct = default);

    /// <summary>Notes that the player logged in now.</summary>
    ValueTask RecordLoginAsync(string userId, DateTimeOffset now, CancellationToken ct = default);

    // ---------------------------------------------------------------- boards

    /// <summary>The first rows of a board, in board order.</summary>
    ValueTask<IReadOnlyList<LeaderboardRow>> TopAsync(Board board, int count, CancellationToken ct = default);

    /// <summary>The player's own row with its true rank, or null when the player has no score on the board.</summary>
    ValueTask<LeaderboardRow?> StandingAsync(Board board, string userId, CancellationToken ct = default);
}

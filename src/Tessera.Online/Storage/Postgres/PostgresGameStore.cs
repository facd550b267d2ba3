using Npgsql;
using Tessera.Online.Storage.Sqlite;

namespace Tessera.Online.Storage.Postgres;

/// <summary>
/// The shared store: one PostgreSQL database that any number of stateless servers use at once. Every write
/// is a single statement (its own transaction, committed when the call returns); every statement is
/// idempotent, so a call that meets a dropped connection (a database restart, a failover) is tried again on a
/// fresh one a few times before it fails. A board's top reads the first rows of the board's B-tree in board
/// order; a player's rank adds up counts of players per score and per band of scores that a trigger keeps in
/// the same transaction as every score change, so it is exact and costs the same at any depth.
/// </summary>
public sealed partial class PostgresGameStore : IGameStore, IStoreHealthSource
{
    private static readonly TimeSpan ProbeEvery = TimeSpan.FromSeconds(2);
    private readonly NpgsqlDataSource _source;
    private readonly StoreRetry _retry;
    private readonly WriteHealth _health;
    private long _lastProbe;
    private int _probing;

    private PostgresGameStore(NpgsqlDataSource source, string described, Action<string>? log)
    {
        _source = source;
        _health = new WriteHealth(described, log);
        _retry = new StoreRetry(source.Clear, _health);
    }

    /// <summary>
    /// What the last call found; while it found a fault, a harmless write is tried in the background now and then,
    /// so that health comes back by itself when no player writes meanwhile.
    /// </summary>
    public StoreHealth CheckHealth()
    {
        var (writable, problem) = _health.Current;
        if (!writable) _ = ProbeAsync();
        return new StoreHealth(writable, problem, null);
    }

    private async Task ProbeAsync()
    {
        long now = Environment.TickCount64;
        if (now - Interlocked.Read(ref _lastProbe) < ProbeEvery.TotalMilliseconds || Interlocked.Exchange(ref _probing, 1) == 1) return;
        try
        {
            Interlocked.Exchange(ref _lastProbe, now);
            await using var command = _source.CreateCommand("UPDATE schema_version SET version = version");
            command.CommandTimeout = 5;
            await command.ExecuteNonQueryAsync();
            _health.Worked();
        }
        catch (NpgsqlException e)
        {
            _health.Failed(e.Message);
        }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException or TimeoutException)
        {
            // Closing, or no connection to be had: the next look tries again.
        }
        finally
        {
            Volatile.Write(ref _probing, 0);
        }
    }

    /// <summary>Whether a database setting names a PostgreSQL server rather than a SQLite file.</summary>
    public static bool IsConnectionString(string database) => PostgresConnection.Names(database);

    /// <summary>Connects (a URI or key=value connection string) and brings the schema to the current version.</summary>
    public static PostgresGameStore Open(string database, Action<string>? log = null)
    {
        var connection = PostgresConnection.Normalize(database);
        var source = new NpgsqlDataSourceBuilder(connection).Build();
        try
        {
            PostgresSchema.Migrate(source);
        }
        catch (NpgsqlException e)
        {
            source.Dispose();
            // The message names the host and the failure, never the password.
            throw new InvalidOperationException($"cannot open the PostgreSQL database {PostgresConnection.Describe(database)}: {e.Message}", e);
        }
        catch
        {
            source.Dispose();
            throw;
        }
        return new PostgresGameStore(source, PostgresConnection.Describe(database), log);
    }

    // ---------------------------------------------------------------- accounts

    public ValueTask<bool> CreateAccountAsync(StoredAccount a, CancellationToken ct = default) => new(_retry.RunAsync(async attempt =>
    {
        // One statement: the account and its player row are written together or not at all.
        bool created = await Run(
            """
            WITH added AS (
                INSERT INTO accounts (user_id, name, name_key, password_hash, created_at) VALUES ($1, $2, $3, $4, $5)
                ON CONFLICT DO NOTHING RETURNING user_id, name)
            INSERT INTO players (user_id, name) SELECT user_id, name FROM added
            ON CONFLICT (user_id) DO UPDATE SET name = excluded.name
            RETURNING 1
            """, [a.UserId, a.Name, a.NameKey, a.PasswordHash, a.CreatedAt.ToUniversalTime()], c => c.ExecuteScalarAsync(ct)) is not null;
        if (created || attempt == 0) return created;
        // A try after a lost reply: the first may have committed, and then the stored account is this one.
        return await FindAccountAsync(a.UserId, ct) is { } stored && stored.NameKey == a.NameKey && stored.PasswordHash == a.PasswordHash;
    }, ct, write: true));

    public ValueTask<StoredAccount?> FindAccountByNameAsync(string nameKey, CancellationToken ct = default) =>
        ReadAccount("SELECT user_id, name, name_key, password_hash, created_at FROM accounts WHERE name_key = $1", nameKey, ct);

    public ValueTask<StoredAccount?> FindAccountAsync(string userId, CancellationToken ct = default) =>
        ReadAccount("SELECT user_id, name, name_key, password_hash, created_at FROM accounts WHERE user_id = $1", userId, ct);

    private ValueTask<StoredAccount?> ReadAccount(string sql, string value, CancellationToken ct) => Query(sql, ct, r => r.Read()
        ? new StoredAccount(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetFieldValue<DateTimeOffset>(4))
        : null, value);

    public ValueTask AddTokenAsync(string tokenHash, string userId, DateTimeOffset now, CancellationToken ct = default) => Execute(
        "INSERT INTO tokens (token_hash, user_id, last_used) VALUES ($1, $2, $3) ON CONFLICT (token_hash) DO UPDATE SET last_used = excluded.last_used",
        ct, tokenHash, userId, now.ToUniversalTime());

    private static readonly TimeSpan TouchEvery = TimeSpan.FromHours(1);

    public async ValueTask<string?> UseTokenAsync(string tokenHash, DateTimeOffset now, TimeSpan idleLimit, CancellationToken ct = default)
    {
        var found = await Query("SELECT user_id, last_used FROM tokens WHERE token_hash = $1", ct,
            r => r.Read() ? (r.GetString(0), r.GetFieldValue<DateTimeOffset>(1)) : ((string, DateTimeOffset)?)null, tokenHash);
        if (found is not var (userId, lastUsed)) return null;
        var idle = now - lastUsed;
        if (idle > idleLimit)
        {
            await RemoveTokenAsync(tokenHash, ct);
            return null;
        }
        // Refreshed coarsely, so that a busy player's every request is not also a write.
        if (idle >= TouchEvery)
            await Execute("UPDATE tokens SET last_used = $1 WHERE token_hash = $2 AND last_used < $1", ct, now.ToUniversalTime(), tokenHash);
        return userId;
    }

    public ValueTask RemoveTokenAsync(string tokenHash, CancellationToken ct = default) =>
        Execute("DELETE FROM tokens WHERE token_hash = $1", ct, tokenHash);

    public ValueTask AddFriendsAsync(string userId, string otherUserId, CancellationToken ct = default) => Execute(
        "INSERT INTO friends (user_id, friend_id) VALUES ($1, $2), ($2, $1) ON CONFLICT DO NOTHING", ct, userId, otherUserId);

    public ValueTask<IReadOnlyList<AccountName>> FriendsAsync(string userId, CancellationToken ct = default) => Query<IReadOnlyList<AccountName>>(
        "SELECT a.user_id, a.name FROM friends f JOIN accounts a ON a.user_id = f.friend_id WHERE f.user_id = $1 ORDER BY a.name, a.user_id",
        ct, r =>
        {
            var list = new List<AccountName>();
            while (r.Read()) list.Add(new AccountName(r.GetString(0), r.GetString(1)));
            return list;
        }, userId);

    // One statement: the new code, and the account's oldest codes beyond the cap gone (seen before the insert,
    // hence one fewer kept; nothing goes when a retried insert finds its code already there).
    public ValueTask AddInviteAsync(string codeHash, string userId, DateTimeOffset now, CancellationToken ct = default) => Execute(
        """
        WITH added AS (
            INSERT INTO invites (code_hash, user_id, created_at) VALUES ($1, $2, $3) ON CONFLICT (code_hash) DO NOTHING RETURNING 1)
        DELETE FROM invites WHERE EXISTS (SELECT 1 FROM added) AND code_hash IN
            (SELECT code_hash FROM invites WHERE user_id = $2 ORDER BY created_at DESC, code_hash OFFSET $4)
        """,
        ct, codeHash, userId, now.ToUniversalTime(), StoreLimits.InvitesPerPlayer - 1);

    public async ValueTask<long> PurgeExpiredAsync(DateTimeOffset tokensUsedBefore, DateTimeOffset invitesMadeBefore, CancellationToken ct = default)
    {
        long removed = 0;
        foreach (var (table, key, column, before) in new[]
                 {
                     ("tokens", "token_hash", "last_used", tokensUsedBefore), ("invites", "code_hash", "created_at", invitesMadeBefore),
                 })
        {
            var sql = $"DELETE FROM {table} WHERE {key} IN (SELECT {key} FROM {table} WHERE {column} < $1 LIMIT $2)";
            while (!ct.IsCancellationRequested)
            {
                int n = await _retry.RunAsync(_ => Run(sql, [before.ToUniversalTime(), StoreLimits.PurgeBatch], c => c.ExecuteNonQueryAsync(ct)), ct, write: true);
                removed += n;
                if (n < StoreLimits.PurgeBatch) break;
            }
        }
        return removed;
    }

    public ValueTask<string?> FindInviteAsync(string codeHash, DateTimeOffset now, TimeSpan maxAge, CancellationToken ct = default) => Query(
        "SELECT user_id, created_at FROM invites WHERE code_hash = $1", ct,
        r => r.Read() && now - r.GetFieldValue<DateTimeOffset>(1) <= maxAge ? r.GetString(0) : null, codeHash);

    // ---------------------------------------------------------------- game profile

    public ValueTask<PlayerProfile?> GetProfileAsync(string userId, CancellationToken ct = default) => Query(
        "SELECT diamonds, survival_score, classic_score, time_score, has_rated FROM players WHERE user_id = $1", ct,
        r => r.Read() ? new PlayerProfile(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetBoolean(4)) : null, userId);

    // Every right-hand side of the update reads the old row, so each "_at" moves only when its score rises.
    public ValueTask SaveProfileAsync(string userId, PlayerProfile p, DateTimeOffset now, CancellationToken ct = default) => Execute(
        """
        INSERT INTO players AS p (user_id, diamonds, has_rated, classic_score, classic_at, survival_score, survival_at, time_score, time_at)
        VALUES ($1, $2, $3, $4, CASE WHEN $4 > 0 THEN $7 END, $5, CASE WHEN $5 > 0 THEN $7 END, $6, CASE WHEN $6 > 0 THEN $7 END)
        ON CONFLICT (user_id) DO UPDATE SET
            diamonds = excluded.diamonds, has_rated = p.has_rated OR excluded.has_rated,
            classic_at = CASE WHEN excluded.classic_score > p.classic_score THEN $7 ELSE p.classic_at END,
            classic_score = GREATEST(p.classic_score, excluded.classic_score),
            survival_at = CASE WHEN excluded.survival_score > p.survival_score THEN $7 ELSE p.survival_at END,
            survival_score = GREATEST(p.survival_score, excluded.survival_score),
            time_at = CASE WHEN excluded.time_score > p.time_score THEN $7 ELSE p.time_at END,
            time_score = GREATEST(p.time_score, excluded.time_score)
        """,
        ct, userId, p.Diamonds, p.HasRated, p.ClassicScore, p.SurvivalScore, p.TimeAttackScore, now.ToUniversalTime());

    public ValueTask<AchievementCounters?> GetCountersAsync(string userId, CancellationToken ct = default) => Query(
        """
        SELECT friend_claimed, friend_level, survival_claimed, survival_level, classic_claimed, classic_level, time_claimed, time_level
        FROM players WHERE user_id = $1
        """, ct, r => r.Read()
            ? new AchievementCounters(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6), r.GetInt32(7))
            : null, userId);

    public ValueTask SaveCountersAsync(string userId, AchievementCounters c, CancellationToken ct = default) => Execute(
        """
        INSERT INTO players AS p (user_id, friend_claimed, friend_level, survival_claimed, survival_level, classic_claimed, classic_level, time_claimed, time_level)
        VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9)
        ON CONFLICT (user_id) DO UPDATE SET
            friend_claimed = excluded.friend_claimed, friend_level = GREATEST(p.friend_level, excluded.friend_level),
            survival_claimed = excluded.survival_claimed, survival_level = GREATEST(p.survival_level, excluded.survival_level),
            classic_claimed = excluded.classic_claimed, classic_level = GREATEST(p.classic_level, excluded.classic_level),
            time_claimed = excluded.time_claimed, time_level = GREATEST(p.time_level, excluded.time_level)
        """,
        ct, userId, c.FriendClaimed, c.FriendLevel, c.SurvivalClaimed, c.SurvivalLevel, c.ClassicClaimed, c.ClassicLevel, c.TimeAttackClaimed, c.TimeAttackLevel);

    public ValueTask RecordLoginAsync(string userId, DateTimeOffset now, CancellationToken ct = default) => Execute(
        "INSERT INTO players (user_id, last_login) VALUES ($1, $2) ON CONFLICT (user_id) DO UPDATE SET last_login = excluded.last_login",
        ct, userId, now.ToUniversalTime());

    // ---------------------------------------------------------------- boards

    public ValueTask<IReadOnlyList<LeaderboardRow>> TopAsync(Board board, int count, CancellationToken ct = default)
    {
        var b = BoardColumns.Of(board);
        return Query<IReadOnlyList<LeaderboardRow>>(
            $"SELECT user_id, name, {b.Score} FROM players WHERE {b.Score} > 0 ORDER BY {b.Score} DESC, {b.At}, user_id LIMIT $1",
            ct, BoardOrder.Rank, Math.Max(0, count));
    }

    public async ValueTask<LeaderboardRow?> StandingAsync(Board board, string userId, CancellationToken ct = default)
    {
        var b = BoardColumns.Of(board);
        var own = await Query($"SELECT name, {b.Score}, {HigherScores(b, "p." + b.Score)} FROM players p WHERE user_id = $1 AND {b.Score} > 0", ct,
            r => r.Read() ? (r.GetString(0), r.GetInt32(1), r.GetInt64(2)) : ((string, int, long)?)null, userId);
        if (own is not var (name, score, above)) return null;
        return new LeaderboardRow(userId, name, score, (int)Math.Min(int.MaxValue, above + 1));
    }

    /// <summary>
    /// The number of players above a score on a board, from the counts the writes keep: the bands of 2^21 scores
    /// above the score's, the bands of 2^10 above it within its band of 2^21, the scores above it within its band
    /// of 2^10. Each part is a short range of the counts' primary key, so the cost does not grow with the rank.
    /// </summary>
    private static string HigherScores(BoardColumns b, string score) =>
        $"""
        ((SELECT coalesce(sum(players), 0) FROM rank_counts WHERE board = {b.Code} AND level = 2 AND key > ({score} >> 21))
         + (SELECT coalesce(sum(players), 0) FROM rank_counts WHERE board = {b.Code} AND level = 1 AND key > ({score} >> 10)
              AND key < ((({score} >> 21) + 1)::bigint << 11))
         + (SELECT coalesce(sum(players), 0) FROM rank_counts WHERE board = {b.Code} AND level = 0 AND key > {score}
              AND key < ((({score} >> 10) + 1)::bigint << 10)))::bigint
        """;

    /// <summary>The statements behind a board's top 50 and the rank of a given score, for showing their plans.</summary>
    public static (string Top, string Rank) BoardQueries(Board board, int score)
    {
        var b = BoardColumns.Of(board);
        return ($"SELECT user_id, name, {b.Score} FROM players WHERE {b.Score} > 0 ORDER BY {b.Score} DESC, {b.At}, user_id LIMIT 50",
            "SELECT " + HigherScores(b, score.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    // ---------------------------------------------------------------- bulk load (benchmarks and imports)

    /// <summary>Adds many players at once through COPY (accounts that exist are not expected), then refreshes the planner's statistics.</summary>
    public async Task ImportAsync(IEnumerable<(StoredAccount Account, PlayerProfile Profile)> players, DateTimeOffset now, CancellationToken ct = default)
    {
        var at = now.ToUniversalTime();
        await using var connection = await _source.OpenConnectionAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        var list = players as IReadOnlyCollection<(StoredAccount, PlayerProfile)> ?? players.ToList();
        // Counted once at the end rather than row by row through the trigger.
        await ExecuteOn(connection, "ALTER TABLE players DISABLE TRIGGER players_ranks", ct);
        await CopyAsync(connection, "COPY accounts (user_id, name, name_key, password_hash, created_at) FROM STDIN (FORMAT BINARY)",
            list.Select(e => new object[] { e.Item1.UserId, e.Item1.Name, e.Item1.NameKey, e.Item1.PasswordHash, e.Item1.CreatedAt.ToUniversalTime() }), ct);
        await CopyAsync(connection,
            "COPY players (user_id, name, diamonds, has_rated, classic_score, classic_at, survival_score, survival_at, time_score, time_at) FROM STDIN (FORMAT BINARY)",
            list.Select(e => new object[]
            {
                e.Item1.UserId, e.Item1.Name, e.Item2.Diamonds, e.Item2.HasRated,
                e.Item2.ClassicScore, at, e.Item2.SurvivalScore, at, e.Item2.TimeAttackScore, at,
            }), ct);
        await ExecuteOn(connection, "ALTER TABLE players ENABLE TRIGGER players_ranks", ct);
        await ExecuteOn(connection, "DELETE FROM rank_counts", ct);
        await ExecuteOn(connection, PostgresSchema.CountRanks, ct);
        await tx.CommitAsync(ct);
        // Fresh statistics and visibility map: the rank count is then an index-only scan at once.
        await using var vacuum = new NpgsqlCommand("VACUUM ANALYZE accounts, players, rank_counts", connection);
        vacuum.CommandTimeout = 0;
        await vacuum.ExecuteNonQueryAsync(ct);
    }

    private static async Task ExecuteOn(NpgsqlConnection connection, string sql, CancellationToken ct)
    {
        await using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 0 };
        await command.ExecuteNonQueryAsync(ct);
    }

    private static async Task CopyAsync(NpgsqlConnection connection, string copy, IEnumerable<object[]> rows, CancellationToken ct)
    {
        await using var importer = await connection.BeginBinaryImportAsync(copy, ct);
        foreach (var row in rows) await importer.WriteRowAsync(ct, row);
        await importer.CompleteAsync(ct);
    }

    // ---------------------------------------------------------------- statements

    private ValueTask Execute(string sql, CancellationToken ct, params object[] values) =>
        new(_retry.RunAsync(_ => Run(sql, values, c => c.ExecuteNonQueryAsync(ct)), ct, write: true));

    private ValueTask<T> Query<T>(string sql, CancellationToken ct, Func<NpgsqlDataReader, T> read, params object[] values) =>
        new(_retry.RunAsync(_ => Run(sql, values, async c =>
        {
            await using var reader = await c.ExecuteReaderAsync(ct);
            return read(reader);
        }), ct));

    private async Task<T> Run<T>(string sql, object[] values, Func<NpgsqlCommand, Task<T>> work)
    {
        await using var command = Command(sql, values);
        return await work(command);
    }

    /// <summary>A command on a pooled connection, with positional parameters ($1, $2, …) holding the values.</summary>
    private NpgsqlCommand Command(string sql, object[] values)
    {
        var command = _source.CreateCommand(sql);
        foreach (var v in values) command.Parameters.Add(new NpgsqlParameter { Value = v });
        return command;
    }

    public async ValueTask DisposeAsync()
    {
        await _source.DisposeAsync();
    }
}

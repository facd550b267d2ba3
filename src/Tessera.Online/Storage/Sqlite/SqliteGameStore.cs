using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Tessera.Online.Storage.Sqlite;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. Writes go through one connection, one at a time, each in
/// its own BEGIN IMMEDIATE transaction; reads run in parallel on a pool of reader connections. Beside each
/// board's score index it keeps the number of players per score and per band of scores, so a player's rank
/// is two short sums rather than a count over the board.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    private readonly string _connectionString;
    private readonly SqliteSession _writer;
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private readonly ConcurrentBag<SqliteSession> _readers = new();
    private bool _disposed;

    private SqliteGameStore(string connectionString)
    {
        _connectionString = connectionString;
        _writer = new SqliteSession(connectionString);
        SqliteSchema.Migrate(_writer);
    }

    public string Path { get; private init; } = "";

    /// <summary>Opens (creating when absent) the database file and brings its schema to the current version.</summary>
    public static SqliteGameStore Open(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (System.IO.Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
        var cs = new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        return new SqliteGameStore(cs) { Path = full };
    }

    // ---------------------------------------------------------------- accounts

    public ValueTask<bool> CreateAccountAsync(StoredAccount a, CancellationToken ct = default) => Write(s =>
    {
        int added = s.Execute(
            "INSERT INTO accounts (user_id, name, name_key, password_hash, created_at) VALUES ($id, $name, $key, $hash, $at) ON CONFLICT DO NOTHING",
            ("$id", a.UserId), ("$name", a.Name), ("$key", a.NameKey), ("$hash", a.PasswordHash), ("$at", a.CreatedAt.ToUnixTimeMilliseconds()));
        if (added == 0) return false;
        s.Execute("INSERT INTO players (user_id, name) VALUES ($id, $name) ON CONFLICT (user_id) DO UPDATE SET name = excluded.name",
            ("$id", a.UserId), ("$name", a.Name));
        return true;
    });

    public ValueTask<StoredAccount?> FindAccountByNameAsync(string nameKey, CancellationToken ct = default) =>
        Read(s => ReadAccount(s, "SELECT user_id, name, name_key, password_hash, created_at FROM accounts WHERE name_key = $v", nameKey));

    public ValueTask<StoredAccount?> FindAccountAsync(string userId, CancellationToken ct = default) =>
        Read(s => ReadAccount(s, "SELECT user_id, name, name_key, password_hash, created_at FROM accounts WHERE user_id = $v", userId));

    private static StoredAccount? ReadAccount(SqliteSession s, string sql, string value)
    {
        using var r = s.Query(sql, ("$v", value));
        if (!r.Read()) return null;
        return new StoredAccount(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(4)));
    }

    public ValueTask AddTokenAsync(string tokenHash, string userId, DateTimeOffset now, CancellationToken ct = default) => WriteVoid(s =>
        s.Execute("INSERT INTO tokens (token_hash, user_id, last_used) VALUES ($h, $id, $at) ON CONFLICT (token_hash) DO UPDATE SET last_used = excluded.last_used",
            ("$h", tokenHash), ("$id", userId), ("$at", now.ToUnixTimeMilliseconds())));

    private static readonly TimeSpan TouchEvery = TimeSpan.FromHours(1);

    public async ValueTask<string?> UseTokenAsync(string tokenHash, DateTimeOffset now, TimeSpan idleLimit, CancellationToken ct = default)
    {
        var found = await Read(s =>
        {
            using var r = s.Query("SELECT user_id, last_used FROM tokens WHERE token_hash = $h", ("$h", tokenHash));
            return r.Read() ? (r.GetString(0), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1))) : ((string, DateTimeOffset)?)null;
        });
        if (found is not var (userId, lastUsed)) return null;
        var idle = now - lastUsed;
        if (idle > idleLimit)
        {
            await RemoveTokenAsync(tokenHash, ct);
            return null;
        }
        // Refreshed coarsely, so that a busy player's every request is not also a write.
        if (idle >= TouchEvery)
            await WriteVoid(s => s.Execute("UPDATE tokens SET last_used = $at WHERE token_hash = $h", ("$at", now.ToUnixTimeMilliseconds()), ("$h", tokenHash)));
        return userId;
    }

    public ValueTask RemoveTokenAsync(string tokenHash, CancellationToken ct = default) =>
        WriteVoid(s => s.Execute("DELETE FROM tokens WHERE token_hash = $h", ("$h", tokenHash)));

    public ValueTask AddFriendsAsync(string userId, string otherUserId, CancellationToken ct = default) => WriteVoid(s =>
        s.Execute("INSERT INTO friends (user_id, friend_id) VALUES ($a, $b), ($b, $a) ON CONFLICT DO NOTHING", ("$a", userId), ("$b", otherUserId)));

    public ValueTask<IReadOnlyList<AccountName>> FriendsAsync(string userId, CancellationToken ct = default) => Read<IReadOnlyList<AccountName>>(s =>
    {
        using var r = s.Query(
            "SELECT a.user_id, a.name FROM friends f JOIN accounts a ON a.user_id = f.friend_id WHERE f.user_id = $id ORDER BY a.name, a.user_id",
            ("$id", userId));
        var list = new List<AccountName>();
        while (r.Read()) list.Add(new AccountName(r.GetString(0), r.GetString(1)));
        return list;
    });

    public ValueTask AddInviteAsync(string codeHash, string userId, DateTimeOffset now, CancellationToken ct = default) => WriteVoid(s =>
        s.Execute("INSERT INTO invites (code_hash, user_id, created_at) VALUES ($h, $id, $at) ON CONFLICT (code_hash) DO NOTHING",
            ("$h", codeHash), ("$id", userId), ("$at", now.ToUnixTimeMilliseconds())));

    public ValueTask<string?> FindInviteAsync(string codeHash, DateTimeOffset now, TimeSpan maxAge, CancellationToken ct = default) => Read(s =>
    {
        using var r = s.Query("SELECT user_id, created_at FROM invites WHERE code_hash = $h", ("$h", codeHash));
        if (!r.Read()) return null;
        return now - DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1)) > maxAge ? null : r.GetString(0);
    });

    // ---------------------------------------------------------------- game profile

    public ValueTask<PlayerProfile?> GetProfileAsync(string userId, CancellationToken ct = default) => Read(s =>
    {
        using var r = s.Query("SELECT diamonds, survival_score, classic_score, time_score, has_rated FROM players WHERE user_id = $id", ("$id", userId));
        return r.Read() ? new PlayerProfile(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4) != 0) : null;
    });

    public ValueTask SaveProfileAsync(string userId, PlayerProfile p, DateTimeOffset now, CancellationToken ct = default) => WriteVoid(s =>
    {
        int oldClassic = 0, oldSurvival = 0, oldTime = 0;
        using (var r = s.Query("SELECT classic_score, survival_score, time_score FROM players WHERE user_id = $id", ("$id", userId)))
        {
            if (r.Read()) (oldClassic, oldSurvival, oldTime) = (r.GetInt32(0), r.GetInt32(1), r.GetInt32(2));
        }
        s.Execute(
            """
            INSERT INTO players (user_id) VALUES ($id) ON CONFLICT (user_id) DO NOTHING;
            """, ("$id", userId));
        // Every right-hand side reads the old row, so each "_at" moves only when its score rises.
        s.Execute(
            """
            UPDATE players SET diamonds = $d, has_rated = MAX(has_rated, $r),
                classic_at = CASE WHEN $c > classic_score THEN $now ELSE classic_at END, classic_score = MAX(classic_score, $c),
                survival_at = CASE WHEN $s > survival_score THEN $now ELSE survival_at END, survival_score = MAX(survival_score, $s),
                time_at = CASE WHEN $t > time_score THEN $now ELSE time_at END, time_score = MAX(time_score, $t)
            WHERE user_id = $id
            """,
            ("$d", p.Diamonds), ("$r", p.HasRated ? 1 : 0), ("$c", p.ClassicScore), ("$s", p.SurvivalScore), ("$t", p.TimeAttackScore),
            ("$now", now.ToUnixTimeMilliseconds()), ("$id", userId));
        MoveScore(s, BoardColumns.Classic, oldClassic, p.ClassicScore);
        MoveScore(s, BoardColumns.Survival, oldSurvival, p.SurvivalScore);
        MoveScore(s, BoardColumns.TimeAttack, oldTime, p.TimeAttackScore);
    });

    /// <summary>Keeps the per-score and per-band player counts in step with a score that rose.</summary>
    private static void MoveScore(SqliteSession s, BoardColumns board, int oldScore, int newScore)
    {
        if (newScore <= oldScore) return;
        if (oldScore > 0) Count(s, board.Code, oldScore, -1);
        Count(s, board.Code, newScore, +1);
    }

    private static void Count(SqliteSession s, int board, int score, int delta)
    {
        s.Execute("INSERT INTO score_counts (board, score, players) VALUES ($b, $s, $n) ON CONFLICT (board, score) DO UPDATE SET players = players + $n",
            ("$b", board), ("$s", score), ("$n", delta));
        s.Execute("INSERT INTO score_bands (board, band, players) VALUES ($b, $s, $n) ON CONFLICT (board, band) DO UPDATE SET players = players + $n",
            ("$b", board), ("$s", score >> SqliteSchema.BandShift), ("$n", delta));
        if (delta < 0)
        {
            s.Execute("DELETE FROM score_counts WHERE board = $b AND score = $s AND players <= 0", ("$b", board), ("$s", score));
            s.Execute("DELETE FROM score_bands WHERE board = $b AND band = $s AND players <= 0", ("$b", board), ("$s", score >> SqliteSchema.BandShift));
        }
    }

    public ValueTask<AchievementCounters?> GetCountersAsync(string userId, CancellationToken ct = default) => Read(s =>
    {
        using var r = s.Query(
            """
            SELECT friend_claimed, friend_level, survival_claimed, survival_level, classic_claimed, classic_level, time_claimed, time_level
            FROM players WHERE user_id = $id
            """, ("$id", userId));
        return r.Read()
            ? new AchievementCounters(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6), r.GetInt32(7))
            : null;
    });

    public ValueTask SaveCountersAsync(string userId, AchievementCounters c, CancellationToken ct = default) => WriteVoid(s => s.Execute(
        """
        INSERT INTO players (user_id, friend_claimed, friend_level, survival_claimed, survival_level, classic_claimed, classic_level, time_claimed, time_level)
        VALUES ($id, $fc, $fl, $sc, $sl, $cc, $cl, $tc, $tl)
        ON CONFLICT (user_id) DO UPDATE SET
            friend_claimed = excluded.friend_claimed, friend_level = MAX(friend_level, excluded.friend_level),
            survival_claimed = excluded.survival_claimed, survival_level = MAX(survival_level, excluded.survival_level),
            classic_claimed = excluded.classic_claimed, classic_level = MAX(classic_level, excluded.classic_level),
            time_claimed = excluded.time_claimed, time_level = MAX(time_level, excluded.time_level)
        """,
        ("$id", userId), ("$fc", c.FriendClaimed), ("$fl", c.FriendLevel), ("$sc", c.SurvivalClaimed), ("$sl", c.SurvivalLevel),
        ("$cc", c.ClassicClaimed), ("$cl", c.ClassicLevel), ("$tc", c.TimeAttackClaimed), ("$tl", c.TimeAttackLevel)));

    public ValueTask RecordLoginAsync(string userId, DateTimeOffset now, CancellationToken ct = default) => WriteVoid(s => s.Execute(
        "INSERT INTO players (user_id, last_login) VALUES ($id, $at) ON CONFLICT (user_id) DO UPDATE SET last_login = excluded.last_login",
        ("$id", userId), ("$at", now.ToUnixTimeMilliseconds())));

    // ---------------------------------------------------------------- boards

    public ValueTask<IReadOnlyList<LeaderboardRow>> TopAsync(Board board, int count, CancellationToken ct = default) => Read<IReadOnlyList<LeaderboardRow>>(s =>
    {
        var b = BoardColumns.Of(board);
        using var r = s.Query(
            $"SELECT user_id, name, {b.Score} FROM players WHERE {b.Score} > 0 ORDER BY {b.Score} DESC, {b.At}, user_id LIMIT $n",
            ("$n", Math.Max(0, count)));
        var rows = new List<LeaderboardRow>();
        int rank = 0, previous = int.MinValue;
        while (r.Read())
        {
            int score = r.GetInt32(2);
            if (score != previous) rank = rows.Count + 1;
            previous = score;
            rows.Add(new LeaderboardRow(r.GetString(0), r.GetString(1), score, rank));
        }
        return rows;
    });

    public ValueTask<LeaderboardRow?> StandingAsync(Board board, string userId, CancellationToken ct = default) => Read(s =>
    {
        var b = BoardColumns.Of(board);
        string name;
        int score;
        using (var r = s.Query($"SELECT name, {b.Score} FROM players WHERE user_id = $id", ("$id", userId)))
        {
            if (!r.Read()) return null;
            (name, score) = (r.GetString(0), r.GetInt32(1));
        }
        if (score <= 0) return null;
        int band = score >> SqliteSchema.BandShift;
        long above = s.Scalar(
            """
            SELECT COALESCE((SELECT SUM(players) FROM score_bands WHERE board = $b AND band > $band), 0)
                 + COALESCE((SELECT SUM(players) FROM score_counts WHERE board = $b AND score > $s AND score < $end), 0)
            """,
            ("$b", b.Code), ("$band", band), ("$s", score), ("$end", (long)(band + 1) << SqliteSchema.BandShift));
        return new LeaderboardRow(userId, name, score, (int)Math.Min(int.MaxValue, above + 1));
    });

    // ---------------------------------------------------------------- bulk load (benchmarks and imports)

    /// <summary>Adds many players at once, a few thousand per transaction, then recounts the boards.</summary>
    public void Import(IEnumerable<(StoredAccount Account, PlayerProfile Profile)> players, DateTimeOffset now)
    {
        _writeLock.Wait();
        try
        {
            using var e = players.GetEnumerator();
            bool more = true;
            while (more)
            {
                _writer.InTransaction(() =>
                {
                    for (int i = 0; i < 5000 && (more = e.MoveNext()); i++)
                    {
                        var (a, p) = e.Current;
                        _writer.Execute(
                            "INSERT INTO accounts (user_id, name, name_key, password_hash, created_at) VALUES ($id, $name, $key, $hash, $at) ON CONFLICT DO NOTHING",
                            ("$id", a.UserId), ("$name", a.Name), ("$key", a.NameKey), ("$hash", a.PasswordHash), ("$at", a.CreatedAt.ToUnixTimeMilliseconds()));
                        _writer.Execute(
                            """
                            INSERT INTO players (user_id, name, diamonds, has_rated, classic_score, classic_at, survival_score, survival_at, time_score, time_at)
                            VALUES ($id, $name, $d, $r, $c, $at, $s, $at, $t, $at) ON CONFLICT (user_id) DO NOTHING
                            """,
                            ("$id", a.UserId), ("$name", a.Name), ("$d", p.Diamonds), ("$r", p.HasRated ? 1 : 0), ("$c", p.ClassicScore),
                            ("$at", now.ToUnixTimeMilliseconds()), ("$s", p.SurvivalScore), ("$t", p.TimeAttackScore));
                    }
                    return 0;
                });
            }
            _writer.InTransaction(() =>
            {
                _writer.Execute("DELETE FROM score_counts");
                _writer.Execute("DELETE FROM score_bands");
                foreach (var b in new[] { BoardColumns.Classic, BoardColumns.Survival, BoardColumns.TimeAttack })
                {
                    _writer.Execute($"INSERT INTO score_counts (board, score, players) SELECT {b.Code}, {b.Score}, COUNT(*) FROM players WHERE {b.Score} > 0 GROUP BY {b.Score}");
                    _writer.Execute($"INSERT INTO score_bands (board, band, players) SELECT {b.Code}, score >> {SqliteSchema.BandShift}, SUM(players) FROM score_counts WHERE board = {b.Code} GROUP BY score >> {SqliteSchema.BandShift}");
                }
                return 0;
            });
            _writer.Execute("ANALYZE");
        }
        finally
        {
            _writeLock.Release();
        }
    }

    // ---------------------------------------------------------------- sessions

    private async ValueTask<T> Write<T>(Func<SqliteSession, T> work)
    {
        await _writeLock.WaitAsync().ConfigureAwait(false);
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _writer.InTransaction(() => work(_writer));
        }
        finally
        {
            _writeLock.Release();
        }
    }

    private ValueTask WriteVoid(Action<SqliteSession> work)
    {
        var pending = Write(s => { work(s); return 0; });
        return pending.IsCompletedSuccessfully ? ValueTask.CompletedTask : new ValueTask(pending.AsTask());
    }

    private ValueTask<T> Read<T>(Func<SqliteSession, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_readers.TryTake(out var session)) session = new SqliteSession(_connectionString);
        try
        {
            return ValueTask.FromResult(work(session));
        }
        finally
        {
            _readers.Add(session);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _writeLock.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_disposed) return;
            _disposed = true;
            while (_readers.TryTake(out var r)) r.Dispose();
            // The last connection to close folds the write-ahead log back into the database file.
            _writer.Dispose();
        }
        finally
        {
            _writeLock.Release();
        }
    }
}

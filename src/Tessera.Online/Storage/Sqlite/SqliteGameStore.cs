using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Tessera.Online.Storage.Sqlite;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. Writes go through one connection, one at a time, each in
/// its own BEGIN IMMEDIATE transaction; reads run in parallel on a pool of reader connections. Each board's
/// top is read from its score index; a player's rank comes from counts of players per score kept in memory
/// (counted from that index at opening, moved by each committed write), so it costs the same at any size.
/// One process owns a database file at a time, as that memory would not see another's writes.
/// </summary>
public sealed partial class SqliteGameStore : IGameStore
{
    private readonly string _connectionString;
    private readonly SqliteSession _writer;
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private readonly ConcurrentBag<SqliteSession> _readers = new();
    private readonly SqliteSession _checkpointSession;
    private readonly Timer _checkpointer;
    private int _checkpointing;
    private readonly TopCache _top = new();
    private readonly ReadCache<(string UserId, DateTimeOffset LastUsed)> _tokens = new();
    private readonly ReadCache<BoardScores> _players = new();
    private readonly RankCounts[] _ranks = [new(), new(), new()];
    // What the open write changes in memory, done only once it has committed.
    private readonly List<Action> _afterCommit = new();

    /// <summary>A player's name and best score on each board, as the boards need them.</summary>
    private sealed record BoardScores(string Name, int Classic, int Survival, int TimeAttack)
    {
        public int On(BoardColumns b) => b.Code switch { 0 => Classic, 1 => Survival, _ => TimeAttack };
    }
    private readonly FileStream _ownership;
    private bool _disposed;

    private static readonly TimeSpan CheckpointEvery = TimeSpan.FromMilliseconds(250);

    private SqliteGameStore(string connectionString, FileStream ownership)
    {
        _connectionString = connectionString;
        _ownership = ownership;
        _writer = new SqliteSession(connectionString);
        try
        {
            SqliteSchema.Migrate(_writer);
            // The write-ahead log is folded into the database file from a timer, not by whichever write happens to
            // fill it: a checkpoint flushes the file to disk, which would stall that write and all queued behind it.
            _writer.Execute("PRAGMA wal_autocheckpoint=0");
            CountRanks();
            _checkpointSession = new SqliteSession(connectionString);
        }
        catch
        {
            _writer.Dispose();
            throw;
        }
        _checkpointer = new Timer(_ => Checkpoint(), null, CheckpointEvery, CheckpointEvery);
    }

    private void CountRanks()
    {
        foreach (var b in new[] { BoardColumns.Classic, BoardColumns.Survival, BoardColumns.TimeAttack })
        {
            var counts = _ranks[b.Code];
            counts.Clear();
            using var r = _writer.Query($"SELECT {b.Score}, COUNT(*) FROM players WHERE {b.Score} > 0 GROUP BY {b.Score}");
            while (r.Read()) counts.Add(r.GetInt32(0), r.GetInt64(1));
        }
    }

    private void Checkpoint()
    {
        if (Interlocked.Exchange(ref _checkpointing, 1) == 1) return;
        try
        {
            if (!Volatile.Read(ref _disposed)) _checkpointSession.Execute("PRAGMA wal_checkpoint(PASSIVE)");
        }
        catch (SqliteException)
        {
            // Busy or closing: the next tick tries again.
        }
        finally
        {
            Volatile.Write(ref _checkpointing, 0);
        }
    }

    public string Path { get; private init; } = "";

    /// <summary>Opens (creating when absent) the database file and brings its schema to the current version.</summary>
    public static SqliteGameStore Open(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (System.IO.Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
        var cs = new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        // Ranks, tops and live tokens are kept in memory, so no second process may write the same file meanwhile.
        FileStream ownership;
        try
        {
            ownership = new FileStream(full + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e)
        {
            throw new IOException($"the database {full} is in use by another server or game ({e.Message})", e);
        }
        try
        {
            return new SqliteGameStore(cs, ownership) { Path = full };
        }
        catch
        {
            ownership.Dispose();
            throw;
        }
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
        if (!_tokens.TryGet(tokenHash, out var found))
        {
            var generation = _tokens.Generation;
            var stored = await Read(s =>
            {
                using var r = s.Query("SELECT user_id, last_used FROM tokens WHERE token_hash = $h", ("$h", tokenHash));
                return r.Read() ? (r.GetString(0), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(1))) : ((string, DateTimeOffset)?)null;
            });
            if (stored == null) return null;
            found = stored.Value;
            _tokens.Fill(tokenHash, found, generation);
        }
        var idle = now - found.LastUsed;
        if (idle > idleLimit)
        {
            await RemoveTokenAsync(tokenHash, ct);
            return null;
        }
        // Refreshed coarsely, so that a busy player's every request is not also a write.
        if (idle >= TouchEvery)
        {
            var userId = found.UserId;
            int touched = await Write(s =>
            {
                int n = s.Execute("UPDATE tokens SET last_used = $at WHERE token_hash = $h", ("$at", now.ToUnixTimeMilliseconds()), ("$h", tokenHash));
                if (n > 0) _afterCommit.Add(() => _tokens.Wrote(tokenHash, (userId, now)));
                return n;
            });
            if (touched == 0) return null; // forgotten meanwhile
        }
        return found.UserId;
    }

    public ValueTask RemoveTokenAsync(string tokenHash, CancellationToken ct = default) => WriteVoid(s =>
    {
        s.Execute("DELETE FROM tokens WHERE token_hash = $h", ("$h", tokenHash));
        _afterCommit.Add(() => _tokens.Forget(tokenHash));
    });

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
        string name = "";
        bool exists;
        using (var r = s.Query("SELECT classic_score, survival_score, time_score, name FROM players WHERE user_id = $id", ("$id", userId)))
        {
            exists = r.Read();
            if (exists) (oldClassic, oldSurvival, oldTime, name) = (r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetString(3));
        }
        if (!exists) s.Execute("INSERT INTO players (user_id) VALUES ($id) ON CONFLICT (user_id) DO NOTHING", ("$id", userId));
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
        MoveScore(BoardColumns.Classic, oldClassic, p.ClassicScore);
        MoveScore(BoardColumns.Survival, oldSurvival, p.SurvivalScore);
        MoveScore(BoardColumns.TimeAttack, oldTime, p.TimeAttackScore);
        var scores = new BoardScores(name, Math.Max(oldClassic, p.ClassicScore), Math.Max(oldSurvival, p.SurvivalScore), Math.Max(oldTime, p.TimeAttackScore));
        _afterCommit.Add(() => _players.Wrote(userId, scores));
    });

    /// <summary>Notes a score that rose, for the rank counts and the cached top once the write commits.</summary>
    private void MoveScore(BoardColumns board, int oldScore, int newScore)
    {
        if (newScore <= oldScore) return;
        _afterCommit.Add(() =>
        {
            _ranks[board.Code].Add(oldScore, -1);
            _ranks[board.Code].Add(newScore, +1);
        });
        _top.ScoreRose(board.Code, newScore);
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

    public ValueTask<IReadOnlyList<LeaderboardRow>> TopAsync(Board board, int count, CancellationToken ct = default)
    {
        var b = BoardColumns.Of(board);
        if (_top.Get(b.Code, count, out var version) is { } cached) return ValueTask.FromResult(cached);
        var rows = ReadTop(b, count);
        _top.Put(b.Code, count, version, rows);
        return ValueTask.FromResult(rows);
    }

    private IReadOnlyList<LeaderboardRow> ReadTop(BoardColumns b, int count) => Read<IReadOnlyList<LeaderboardRow>>(s =>
    {
        using var r = s.Query(
            $"SELECT user_id, name, {b.Score} FROM players WHERE {b.Score} > 0 ORDER BY {b.Score} DESC, {b.At}, user_id LIMIT $n",
            ("$n", Math.Max(0, count)));
        return BoardOrder.Rank(r);
    }).Result;

    public ValueTask<LeaderboardRow?> StandingAsync(Board board, string userId, CancellationToken ct = default)
    {
        var b = BoardColumns.Of(board);
        if (!_players.TryGet(userId, out var player))
        {
            var generation = _players.Generation;
            var stored = Read(s =>
            {
                using var r = s.Query("SELECT name, classic_score, survival_score, time_score FROM players WHERE user_id = $id", ("$id", userId));
                return r.Read() ? new BoardScores(r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3)) : null;
            }).Result;
            if (stored == null) return ValueTask.FromResult<LeaderboardRow?>(null);
            _players.Fill(userId, player = stored, generation);
        }
        int score = player.On(b);
        if (score <= 0) return ValueTask.FromResult<LeaderboardRow?>(null);
        long above = _ranks[b.Code].Above(score);
        return ValueTask.FromResult<LeaderboardRow?>(new LeaderboardRow(userId, player.Name, score, (int)Math.Min(int.MaxValue, above + 1)));
    }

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
            CountRanks();
            _players.Clear();
            _writer.Execute("ANALYZE");
            _top.WriteEnded(everything: true);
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
            try
            {
                _afterCommit.Clear();
                var result = _writer.InTransaction(() => work(_writer));
                foreach (var change in _afterCommit) change();
                return result;
            }
            finally
            {
                // Tops read while this write was open may hold the old rows: they are not kept.
                _top.WriteEnded();
            }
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
            Volatile.Write(ref _disposed, true);
            await _checkpointer.DisposeAsync();
            while (Volatile.Read(ref _checkpointing) == 1) await Task.Delay(1);
            _checkpointSession.Dispose();
            while (_readers.TryTake(out var r)) r.Dispose();
            // The last connection to close folds the write-ahead log back into the database file.
            _writer.Dispose();
            _ownership.Dispose();
        }
        finally
        {
            _writeLock.Release();
        }
    }
}

using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Tessera.Online.Storage.Sqlite;

/// <summary>How the embedded store runs; the defaults suit a server and the game alike.</summary>
public sealed record SqliteStoreOptions
{
    /// <summary>
    /// How long the writer, holding one write, waits for others to share its commit. None by default: the writes
    /// that arrive while a commit runs share the next one anyway, and under load every wait only lengthens the
    /// round trip of each write (with 64 callers, 0.2 ms cost a fifth of the writes per second).
    /// </summary>
    public TimeSpan GroupCommitWindow { get; init; } = TimeSpan.Zero;

    /// <summary>Where write faults and their end are reported; standard error when none is given.</summary>
    public Action<string>? Log { get; init; }
}

/// <summary>
/// The embedded store: one SQLite file in WAL mode. Writes go to one writer thread that commits the writes
/// arriving together in one transaction (see <see cref="GroupCommitWriter"/>); reads run in parallel on a pool
/// of reader connections. Each board's top is read from its score index and then kept in memory, moved by
/// each committed score rise; a player's rank comes from counts of players per score kept in memory (counted
/// from that index at opening, moved by each committed write), so it costs the same at any size. One process
/// owns a database file at a time, as that memory would not see another's writes.
/// </summary>
public sealed partial class SqliteGameStore : IGameStore, IStoreHealthSource
{
    private readonly string _connectionString;
    private readonly SqliteSession _writerSession;
    private readonly ProfileRows _profileRows;
    private readonly GroupCommitWriter _writer;
    private readonly WalKeeper _wal;
    private readonly WriteHealth _health;
    private readonly ConcurrentBag<SqliteSession> _readers = new();
    private readonly TopCache _top = new();
    private readonly ReadCache<(string UserId, DateTimeOffset LastUsed)> _tokens = new();
    private readonly ReadCache<BoardScores> _players = new();
    private readonly RankCounts[] _ranks = [new(), new(), new()];

    /// <summary>A player's name and best score on each board, as the boards need them.</summary>
    private sealed record BoardScores(string Name, int Classic, int Survival, int TimeAttack)
    {
        public int On(BoardColumns b) => b.Code switch { 0 => Classic, 1 => Survival, _ => TimeAttack };
    }
    private readonly FileStream _ownership;
    private volatile bool _disposed;
    private int _disposing;

    private SqliteGameStore(string path, string connectionString, FileStream ownership, SqliteStoreOptions options)
    {
        Path = path;
        _connectionString = connectionString;
        _ownership = ownership;
        _health = new WriteHealth(path, options.Log);
        _writerSession = new SqliteSession(connectionString);
        try
        {
            SqliteSchema.Migrate(_writerSession);
            ProbeWrite();
            // The log is folded back into the database by the WalKeeper, never by whichever write happens to fill
            // it: a checkpoint flushes the file to disk, which would stall that write and all queued behind it.
            _writerSession.Execute("PRAGMA wal_autocheckpoint=0");
            // The writer touches rows all over the file (three score indexes per profile): its pages stay in memory.
            _writerSession.Execute("PRAGMA cache_size=-65536");
            CountRanks();
            CountDailyRanks();
            _profileRows = new ProfileRows(_writerSession.Connection);
            _wal = new WalKeeper(path, connectionString, _health);
            _wal.Watch(_writerSession);
        }
        catch
        {
            _profileRows?.Dispose();
            _writerSession.Dispose();
            throw;
        }
        _writer = new GroupCommitWriter(_writerSession, _health, _wal, options.GroupCommitWindow);
    }

    /// <summary>
    /// A write at opening: a file that can be read but not written (read-only file or folder, full disk) is
    /// refused now, in one line, rather than failing every write later.
    /// </summary>
    private void ProbeWrite()
    {
        try
        {
            _writerSession.InTransaction(() => _writerSession.Execute("UPDATE schema_version SET version = version"));
        }
        catch (SqliteException e) when (GroupCommitWriter.IsFileFault(e))
        {
            throw new StoreUnavailableException($"the database {Path} cannot be written ({e.Message}): check the file's and its folder's permissions and the free space", e);
        }
    }

    private void CountRanks()
    {
        foreach (var b in new[] { BoardColumns.Classic, BoardColumns.Survival, BoardColumns.TimeAttack })
        {
            var counts = _ranks[b.Code];
            counts.Clear();
            using var r = _writerSession.Query($"SELECT {b.Score}, COUNT(*) FROM players WHERE {b.Score} > 0 GROUP BY {b.Score}");
            while (r.Read()) counts.Add(r.GetInt32(0), r.GetInt64(1));
        }
    }

    public string Path { get; }

    /// <summary>Groups of writes committed so far, and the writes in them.</summary>
    public (long Groups, long Writes) Commits => (_writer.Groups, _writer.Writes);

    /// <summary>Opens (creating when absent) the database file and brings its schema to the current version.</summary>
    public static SqliteGameStore Open(string path, SqliteStoreOptions? options = null)
    {
        // The real path: a second server given a symlink to this file must meet the same lock.
        var full = DatabaseFile.RealPath(path);
        DatabaseFile.Prepare(full);
        var cs = new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        // Ranks, tops and live tokens are kept in memory, so no second process may write the same file meanwhile.
        var ownership = DatabaseFile.Lock(full);
        try
        {
            return new SqliteGameStore(full, cs, ownership, options ?? new SqliteStoreOptions());
        }
        catch
        {
            ownership.Dispose();
            throw;
        }
    }

    public StoreHealth CheckHealth()
    {
        var (writable, problem) = _health.Current;
        return new StoreHealth(writable, problem, _wal.WalBytes());
    }

    /// <summary>The group-commit window, changed while running (for benchmarks comparing windows in one run).</summary>
    internal TimeSpan GroupCommitWindow
    {
        get => _writer.Window;
        set => _writer.Window = value;
    }

    /// <summary>Times the writer has had the log reset.</summary>
    internal long WalRestarts => _wal.Restarts;

    /// <summary>Runs something on the writer's connection between two groups (for tests: a page cap that fills the "disk").</summary>
    internal Task OnWriterAsync(Action<SqliteSession> work) => _writer.Enqueue<int>((s, _) => { work(s); return 0; }, alone: true);

    // ---------------------------------------------------------------- accounts

    public ValueTask<bool> CreateAccountAsync(StoredAccount a, CancellationToken ct = default) => Write((s, _) =>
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

    public ValueTask AddTokenAsync(string tokenHash, string userId, DateTimeOffset now, CancellationToken ct = default) => WriteVoid((s, _) =>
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
            int touched = await Write((s, w) =>
            {
                int n = s.Execute("UPDATE tokens SET last_used = $at WHERE token_hash = $h", ("$at", now.ToUnixTimeMilliseconds()), ("$h", tokenHash));
                if (n > 0) w.OnCommit(() => _tokens.Wrote(tokenHash, (userId, now)));
                return n;
            });
            if (touched == 0) return null; // forgotten meanwhile
        }
        return found.UserId;
    }

    public ValueTask RemoveTokenAsync(string tokenHash, CancellationToken ct = default) => WriteVoid((s, w) =>
    {
        s.Execute("DELETE FROM tokens WHERE token_hash = $h", ("$h", tokenHash));
        w.OnCommit(() => _tokens.Forget(tokenHash));
    });

    public ValueTask AddFriendsAsync(string userId, string otherUserId, CancellationToken ct = default) => WriteVoid((s, _) =>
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

    public ValueTask AddInviteAsync(string codeHash, string userId, DateTimeOffset now, CancellationToken ct = default) => WriteVoid((s, _) =>
    {
        s.Execute("INSERT INTO invites (code_hash, user_id, created_at) VALUES ($h, $id, $at) ON CONFLICT (code_hash) DO NOTHING",
            ("$h", codeHash), ("$id", userId), ("$at", now.ToUnixTimeMilliseconds()));
        s.Execute(
            """
            DELETE FROM invites WHERE user_id = $id AND code_hash NOT IN
                (SELECT code_hash FROM invites WHERE user_id = $id ORDER BY created_at DESC, code_hash LIMIT $keep)
            """, ("$id", userId), ("$keep", StoreLimits.InvitesPerPlayer));
    });

    public async ValueTask<long> PurgeExpiredAsync(DateTimeOffset tokensUsedBefore, DateTimeOffset invitesMadeBefore, CancellationToken ct = default)
    {
        long removed = 0;
        foreach (var (table, column, before) in new[] { ("tokens", "last_used", tokensUsedBefore), ("invites", "created_at", invitesMadeBefore) })
        {
            // A batch per write, so that the writes of players go on between them.
            var sql = $"DELETE FROM {table} WHERE rowid IN (SELECT rowid FROM {table} WHERE {column} < $before LIMIT $n)";
            while (!ct.IsCancellationRequested)
            {
                int n = await Write((s, _) => s.Execute(sql, ("$before", before.ToUnixTimeMilliseconds()), ("$n", StoreLimits.PurgeBatch)));
                removed += n;
                if (n < StoreLimits.PurgeBatch) break;
            }
        }
        return removed;
    }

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

    public ValueTask SaveProfileAsync(string userId, PlayerProfile p, DateTimeOffset now, CancellationToken ct = default) => WriteVoid((s, w) =>
    {
        long at = now.ToUnixTimeMilliseconds();
        // What the boards last saw of the player is only a hint (an earlier write in this same group may have
        // changed the row): the update checks it, and where it no longer holds the row is read first.
        ProfileRows.Scores old;
        if (_players.TryGet(userId, out var known) &&
            _profileRows.UpdateIfStill(userId, old = new ProfileRows.Scores(known.Classic, known.Survival, known.TimeAttack, known.Name), p, at))
        {
        }
        else
        {
            if (_profileRows.Read(userId) is { } stored) old = stored;
            else
            {
                _profileRows.Insert(userId);
                old = new ProfileRows.Scores(0, 0, 0, "");
            }
            _profileRows.Update(userId, old, p, at);
        }
        MoveScore(w, BoardColumns.Classic, userId, old.Name, old.Classic, p.ClassicScore, at);
        MoveScore(w, BoardColumns.Survival, userId, old.Name, old.Survival, p.SurvivalScore, at);
        MoveScore(w, BoardColumns.TimeAttack, userId, old.Name, old.TimeAttack, p.TimeAttackScore, at);
        var scores = new BoardScores(old.Name, Math.Max(old.Classic, p.ClassicScore), Math.Max(old.Survival, p.SurvivalScore), Math.Max(old.TimeAttack, p.TimeAttackScore));
        w.OnCommit(() => _players.Wrote(userId, scores));
    });

    /// <summary>Notes a score that rose, for the rank counts and the kept top once the write commits.</summary>
    private void MoveScore(PendingWrite w, BoardColumns board, string userId, string name, int oldScore, int newScore, long at)
    {
        if (newScore <= oldScore) return;
        w.OnCommit(() =>
        {
            _ranks[board.Code].Add(oldScore, -1);
            _ranks[board.Code].Add(newScore, +1);
            _top.ScoreRose(board.Code, userId, name, newScore, at);
        });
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

    public ValueTask SaveCountersAsync(string userId, AchievementCounters c, CancellationToken ct = default) => WriteVoid((s, _) => s.Execute(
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

    public ValueTask RecordLoginAsync(string userId, DateTimeOffset now, CancellationToken ct = default) => WriteVoid((s, _) => s.Execute(
        "INSERT INTO players (user_id, last_login) VALUES ($id, $at) ON CONFLICT (user_id) DO UPDATE SET last_login = excluded.last_login",
        ("$id", userId), ("$at", now.ToUnixTimeMilliseconds())));

    // ---------------------------------------------------------------- boards

    public ValueTask<IReadOnlyList<LeaderboardRow>> TopAsync(Board board, int count, CancellationToken ct = default)
    {
        var b = BoardColumns.Of(board);
        if (_top.Get(b.Code, count, out var version) is { } cached) return ValueTask.FromResult(cached);
        return ValueTask.FromResult(_top.Put(b.Code, count, version, ReadTop(b, count)));
    }

    private TopCache.Entry[] ReadTop(BoardColumns b, int count) => ReadNow(s =>
    {
        using var r = s.Query(
            $"SELECT user_id, name, {b.Score}, {b.At} FROM players WHERE {b.Score} > 0 ORDER BY {b.Score} DESC, {b.At}, user_id LIMIT $n",
            ("$n", Math.Max(0, count)));
        var rows = new List<TopCache.Entry>();
        while (r.Read()) rows.Add(new TopCache.Entry(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt64(3)));
        return rows.ToArray();
    });

    public ValueTask<LeaderboardRow?> StandingAsync(Board board, string userId, CancellationToken ct = default)
    {
        var b = BoardColumns.Of(board);
        if (!_players.TryGet(userId, out var player))
        {
            var generation = _players.Generation;
            var stored = ReadNow(s =>
            {
                using var r = s.Query("SELECT name, classic_score, survival_score, time_score FROM players WHERE user_id = $id", ("$id", userId));
                return r.Read() ? new BoardScores(r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3)) : null;
            });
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
    public void Import(IEnumerable<(StoredAccount Account, PlayerProfile Profile)> players, DateTimeOffset now) =>
        _writer.Enqueue<int>((s, _) =>
        {
            using var e = players.GetEnumerator();
            bool more = true;
            while (more)
            {
                s.InTransaction(() =>
                {
                    for (int i = 0; i < 5000 && (more = e.MoveNext()); i++)
                    {
                        var (a, p) = e.Current;
                        s.Execute(
                            "INSERT INTO accounts (user_id, name, name_key, password_hash, created_at) VALUES ($id, $name, $key, $hash, $at) ON CONFLICT DO NOTHING",
                            ("$id", a.UserId), ("$name", a.Name), ("$key", a.NameKey), ("$hash", a.PasswordHash), ("$at", a.CreatedAt.ToUnixTimeMilliseconds()));
                        s.Execute(
                            """
                            INSERT INTO players (user_id, name, diamonds, has_rated, classic_score, classic_at, survival_score, survival_at, time_score, time_at)
                            VALUES ($id, $name, $d, $r, $c, $at, $s, $at, $t, $at) ON CONFLICT (user_id) DO NOTHING
                            """,
                            ("$id", a.UserId), ("$name", a.Name), ("$d", p.Diamonds), ("$r", p.HasRated ? 1 : 0), ("$c", p.ClassicScore),
                            ("$at", now.ToUnixTimeMilliseconds()), ("$s", p.SurvivalScore), ("$t", p.TimeAttackScore));
                    }
                    return 0;
                });
                // A bulk load is a sustained write too: the log is reset between its transactions.
                _wal.AfterWrites(s);
            }
            CountRanks();
            _players.Clear();
            s.Execute("ANALYZE");
            _top.Clear();
            return 0;
        }, alone: true).GetAwaiter().GetResult();

    // ---------------------------------------------------------------- sessions

    private ValueTask<T> Write<T>(Func<SqliteSession, PendingWrite, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return new ValueTask<T>(_writer.Enqueue(work));
    }

    private ValueTask WriteVoid(Action<SqliteSession, PendingWrite> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return new ValueTask(_writer.Enqueue((s, w) => { work(s, w); return 0; }));
    }

    // Reads run at once on a pooled connection of their own (WAL lets them beside the writer): plainly
    // synchronous, with the async face of the store's interface only where a caller needs one.
    private ValueTask<T> Read<T>(Func<SqliteSession, T> work) => ValueTask.FromResult(ReadNow(work));

    private T ReadNow<T>(Func<SqliteSession, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_readers.TryTake(out var session)) session = new SqliteSession(_connectionString);
        try
        {
            return work(session);
        }
        finally
        {
            _readers.Add(session);
        }
    }

    public ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposing, 1) == 1) return ValueTask.CompletedTask;
        _disposed = true;
        // Writes already taken are finished and answered before the files close.
        _writer.Dispose();
        _wal.Dispose();
        while (_readers.TryTake(out var r)) r.Dispose();
        // The last connection to close folds the write-ahead log back into the database file.
        _profileRows.Dispose();
        _writerSession.Dispose();
        _ownership.Dispose();
        return ValueTask.CompletedTask;
    }
}

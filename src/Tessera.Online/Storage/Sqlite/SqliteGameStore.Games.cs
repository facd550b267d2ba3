/*
 * Records the start and finish of games, keeps the diamond ledger, and lets operators ban players,
 * reset scores and log their actions. Writes run on the single writer's session, reads on pooled
 * ones. Finish ties a game to the rest: its row, record, ledger entry and daily score go into one
 * transaction, and a repeated finish stops before all of that. Kept sums, ranks and the ban set
 * change through OnCommit, once the transaction holds. Bans and resets zero the board columns,
 * while the games rows stay, and an unban rebuilds the scores from them.
 */
using Microsoft.Data.Sqlite;
using Tessera.Rules.Modes;

namespace Tessera.Online.Storage.Sqlite;

// Games, the diamond ledger and bans. A moderation change to the boards recounts the in-memory ranks and
// forgets the cached tops and players, as an import does: it is rare, and then nothing stale can be served.
public sealed partial class SqliteGameStore
{
    // A record is kept apart from its game, keyed by the game's id (which begins with its start time): written
    // once, at the end of the B-tree, rather than growing a row in the middle of the games table.
    private const string GameColumns = "g.game_id, user_id, mode, seed, started_at, finished_at, score, diamonds, offline, r.record, counts, day, lines, game_ms";
    /// <summary>
    /// The left join keeps games that have no record row, which ReadGame returns with a null
    /// record.
    /// </summary>
    private const string GameFrom = "games g LEFT JOIN game_records r ON r.game_id = g.game_id";

    public ValueTask StartGameAsync(StoredGame g, int maxOpen, CancellationToken ct = default) => WriteVoid((s, w) =>
    {
        // The seed's 64 bits are stored as a signed integer: ulong.MaxValue goes in as -1, and
        // ReadGame's unchecked cast turns it back. With no ON CONFLICT clause here, a constraint
        // conflict throws and the cap below is not reached.
        s.Execute("INSERT INTO games (game_id, user_id, mode, seed, started_at, day) VALUES ($id, $u, $m, $s, $at, $day)",
            ("$id", g.GameId), ("$u", g.UserId), ("$m", (int)g.Mode), ("$s", unchecked((long)g.Seed)), ("$at", g.StartedAt.ToUnixTimeMilliseconds()),
            ("$day", g.Day?.DayNumber));
        // Comes after the insert, because CapOpenGames counts the new row from the table when it
        // has no figure for the player yet.
        CapOpenGames(s, g.UserId, maxOpen);
    });

    public ValueTask<StoredGame?> FindGameAsync(string gameId, CancellationToken ct = default) => Read(s =>
    {
        using var r = s.Query($"SELECT {GameColumns} FROM {GameFrom} WHERE g.game_id = $id", ("$id", gameId));
        return r.Read() ? ReadGame(r) : null;
    });

    /// <summary>
    /// Positions follow GameColumns, so a column moved there must move here. A null finished_at
    /// marks a game still open, and game_ms becomes seconds: 1500 reads as 1.5.
    /// </summary>
    private static StoredGame ReadGame(SqliteDataReader r) => new(
        r.GetString(0), r.GetString(1), (GameMode)r.GetInt32(2), unchecked((ulong)r.GetInt64(3)),
        DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(4)),
        r.IsDBNull(5) ? null : DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(5)),
        r.GetInt32(6), r.GetInt32(7), r.GetInt32(8) != 0, r.IsDBNull(9) ? null : r.GetString(9), r.GetInt32(10) != 0,
        r.IsDBNull(11) ? null : DateOnly.FromDayNumber(r.GetInt32(11)), r.GetInt32(12), r.GetInt64(13) / 1000.0);

    // Each finished game is a write of its own: the writer commits the games that arrive together in one transaction.
    public ValueTask<bool> FinishGameAsync(StoredGame g, DateTimeOffset now, CancellationToken ct = default)
    {
        long at = now.ToUnixTimeMilliseconds();
        return Write((s, w) => Finish(s, w, g, at));
    }

    /// <summary>
    /// Returns true for the call that finishes the game. An offline game is inserted whole, with
    /// $at as both start and finish; an issued one is updated only while its row is open and
    /// belongs to the user. A second call therefore changes no row and returns false.
    /// </summary>
    private bool Finish(SqliteSession s, PendingWrite w, StoredGame g, long at)
    {
        var seed = unchecked((long)g.Seed);
        int done;
        try
        {
            done = g.Offline
                ? s.Execute(
                    """
                    INSERT INTO games (game_id, user_id, mode, seed, started_at, finished_at, score, diamonds, offline, lines, game_ms)
                    VALUES ($id, $u, $m, $s, $at, $at, $score, $d, 1, $lines, $ms) ON CONFLICT DO NOTHING
                    """,
                    ("$id", g.GameId), ("$u", g.UserId), ("$m", (int)g.Mode), ("$s", seed), ("$at", at), ("$score", g.Score), ("$d", g.DiamondsChange),
                    ("$lines", g.Lines), ("$ms", g.GameMilliseconds))
                : s.Execute(
                    """
                    UPDATE games SET finished_at = $at, score = $score, diamonds = $d, lines = $lines, game_ms = $ms
                    WHERE game_id = $id AND user_id = $u AND finished_at IS NULL
                    """,
                    ("$at", at), ("$score", g.Score), ("$d", g.DiamondsChange), ("$lines", g.Lines), ("$ms", g.GameMilliseconds),
                    ("$id", g.GameId), ("$u", g.UserId));
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19) // SQLITE_CONSTRAINT: only the statement is undone, not the batch
        {
            // A game's seed is played for the boards once, whether it was issued or brought along offline.
            return false;
        }
        // Leaves before any cache, record or ledger work: an issued game worth 15 diamonds and
        // sent twice adds 15 once, as the second send finds finished_at set.
        if (done == 0) return false;
        GamesChange(w, g.UserId);
        // An offline game was never open, so no start raised the bound for it; lowering it here
        // could put it below the true number.
        if (!g.Offline) OpenGameFinishes(w, g.UserId);
        if (g.Record != null)
            s.Execute("INSERT INTO game_records (game_id, record) VALUES ($id, $rec) ON CONFLICT DO NOTHING", ("$id", g.GameId), ("$rec", g.Record));
        // Once per game already: the game's own row is finished in this same transaction.
        if (g.DiamondsChange != 0)
        {
            LedgerChanges(w, g.UserId);
            AddDiamonds(s, g.UserId, "game", g.DiamondsChange, null, at);
        }
        if (g.Day is { } day) FinishDaily(s, w, g.UserId, day, g.Score, at);
        return true;
    }

    public ValueTask<int> PurgeOpenGamesAsync(DateTimeOffset startedBefore, CancellationToken ct = default) => Write((s, w) =>
        s.Execute("DELETE FROM games WHERE finished_at IS NULL AND started_at < $at", ("$at", startedBefore.ToUnixTimeMilliseconds())));

    public ValueTask<VerifiedBests> VerifiedBestsAsync(string userId, CancellationToken ct = default) =>
        ValueTask.FromResult(Kept(_bests, userId, s => Bests(s, userId)));

    /// <summary>
    /// Best score per mode among finished games that still count and belong to no day. Modes
    /// without such a game stay 0: rows (0, 1200) and (2, 800) give 1200, 0, 800. A mode number
    /// outside 0 to 2 is passed over, as it has no place in the array.
    /// </summary>
    private static VerifiedBests Bests(SqliteSession s, string userId)
    {
        var best = new int[3];
        using var r = s.Query("SELECT mode, MAX(score) FROM games WHERE user_id = $u AND finished_at IS NOT NULL AND counts = 1 AND day IS NULL GROUP BY mode", ("$u", userId));
        while (r.Read())
            if (r.GetInt32(0) is >= 0 and < 3 and var m) best[m] = r.GetInt32(1);
        return new VerifiedBests(best[0], best[1], best[2]);
    }

    public ValueTask<IReadOnlyList<StoredGame>> GamesOfAsync(string userId, int count, CancellationToken ct = default) => Read<IReadOnlyList<StoredGame>>(s =>
    {
        // Open games are listed too. SQLite takes a negative LIMIT as no limit, so a negative
        // count is raised to 0 and gives an empty list.
        using var r = s.Query($"SELECT {GameColumns} FROM {GameFrom} WHERE user_id = $u ORDER BY started_at DESC, g.game_id LIMIT $n", ("$u", userId), ("$n", Math.Max(0, count)));
        var list = new List<StoredGame>();
        while (r.Read()) list.Add(ReadGame(r));
        return list;
    });

    public ValueTask<long> DiamondBalanceAsync(string userId, CancellationToken ct = default) =>
        ValueTask.FromResult(Kept(_balances, userId, s => s.Scalar("SELECT COALESCE(SUM(amount), 0) FROM diamond_ledger WHERE user_id = $u", ("$u", userId))));

    public ValueTask<bool> AddDiamondsAsync(string userId, string reason, int amount, string? onceKey, DateTimeOffset now, CancellationToken ct = default) =>
        Write((s, w) =>
        {
            LedgerChanges(w, userId);
            return AddDiamonds(s, userId, reason, amount, onceKey, now.ToUnixTimeMilliseconds());
        });

    /// <summary>
    /// True when the row went in, false when a uniqueness conflict made SQLite skip it. Finish
    /// passes no once key, as the games row already lets a finish through only once.
    /// </summary>
    private static bool AddDiamonds(SqliteSession s, string userId, string reason, int amount, string? onceKey, long at) => s.Execute(
        "INSERT INTO diamond_ledger (user_id, at, reason, amount, once_key) VALUES ($u, $at, $r, $a, $k) ON CONFLICT DO NOTHING",
        ("$u", userId), ("$at", at), ("$r", reason), ("$a", amount), ("$k", onceKey)) > 0;

    public ValueTask<long> DiamondsSinceAsync(string userId, string reason, DateTimeOffset since, CancellationToken ct = default)
    {
        long at = since.ToUnixTimeMilliseconds();
        // One pair of reason and start time is kept per player, so asking in turn for two pairs
        // reads the database each time. Entries at exactly $at are included.
        return ValueTask.FromResult(KeptSumSince(userId, reason, at, s => s.Scalar(
            "SELECT COALESCE(SUM(amount), 0) FROM diamond_ledger WHERE user_id = $u AND reason = $r AND at >= $at",
            ("$u", userId), ("$r", reason), ("$at", at))));
    }

    // ---------------------------------------------------------------- moderation

    private const string SummarySql =
        """
        SELECT a.user_id, a.name, COALESCE(p.classic_score, 0), COALESCE(p.survival_score, 0), COALESCE(p.time_score, 0), COALESCE(p.diamonds, 0),
               EXISTS (SELECT 1 FROM banned_players b WHERE b.user_id = a.user_id), a.created_at
        FROM accounts a LEFT JOIN players p ON p.user_id = a.user_id
        """;

    public ValueTask<IReadOnlyList<PlayerSummary>> ListPlayersAsync(int count, CancellationToken ct = default) => Read<IReadOnlyList<PlayerSummary>>(s =>
    {
        using var r = s.Query(SummarySql + " ORDER BY a.created_at, a.user_id LIMIT $n", ("$n", Math.Max(0, count)));
        var list = new List<PlayerSummary>();
        while (r.Read()) list.Add(ReadSummary(r));
        return list;
    });

    public ValueTask<PlayerSummary?> FindPlayerAsync(string userId, CancellationToken ct = default) => Read(s =>
    {
        using var r = s.Query(SummarySql + " WHERE a.user_id = $id", ("$id", userId));
        return r.Read() ? ReadSummary(r) : null;
    });

    /// <summary>
    /// Positions follow SummarySql, whose left join and COALESCE give an account with no players
    /// row zeros instead of dropping it.
    /// </summary>
    private static PlayerSummary ReadSummary(SqliteDataReader r) => new(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4),
        r.GetInt32(5), r.GetInt32(6) != 0, DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(7)));

    // The banned are few and asked about at every write: kept in memory, exact since one process owns the file.
    private volatile HashSet<string>? _banned;
    private int _bansChanged;

    public ValueTask<bool> IsBannedAsync(string userId, CancellationToken ct = default)
    {
        var banned = _banned;
        if (banned != null) return ValueTask.FromResult(banned.Contains(userId));
        // Must be read before the query. If it is 4 here and 5 afterwards, a ban or unban
        // committed in between, and the set answers this call only.
        int changes = Volatile.Read(ref _bansChanged);
        banned = ReadNow(s =>
        {
            using var r = s.Query("SELECT user_id FROM banned_players");
            var set = new HashSet<string>(StringComparer.Ordinal);
            while (r.Read()) set.Add(r.GetString(0));
            return set;
        });
        // A set read while a ban was being written may miss it: it is used, not kept.
        if (Volatile.Read(ref _bansChanged) == changes) Interlocked.CompareExchange(ref _banned, banned, null);
        return ValueTask.FromResult(banned.Contains(userId));
    }

    /// <summary>
    /// Returns false, touching no score, when the player is already in the state asked for. A ban
    /// clears the boards but leaves the counts flags of the games alone, which lets a later unban
    /// work the scores out again.
    /// </summary>
    public ValueTask<bool> SetBannedAsync(string userId, bool banned, DateTimeOffset now, CancellationToken ct = default) => Write((s, w) =>
    {
        var at = now.ToUnixTimeMilliseconds();
        if (banned)
        {
            if (s.Execute("INSERT INTO banned_players (user_id, at) VALUES ($u, $at) ON CONFLICT DO NOTHING", ("$u", userId), ("$at", at)) == 0) return false;
            s.Execute("UPDATE players SET classic_score = 0, survival_score = 0, time_score = 0 WHERE user_id = $u", ("$u", userId));
            s.Execute("UPDATE daily_scores SET score = 0 WHERE user_id = $u", ("$u", userId));
        }
        else
        {
            if (s.Execute("DELETE FROM banned_players WHERE user_id = $u", ("$u", userId)) == 0) return false;
            // Read from the games through the writer's session, not from the kept bests, which may
            // predate this transaction. A profile score with no counted, finished game behind it
            // does not come back.
            var b = Bests(s, userId);
            // All three times become the moment of the unban. ReadTop orders equal scores by time,
            // earliest first, so the player returns behind those who already hold the same score.
            s.Execute(
                """
                UPDATE players SET classic_score = $c, classic_at = $at, survival_score = $s, survival_at = $at, time_score = $t, time_at = $at
                WHERE user_id = $u
                """, ("$c", b.Classic), ("$at", at), ("$s", b.Survival), ("$t", b.TimeAttack), ("$u", userId));
            RestoreDailyScores(s, userId);
        }
        BoardsRewritten(w);
        w.OnCommit(() =>
        {
            Interlocked.Increment(ref _bansChanged);
            _banned = null;
        });
        return true;
    });

    public ValueTask ResetScoresAsync(string userId, Board? board, CancellationToken ct = default) => WriteVoid((s, w) =>
    {
        foreach (var b in board is { } one ? [one] : Enum.GetValues<Board>())
        {
            var columns = BoardColumns.Of(b);
            s.Execute($"UPDATE players SET {columns.Score} = 0 WHERE user_id = $u", ("$u", userId));
            // The board's number serves as the mode number. Clearing counts keeps an unban from
            // bringing the old scores back. Open games are included, so one in play at the reset
            // stays out of the bests when it finishes.
            s.Execute("UPDATE games SET counts = 0 WHERE user_id = $u AND mode = $m AND day IS NULL", ("$u", userId), ("$m", (int)b));
        }
        // The daily boards go with a reset of every board.
        if (board == null)
        {
            s.Execute("UPDATE daily_scores SET score = 0 WHERE user_id = $u", ("$u", userId));
            s.Execute("UPDATE games SET counts = 0 WHERE user_id = $u AND day IS NOT NULL", ("$u", userId));
        }
        BoardsRewritten(w);
    });

    /// <summary>
    /// Queued as a separate write: the action it describes may commit without it, or it without the
    /// action.
    /// </summary>
    public ValueTask LogOperatorActionAsync(string operatorName, string action, string target, DateTimeOffset now, CancellationToken ct = default) =>
        WriteVoid((s, _) => s.Execute("INSERT INTO operator_actions (at, operator, action, target) VALUES ($at, $o, $a, $t)",
            ("$at", now.ToUnixTimeMilliseconds()), ("$o", operatorName), ("$a", action), ("$t", target)));

    public ValueTask<IReadOnlyList<(DateTimeOffset At, string Operator, string Action, string Target)>> OperatorActionsAsync(int count, CancellationToken ct = default) =>
        Read<IReadOnlyList<(DateTimeOffset, string, string, string)>>(s =>
        {
            // Entries logged in the same millisecond are ordered by rowid, the higher first.
            using var r = s.Query("SELECT at, operator, action, target FROM operator_actions ORDER BY at DESC, rowid DESC LIMIT $n", ("$n", Math.Max(0, count)));
            var list = new List<(DateTimeOffset, string, string, string)>();
            while (r.Read()) list.Add((DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(0)), r.GetString(1), r.GetString(2), r.GetString(3)));
            return list;
        });

    /// <summary>The open write changed scores outside the usual rises: ranks, tops and cached players are rebuilt after it.</summary>
    private void BoardsRewritten(PendingWrite w) => w.OnCommit(() =>
    {
        // Counted on the writer's connection after the commit. CountRanks takes only scores above
        // 0, so banned and reset players drop out of the ranks.
        CountRanks();
        CountDailyRanks();
        _players.Clear();
        _top.Clear();
        ForgetKeptSums();
    });
}

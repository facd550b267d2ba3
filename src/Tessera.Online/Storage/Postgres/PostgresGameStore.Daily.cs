/*
 * Finishes daily games together with the player's streak, reads a day's board and a player's place
 * on it, finds the record behind a best game, stores server secrets and purges old days.
 * FinishGameAsync builds the finish statement and hands it to FinishDailyAsync, which runs it
 * between reading and writing the streak row on one connection. Board reads ask for scores above
 * 0, so a row set to 0 by a ban or a reset leaves the board without being deleted. The retry
 * helper and Query supply connections elsewhere; only the daily finish opens its own, because its
 * commands must share a transaction.
 */
using Npgsql;
using Tessera.Online.Storage.Sqlite;

namespace Tessera.Online.Storage.Postgres;

// The daily challenge's boards and streaks, the records behind the boards' rows, and the stored secrets. A day's
// ranks add up daily_rank_counts, which a trigger on daily_scores keeps as rank_counts is kept for the other boards.
public sealed partial class PostgresGameStore
{
    /// <summary>
    /// A daily game's finish (the game, its ledger entry and its day's row, one statement) and the streak it moves,
    /// in one transaction; the streak's row is locked first, so two games of one player finishing at once take turns.
    /// </summary>
    private Task<bool> FinishDailyAsync(string finish, object[] values, string userId, DateOnly day, CancellationToken ct) => _retry.RunAsync(async _ =>
    {
        await using var connection = await _source.OpenConnectionAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        var none = DailyStreak.None;
        // FOR UPDATE can lock only a row that exists, so a player's first daily game needs this
        // placeholder. Its longest of 0 is what ReadStreak takes as no streak; the four day
        // columns are then not read.
        await using (var add = On(connection,
            "INSERT INTO daily_streaks (user_id, run_start, run_last, previous_start, previous_last, longest) VALUES ($1, $2, $2, $2, $2, 0) ON CONFLICT DO NOTHING",
            userId, none.RunStart))
            await add.ExecuteNonQueryAsync(ct);
        DailyStreak streak;
        // The row lock lasts until the commit or rollback below. The reader must be closed at the
        // end of this block, since the connection can't run the next command while one is open.
        await using (var read = On(connection, "SELECT run_start, run_last, previous_start, previous_last, longest FROM daily_streaks WHERE user_id = $1 FOR UPDATE", userId))
        await using (var r = await read.ExecuteReaderAsync(ct))
        {
            // The result needs no check: the insert above left a row, either its own or one
            // already there.
            await r.ReadAsync(ct);
            streak = ReadStreak(r);
        }
        long done;
        // Runs on the same connection and so inside the transaction. The statement ends in SELECT
        // count(*), which gives one bigint row even when nothing was finished.
        await using (var f = On(connection, finish, values))
            done = (long)(await f.ExecuteScalarAsync(ct))!;
        // Zero means the game was already finished, unknown or refused for its seed. The rollback
        // also takes back a placeholder row added above, and the streak stays as it was.
        if (done == 0)
        {
            await tx.RollbackAsync(ct);
            return false;
        }
        // Worked out only after the finish has succeeded and from the locked row, so a repeated
        // finish can't move the streak.
        var next = streak.Played(day.DayNumber);
        await using (var write = On(connection,
            "UPDATE daily_streaks SET run_start = $2, run_last = $3, previous_start = $4, previous_last = $5, longest = $6 WHERE user_id = $1",
            userId, next.RunStart, next.RunLast, next.PreviousStart, next.PreviousLast, next.Longest))
            await write.ExecuteNonQueryAsync(ct);
        await tx.CommitAsync(ct);
        return true;
    }, ct, write: true);

    /// <summary>
    /// Parameters are positional: the first value becomes $1, the second $2, so the order of values
    /// must follow the SQL text.
    /// </summary>
    private static NpgsqlCommand On(NpgsqlConnection connection, string sql, params object[] values)
    {
        var command = new NpgsqlCommand(sql, connection);
        foreach (var v in values) command.Parameters.Add(new NpgsqlParameter { Value = v });
        return command;
    }

    /// <summary>
    /// Expects the columns in the order run_start, run_last, previous_start, previous_last,
    /// longest, as both SELECTs list them.
    /// </summary>
    private static DailyStreak ReadStreak(NpgsqlDataReader r) => r.GetInt32(4) == 0
        ? DailyStreak.None
        : new DailyStreak(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4));

    public ValueTask<DailyStreak> DailyStreakAsync(string userId, CancellationToken ct = default) => Query(
        "SELECT run_start, run_last, previous_start, previous_last, longest FROM daily_streaks WHERE user_id = $1", ct,
        r => r.Read() ? ReadStreak(r) : DailyStreak.None, userId);

    /// <summary>
    /// The first value stored under a name wins, and every caller should use the returned bytes,
    /// not its own candidate. A new row comes back through RETURNING, an older one through the
    /// second SELECT; that SELECT can't see the row just inserted, as both parts share one
    /// snapshot.
    /// </summary>
    public async ValueTask<byte[]> KeepSecretAsync(string name, byte[] candidate, CancellationToken ct = default)
    {
        var kept = await _retry.RunAsync(_ => Run(
            """
            WITH added AS (INSERT INTO server_secrets (name, value) VALUES ($1, $2) ON CONFLICT DO NOTHING RETURNING value)
            SELECT value FROM added UNION ALL SELECT value FROM server_secrets WHERE name = $1 LIMIT 1
            """, [name, candidate], async c => await c.ExecuteScalarAsync(ct) as byte[]), ct, write: true);
        // Another server's secret committed while this statement ran is not in its snapshot: read it now.
        return kept ?? await Query("SELECT value FROM server_secrets WHERE name = $1", ct, r => r.Read() ? (byte[])r.GetValue(0) : candidate, name);
    }

    /// <summary>
    /// Ties are listed by the earlier time, then by id, the same order DailyAroundAsync uses. A
    /// player with no players row is shown with an empty name.
    /// </summary>
    public ValueTask<IReadOnlyList<LeaderboardRow>> DailyTopAsync(DateOnly day, int count, CancellationToken ct = default) => Query<IReadOnlyList<LeaderboardRow>>(
        """
        SELECT d.user_id, COALESCE(p.name, ''), d.score FROM daily_scores d LEFT JOIN players p ON p.user_id = d.user_id
        WHERE d.day = $1 AND d.score > 0 ORDER BY d.score DESC, d.at, d.user_id LIMIT $2
        """, ct, BoardOrder.Rank, day.DayNumber, Math.Max(0, count));

    public async ValueTask<LeaderboardRow?> DailyStandingAsync(DateOnly day, string userId, CancellationToken ct = default)
    {
        // The count of higher scores comes from three key ranges. For a score of 3000 they are
        // level 2 keys above 0, level 1 keys from 3 to 2047 and level 0 keys from 3001 to 3071,
        // which meet without overlapping.
        var own = await Query(
            $"""
            SELECT COALESCE(p.name, ''), d.score, {DailyHigherScores("d.day", "d.score")}
            FROM daily_scores d LEFT JOIN players p ON p.user_id = d.user_id WHERE d.day = $1 AND d.user_id = $2 AND d.score > 0
            """, ct, r => r.Read() ? (r.GetString(0), r.GetInt32(1), r.GetInt64(2)) : ((string, int, long)?)null, day.DayNumber, userId);
        // No row on that day, or a score of 0, means no standing.
        if (own is not var (name, score, above)) return null;
        // Only strictly higher scores are counted, so equal scores share a rank: with two players
        // above, each of the tied players is 3.
        return new LeaderboardRow(userId, name, score, (int)Math.Min(int.MaxValue, above + 1));
    }

    /// <summary>Players above a score on a day's board, from the day's counts (as <see cref="HigherScores"/> for the other boards).</summary>
    private static string DailyHigherScores(string day, string score) =>
        $"""
        ((SELECT coalesce(sum(players), 0) FROM daily_rank_counts WHERE day = {day} AND level = 2 AND key > ({score} >> 21))
         + (SELECT coalesce(sum(players), 0) FROM daily_rank_counts WHERE day = {day} AND level = 1 AND key > ({score} >> 10)
              AND key < ((({score} >> 21) + 1)::bigint << 11))
         + (SELECT coalesce(sum(players), 0) FROM daily_rank_counts WHERE day = {day} AND level = 0 AND key > {score}
              AND key < ((({score} >> 10) + 1)::bigint << 10)))::bigint
        """;

    /// <summary>
    /// Daily games are left out here, as they have their own lookup by day. The key is cast to
    /// short before boxing because the parameter's type follows the boxed value.
    /// </summary>
    public ValueTask<string?> BestRecordAsync(string userId, Board board, CancellationToken ct = default) =>
        RecordOf(userId, "g.mode = $2 AND g.day IS NULL", (short)BoardColumns.Of(board).Code, ct);

    public ValueTask<string?> DailyBestRecordAsync(string userId, DateOnly day, CancellationToken ct = default) =>
        RecordOf(userId, "g.day = $2", day.DayNumber, ct);

    /// <summary>
    /// The condition in which goes straight into the SQL, so it must stay a constant from the two
    /// callers, with the value passed as $2. The inner join skips games without a record, so the
    /// result is the best game that has one; equal scores go to the earlier finish. A banned player
    /// gives null.
    /// </summary>
    private ValueTask<string?> RecordOf(string userId, string which, object key, CancellationToken ct) => Query(
        $"""
        SELECT r.record FROM games g JOIN game_records r ON r.game_id = g.game_id
        WHERE g.user_id = $1 AND {which} AND g.finished_at IS NOT NULL AND g.counts
          AND NOT EXISTS (SELECT 1 FROM banned_players b WHERE b.user_id = g.user_id)
        ORDER BY g.score DESC, g.finished_at, g.game_id LIMIT 1
        """, ct, r => r.Read() ? r.GetString(0) : null, userId, key);

    public async ValueTask<long> PurgeDailyBoardsAsync(DateOnly before, CancellationToken ct = default)
    {
        // The counts of the days going first, in one statement: the rows' trigger then finds nothing left to move.
        await Execute("DELETE FROM daily_rank_counts WHERE day < $1", ct, before.DayNumber);
        long removed = 0;
        while (!ct.IsCancellationRequested)
        {
            // Each batch is a statement of its own, so a stop between batches keeps what was
            // already deleted. A batch that comes back short ends the loop; if the rows fill
            // exactly two batches, a third pass deletes 0 and stops.
            int n = await new ValueTask<int>(_retry.RunAsync(_ => Run(
                "DELETE FROM daily_scores WHERE (day, user_id) IN (SELECT day, user_id FROM daily_scores WHERE day < $1 LIMIT $2)",
                [before.DayNumber, StoreLimits.PurgeBatch], c => c.ExecuteNonQueryAsync(ct)), ct, write: true));
            removed += n;
            if (n < StoreLimits.PurgeBatch) break;
        }
        return removed;
    }
}

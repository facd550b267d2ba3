/*
 * Turns a finished daily game into the player's best score of that day, a change in the rank
 * counts and a new streak, and answers what players ask of these. The rows in SQLite are the
 * lasting state and `_dailyRanks` is derived from them: CountDailyRanks builds it, and later
 * writes here touch it only after their commit. Days are stored as day numbers. A row may hold 0,
 * but boards and counts take only scores above 0.
 */
namespace Tessera.Online.Storage.Sqlite;

// The daily challenge's boards and streaks, the records behind the boards' rows, and the stored secrets.
// A day's board is read from its index each time (it is small beside the all-time boards and changes all day);
// its ranks come from counts per day kept in memory, as the other boards' do.
public sealed partial class SqliteGameStore
{
    private readonly DailyRanks _dailyRanks = new();

    /// <summary>
    /// Rebuilds the counts from the rows. They are cleared first because Add adds to what is there:
    /// three players at one score would count as six after a second run.
    /// </summary>
    private void CountDailyRanks()
    {
        _dailyRanks.Clear();
        using var r = _writerSession.Query("SELECT day, score, COUNT(*) FROM daily_scores WHERE score > 0 GROUP BY day, score");
        while (r.Read()) _dailyRanks.For(r.GetInt32(0)).Add(r.GetInt32(1), r.GetInt64(2));
    }

    /// <summary>A finished daily game, in its finish's transaction: the day's best of the player rises, the streak moves.</summary>
    private void FinishDaily(SqliteSession s, PendingWrite w, string userId, DateOnly date, int score, long at)
    {
        int day = date.DayNumber;
        // Null means no row, which is not the same as a row holding 0 (RestoreDailyScores can
        // leave one): the first needs an insert, the second an update.
        int? old = null;
        using (var r = s.Query("SELECT score FROM daily_scores WHERE day = $d AND user_id = $u", ("$d", day), ("$u", userId)))
            if (r.Read()) old = r.GetInt32(0);
        // An equal score changes nothing, so the row keeps its earlier time, and the earlier time
        // comes first among ties.
        if (old == null)
            s.Execute("INSERT INTO daily_scores (day, user_id, score, at) VALUES ($d, $u, $s, $at)", ("$d", day), ("$u", userId), ("$s", score), ("$at", at));
        else if (score > old)
            s.Execute("UPDATE daily_scores SET score = $s, at = $at WHERE day = $d AND user_id = $u", ("$s", score), ("$at", at), ("$d", day), ("$u", userId));
        // A best going from 300 to 500 takes one player from 300 and adds one at 500. Without an
        // earlier best, `from` is 0, a score the board does not count. A first game of 0 gets a
        // row but no count.
        if (score > (old ?? 0))
        {
            int from = old ?? 0;
            // Deferred until the commit, so a rolled-back finish does not shift the ranks.
            w.OnCommit(() =>
            {
                var counts = _dailyRanks.For(day);
                counts.Add(from, -1);
                counts.Add(score, +1);
            });
        }
        // The streak moves whatever the score was, even when the day's best stays.
        var streak = Streak(s, userId).Played(day);
        s.Execute(
            """
            INSERT INTO daily_streaks (user_id, run_start, run_last, previous_start, previous_last, longest) VALUES ($u, $rs, $rl, $ps, $pl, $lg)
            ON CONFLICT (user_id) DO UPDATE SET run_start = excluded.run_start, run_last = excluded.run_last,
                previous_start = excluded.previous_start, previous_last = excluded.previous_last, longest = excluded.longest
            """, ("$u", userId), ("$rs", streak.RunStart), ("$rl", streak.RunLast), ("$ps", streak.PreviousStart), ("$pl", streak.PreviousLast),
            ("$lg", streak.Longest));
    }

    private static DailyStreak Streak(SqliteSession s, string userId)
    {
        // The columns are read by position, in the order of DailyStreak's constructor; a player
        // without a row has DailyStreak.None.
        using var r = s.Query("SELECT run_start, run_last, previous_start, previous_last, longest FROM daily_streaks WHERE user_id = $u", ("$u", userId));
        return r.Read() ? new DailyStreak(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4)) : DailyStreak.None;
    }

    /// <summary>A lifted ban: each day's row goes back to the player's best verified game of that day.</summary>
    private static void RestoreDailyScores(SqliteSession s, string userId) => s.Execute(
        """
        UPDATE daily_scores SET score = COALESCE((SELECT MAX(g.score) FROM games g
            WHERE g.user_id = daily_scores.user_id AND g.day = daily_scores.day AND g.finished_at IS NOT NULL AND g.counts = 1), 0)
        WHERE user_id = $u
        """, ("$u", userId));

    public ValueTask<DailyStreak> DailyStreakAsync(string userId, CancellationToken ct = default) => Read(s => Streak(s, userId));

    /// <summary>
    /// The first candidate stored under a name wins: the insert gives way to an existing row, and
    /// the value is then read back in the same write. Calls with A and then B both return A, so
    /// callers must use the result and not their candidate.
    /// </summary>
    public ValueTask<byte[]> KeepSecretAsync(string name, byte[] candidate, CancellationToken ct = default) => Write((s, _) =>
    {
        s.Execute("INSERT INTO server_secrets (name, value) VALUES ($n, $v) ON CONFLICT DO NOTHING", ("$n", name), ("$v", candidate));
        using var r = s.Query("SELECT value FROM server_secrets WHERE name = $n", ("$n", name));
        r.Read();
        return (byte[])r.GetValue(0);
    });

    public ValueTask<IReadOnlyList<LeaderboardRow>> DailyTopAsync(DateOnly day, int count, CancellationToken ct = default) => Read<IReadOnlyList<LeaderboardRow>>(s =>
    {
        // A negative LIMIT means no limit to SQLite, hence the clamp to 0. The left join keeps
        // players without a players row, under an empty name.
        using var r = Prepared(s, 
            """
            SELECT d.user_id, COALESCE(p.name, ''), d.score FROM daily_scores d LEFT JOIN players p ON p.user_id = d.user_id
            WHERE d.day = $d AND d.score > 0 ORDER BY d.score DESC, d.at, d.user_id LIMIT $n
            """, [("$d", day.DayNumber), ("$n", Math.Max(0, count))]);
        return BoardOrder.Rank(r);
    });

    /// <summary>
    /// Null when the player has no row that day or holds 0. The score comes from the row and the
    /// rank from the counts, which saves counting the higher rows.
    /// </summary>
    public ValueTask<LeaderboardRow?> DailyStandingAsync(DateOnly day, string userId, CancellationToken ct = default) => Read(s =>
    {
        using var r = Prepared(s, 
            """
            SELECT COALESCE(p.name, ''), d.score FROM daily_scores d LEFT JOIN players p ON p.user_id = d.user_id
            WHERE d.day = $d AND d.user_id = $u AND d.score > 0
            """, [("$d", day.DayNumber), ("$u", userId)]);
        if (!r.Read()) return null;
        int score = r.GetInt32(1);
        return new LeaderboardRow(userId, r.GetString(0), score, Rank(_dailyRanks.Above(day.DayNumber, score)));
    });

    /// <summary>
    /// Ties share a rank: with three players above, all those at the score are 4th. The cap keeps
    /// the cast to int from wrapping.
    /// </summary>
    private static int Rank(long above) => (int)Math.Min(int.MaxValue, above + 1);

    /// <summary>
    /// Daily games carry a mode too, so `day IS NULL` keeps them out of the all-time answer.
    /// </summary>
    public ValueTask<string?> BestRecordAsync(string userId, Board board, CancellationToken ct = default) => RecordOf(userId,
        "g.mode = $k AND g.day IS NULL", (int)BoardColumns.Of(board).Code);

    public ValueTask<string?> DailyBestRecordAsync(string userId, DateOnly day, CancellationToken ct = default) => RecordOf(userId,
        "g.day = $k", day.DayNumber);

    /// <summary>
    /// `which` is spliced into the SQL, so it must stay constant text from the callers above;
    /// values go through parameters. The inner join skips games without a record, so the answer is
    /// the best game that has one. Ties go to the earlier finish.
    /// </summary>
    private ValueTask<string?> RecordOf(string userId, string which, int key) => Read(s =>
    {
        using var r = s.Query(
            $"""
            SELECT r.record FROM games g JOIN game_records r ON r.game_id = g.game_id
            WHERE g.user_id = $u AND {which} AND g.finished_at IS NOT NULL AND g.counts = 1
              AND NOT EXISTS (SELECT 1 FROM banned_players b WHERE b.user_id = g.user_id)
            ORDER BY g.score DESC, g.finished_at, g.game_id LIMIT 1
            """, ("$u", userId), ("$k", key));
        return r.Read() ? r.GetString(0) : null;
    });

    /// <summary>
    /// Removes days strictly before the given one. Cancellation is looked at between batches and
    /// ends the purge without an exception, returning the rows removed so far.
    /// </summary>
    public async ValueTask<long> PurgeDailyBoardsAsync(DateOnly before, CancellationToken ct = default)
    {
        long removed = 0;
        int day = before.DayNumber;
        while (!ct.IsCancellationRequested)
        {
            // A batch per write, so that the players' writes go on between them.
            int n = await Write((s, w) =>
            {
                // The subquery picks the batch because a plain DELETE takes LIMIT only in
                // specially built SQLite.
                int gone = s.Execute(
                    "DELETE FROM daily_scores WHERE (day, user_id) IN (SELECT day, user_id FROM daily_scores WHERE day < $d LIMIT $n)",
                    ("$d", day), ("$n", StoreLimits.PurgeBatch));
                if (gone > 0) w.OnCommit(() => _dailyRanks.DropBefore(day));
                return gone;
            });
            removed += n;
            // A batch that comes back short means no older rows were left.
            if (n < StoreLimits.PurgeBatch) break;
        }
        return removed;
    }
}

/*
 * Stores games from start to finish, the diamond ledger, and the moderation of players and their
 * scores. StartGameAsync adds an open row and FinishGameAsync closes it, or inserts an offline
 * game already finished; the same statement pays the ledger, keeps the record and updates the
 * day's board. Daily games go on to FinishDailyAsync, which adds the streak. Bans and resets leave
 * the games themselves in place: a ban zeroes the board scores and lifting it works them out again
 * from games whose counts flag is still set, the flag a reset clears.
 */
using Npgsql;
using Tessera.Rules.Modes;

namespace Tessera.Online.Storage.Postgres;

// Games, the diamond ledger and bans. Each write is one statement (or, for a ban, one transaction), safe to
// run again after a lost reply: a second finish of a game finds it finished and writes nothing.
public sealed partial class PostgresGameStore
{
    /// <summary>
    /// ReadGame reads these by position, from game_id at 0 to game_ms at 13, so a column added or
    /// moved here must be changed there too.
    /// </summary>
    private const string GameColumns = "g.game_id, user_id, mode, seed, started_at, finished_at, score, diamonds, offline, r.record, counts, day, lines, game_ms";
    /// <summary>
    /// The left join keeps games that have no record; their Record is then null.
    /// </summary>
    private const string GameFrom = "games g LEFT JOIN game_records r ON r.game_id = g.game_id";

    /// <summary>
    /// Adds the game and drops the player's oldest open ones beyond maxOpen. The DELETE works on
    /// the snapshot from before the insert and doesn't see the new row, hence the offset of maxOpen
    /// - 1: with 3, the two newest earlier games stay and the new one makes three. A maxOpen below
    /// 1 counts as 1.
    /// </summary>
    public ValueTask StartGameAsync(StoredGame g, int maxOpen, CancellationToken ct = default) => Execute(
        """
        WITH added AS (
            INSERT INTO games (game_id, user_id, mode, seed, started_at, day) VALUES ($1, $2, $3, $4, $5, $7) ON CONFLICT DO NOTHING RETURNING game_id)
        DELETE FROM games WHERE game_id IN (
            SELECT game_id FROM games WHERE user_id = $2 AND finished_at IS NULL ORDER BY started_at DESC, game_id OFFSET $6)
        """, ct, g.GameId, g.UserId, (short)g.Mode, unchecked((long)g.Seed), g.StartedAt.ToUniversalTime(), Math.Max(1, maxOpen) - 1,
        g.Day is { } day ? day.DayNumber : DBNull.Value);

    public ValueTask<StoredGame?> FindGameAsync(string gameId, CancellationToken ct = default) => Query(
        $"SELECT {GameColumns} FROM {GameFrom} WHERE g.game_id = $1", ct, r => r.Read() ? ReadGame(r) : null, gameId);

    /// <summary>
    /// The seed's 64 bits are stored in a signed column, so the largest ulong is kept as -1 and the
    /// unchecked cast turns it back. Milliseconds become seconds: 12345 is read as 12.345.
    /// </summary>
    private static StoredGame ReadGame(NpgsqlDataReader r) => new(
        r.GetString(0), r.GetString(1), (GameMode)r.GetInt16(2), unchecked((ulong)r.GetInt64(3)), r.GetFieldValue<DateTimeOffset>(4),
        r.IsDBNull(5) ? null : r.GetFieldValue<DateTimeOffset>(5), r.GetInt32(6), r.GetInt32(7), r.GetBoolean(8),
        r.IsDBNull(9) ? null : r.GetString(9), r.GetBoolean(10),
        r.IsDBNull(11) ? null : DateOnly.FromDayNumber(r.GetInt32(11)), r.GetInt32(12), r.GetInt64(13) / 1000.0);

    /// <summary>
    /// Everything after done selects from it, so if no game was finished nothing is paid, kept or
    /// put on a board. An online finish needs the player's own open row; an offline one creates the
    /// row with now as both start and finish. Online daily games skip the seed test, so a day's
    /// seed can be played more than once. The day's row changes only for a higher score: a second
    /// 500 keeps the time of the first.
    /// </summary>
    public async ValueTask<bool> FinishGameAsync(StoredGame g, DateTimeOffset now, CancellationToken ct = default)
    {
        // The game and its ledger entry in one statement; a seed the player has finished before finishes nothing.
        var finish = g.Offline
            ? """
              WITH done AS (
                  INSERT INTO games (game_id, user_id, mode, seed, started_at, finished_at, score, diamonds, offline, lines, game_ms)
                  SELECT $1, $2, $3, $4, $5, $5, $6, $7, true, $10, $11
                  WHERE NOT EXISTS (SELECT 1 FROM games WHERE user_id = $2 AND mode = $3 AND seed = $4 AND finished_at IS NOT NULL AND day IS NULL)
                  ON CONFLICT DO NOTHING RETURNING game_id),
              paid AS (
                  INSERT INTO diamond_ledger (user_id, at, reason, amount, once_key)
                  SELECT $2, $5, 'game', $7, NULL FROM done WHERE $7 <> 0),
              kept AS (
                  INSERT INTO game_records (game_id, record) SELECT game_id, $8 FROM done WHERE $8::text IS NOT NULL ON CONFLICT DO NOTHING),
              daily AS (
                  INSERT INTO daily_scores (day, user_id, score, at) SELECT $9, $2, $6, $5 FROM done WHERE $9::integer IS NOT NULL
                  ON CONFLICT (day, user_id) DO UPDATE SET score = excluded.score, at = excluded.at WHERE excluded.score > daily_scores.score)
              SELECT count(*) FROM done
              """
            : """
              WITH done AS (
                  UPDATE games SET finished_at = $5, score = $6, diamonds = $7, lines = $10, game_ms = $11
                  WHERE game_id = $1 AND user_id = $2 AND finished_at IS NULL
                    AND ($9::integer IS NOT NULL
                         OR NOT EXISTS (SELECT 1 FROM games WHERE user_id = $2 AND mode = $3 AND seed = $4 AND finished_at IS NOT NULL AND day IS NULL))
                  RETURNING game_id),
              paid AS (
                  INSERT INTO diamond_ledger (user_id, at, reason, amount, once_key)
                  SELECT $2, $5, 'game', $7, NULL FROM done WHERE $7 <> 0),
              kept AS (
                  INSERT INTO game_records (game_id, record) SELECT game_id, $8 FROM done WHERE $8::text IS NOT NULL ON CONFLICT DO NOTHING),
              daily AS (
                  INSERT INTO daily_scores (day, user_id, score, at) SELECT $9, $2, $6, $5 FROM done WHERE $9::integer IS NOT NULL
                  ON CONFLICT (day, user_id) DO UPDATE SET score = excluded.score, at = excluded.at WHERE excluded.score > daily_scores.score)
              SELECT count(*) FROM done
              """;
        // Both statements take these eleven values as $1 to $11 in this order, so a change here
        // must be made in both texts. Missing records and days go in as SQL NULL, which the ::text
        // and ::integer tests look for.
        object[] values =
        [
            g.GameId, g.UserId, (short)g.Mode, unchecked((long)g.Seed), now.ToUniversalTime(), g.Score, g.DiamondsChange, (object?)g.Record ?? DBNull.Value,
            g.Day is { } day ? day.DayNumber : DBNull.Value, g.Lines, g.GameMilliseconds,
        ];
        try
        {
            // A daily finish has to change the streak in the same transaction, so it can't go
            // through Query. A unique violation raised there reaches the catch below once the
            // transaction has been disposed, which rolls it back.
            if (g.Day is { } d) return await FinishDailyAsync(finish, values, g.UserId, d, ct);
            return await Query(finish, ct, r => r.Read() && r.GetInt64(0) > 0, values);
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation)
        {
            return false; // the same seed finished by a request running at the same moment
        }
    }

    /// <summary>
    /// Removes games left open by players who never came back; StartGameAsync trims only when its
    /// player starts another game. Finished games are not touched, and a game started exactly at
    /// the limit stays.
    /// </summary>
    public ValueTask<int> PurgeOpenGamesAsync(DateTimeOffset startedBefore, CancellationToken ct = default) => new(_retry.RunAsync(
        _ => Run("DELETE FROM games WHERE finished_at IS NULL AND started_at < $1", [startedBefore.ToUniversalTime()], c => c.ExecuteNonQueryAsync(ct)), ct));

    /// <summary>
    /// Best scores taken from finished games, not from the players row. Daily games and games a
    /// reset has marked as not counting are left out.
    /// </summary>
    public ValueTask<VerifiedBests> VerifiedBestsAsync(string userId, CancellationToken ct = default) => Query(
        "SELECT mode, max(score) FROM games WHERE user_id = $1 AND finished_at IS NOT NULL AND counts AND day IS NULL GROUP BY mode", ct, r =>
        {
            // Indexed by the stored mode number. A mode with no counting game has no group in the
            // result and stays 0, and a mode number outside 0 to 2 is ignored.
            var best = new int[3];
            while (r.Read())
                if (r.GetInt16(0) is >= 0 and < 3 and var m) best[m] = r.GetInt32(1);
            return new VerifiedBests(best[0], best[1], best[2]);
        }, userId);

    /// <summary>
    /// Newest first, with open and finished games alike. A negative count becomes 0, because
    /// PostgreSQL refuses a negative LIMIT.
    /// </summary>
    public ValueTask<IReadOnlyList<StoredGame>> GamesOfAsync(string userId, int count, CancellationToken ct = default) => Query<IReadOnlyList<StoredGame>>(
        $"SELECT {GameColumns} FROM {GameFrom} WHERE user_id = $1 ORDER BY started_at DESC, g.game_id LIMIT $2", ct, r =>
        {
            var list = new List<StoredGame>();
            while (r.Read()) list.Add(ReadGame(r));
            return list;
        }, userId, Math.Max(0, count));

    /// <summary>
    /// The balance is added up from the ledger at each call. COALESCE turns the NULL sum of an
    /// empty ledger into 0, and the cast keeps the column readable by GetInt64.
    /// </summary>
    public ValueTask<long> DiamondBalanceAsync(string userId, CancellationToken ct = default) => Query(
        "SELECT COALESCE(sum(amount), 0)::bigint FROM diamond_ledger WHERE user_id = $1", ct, r => r.Read() ? r.GetInt64(0) : 0, userId);

    /// <summary>
    /// True means a row was added; a conflict, such as an entry already stored under the same
    /// once-only key, changes nothing and gives false. A null key is stored as NULL, which by
    /// PostgreSQL's default matches no other NULL in a unique rule, so such entries don't block one
    /// another.
    /// </summary>
    public ValueTask<bool> AddDiamondsAsync(string userId, string reason, int amount, string? onceKey, DateTimeOffset now, CancellationToken ct = default) =>
        new(_retry.RunAsync(async attempt =>
        {
            int added = await Run(
                "INSERT INTO diamond_ledger (user_id, at, reason, amount, once_key) VALUES ($1, $2, $3, $4, $5) ON CONFLICT DO NOTHING",
                [userId, now.ToUniversalTime(), reason, amount, (object?)onceKey ?? DBNull.Value], c => c.ExecuteNonQueryAsync(ct));
            return added > 0;
        }, ct));

    /// <summary>
    /// Sums one reason only, with since itself included. Payments for finished games carry the
    /// reason 'game'.
    /// </summary>
    public ValueTask<long> DiamondsSinceAsync(string userId, string reason, DateTimeOffset since, CancellationToken ct = default) => Query(
        "SELECT COALESCE(sum(amount), 0)::bigint FROM diamond_ledger WHERE user_id = $1 AND reason = $2 AND at >= $3", ct,
        r => r.Read() ? r.GetInt64(0) : 0, userId, reason, since.ToUniversalTime());

    // ---------------------------------------------------------------- moderation

    private const string SummarySql =
        """
        SELECT a.user_id, a.name, COALESCE(p.classic_score, 0), COALESCE(p.survival_score, 0), COALESCE(p.time_score, 0), COALESCE(p.diamonds, 0),
               EXISTS (SELECT 1 FROM banned_players b WHERE b.user_id = a.user_id), a.created_at
        FROM accounts a LEFT JOIN players p ON p.user_id = a.user_id
        """;

    /// <summary>
    /// Lists accounts, oldest first. SummarySql starts from accounts, so someone who has never
    /// synced a profile is still listed, with zeros for the scores and diamonds.
    /// </summary>
    public ValueTask<IReadOnlyList<PlayerSummary>> ListPlayersAsync(int count, CancellationToken ct = default) => Query<IReadOnlyList<PlayerSummary>>(
        SummarySql + " ORDER BY a.created_at, a.user_id LIMIT $1", ct, r =>
        {
            var list = new List<PlayerSummary>();
            while (r.Read()) list.Add(ReadSummary(r));
            return list;
        }, Math.Max(0, count));

    public ValueTask<PlayerSummary?> FindPlayerAsync(string userId, CancellationToken ct = default) =>
        Query(SummarySql + " WHERE a.user_id = $1", ct, r => r.Read() ? ReadSummary(r) : null, userId);

    /// <summary>
    /// Follows the column order of SummarySql: classic, survival, time, then diamonds. Four
    /// neighbouring integers would swap without any error if either side were reordered.
    /// </summary>
    private static PlayerSummary ReadSummary(NpgsqlDataReader r) => new(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4),
        r.GetInt32(5), r.GetBoolean(6), r.GetFieldValue<DateTimeOffset>(7));

    public ValueTask<bool> IsBannedAsync(string userId, CancellationToken ct = default) =>
        Query("SELECT EXISTS (SELECT 1 FROM banned_players WHERE user_id = $1)", ct, r => r.Read() && r.GetBoolean(0), userId);

    /// <summary>
    /// True only when the ban state changed; banning a banned player or lifting a missing ban
    /// writes nothing. A ban sets scores to 0, which takes the rows off the boards. Lifting it
    /// restores the best finished, counting game of each mode, or 0 if there is none, so a score
    /// held only in the players row doesn't return. The mode boards get now as the time reached,
    /// which puts a restored 900 behind others already at 900; daily rows keep their old time.
    /// </summary>
    public ValueTask<bool> SetBannedAsync(string userId, bool banned, DateTimeOffset now, CancellationToken ct = default) => Query(banned
            ? """
              WITH added AS (INSERT INTO banned_players (user_id, at) VALUES ($1, $2) ON CONFLICT DO NOTHING RETURNING user_id),
              cleared AS (UPDATE players SET classic_score = 0, survival_score = 0, time_score = 0 WHERE user_id IN (SELECT user_id FROM added)),
              cleared_days AS (UPDATE daily_scores SET score = 0 WHERE user_id IN (SELECT user_id FROM added))
              SELECT count(*) FROM added
              """
            : """
              WITH lifted AS (DELETE FROM banned_players WHERE user_id = $1 RETURNING user_id),
              best AS (
                  SELECT max(score) FILTER (WHERE mode = 0) AS c, max(score) FILTER (WHERE mode = 1) AS s, max(score) FILTER (WHERE mode = 2) AS t
                  FROM games WHERE user_id = $1 AND finished_at IS NOT NULL AND counts AND day IS NULL),
              restored_days AS (
                  UPDATE daily_scores d SET score = COALESCE((SELECT max(g.score) FROM games g
                      WHERE g.user_id = d.user_id AND g.day = d.day AND g.finished_at IS NOT NULL AND g.counts), 0)
                  WHERE d.user_id IN (SELECT user_id FROM lifted)),
              restored AS (
                  UPDATE players SET classic_score = COALESCE(best.c, 0), classic_at = $2, survival_score = COALESCE(best.s, 0), survival_at = $2,
                      time_score = COALESCE(best.t, 0), time_at = $2
                  FROM best WHERE user_id IN (SELECT user_id FROM lifted))
              SELECT count(*) FROM lifted
              """, ct, r => r.Read() && r.GetInt64(0) > 0, userId, now.ToUniversalTime());

    /// <summary>
    /// A null board is sent as -1 and resets everything, daily rows included; a single board leaves
    /// daily rows and daily games alone. Board numbers double as game modes here, so 1 clears
    /// survival_score and marks the games of mode 1. Clearing counts is what makes the reset last:
    /// without it, lifting a later ban would bring the old scores back. Open games are marked too,
    /// and finishing one doesn't set the flag again.
    /// </summary>
    public ValueTask ResetScoresAsync(string userId, Board? board, CancellationToken ct = default) => Execute(
        """
        WITH reset AS (
            UPDATE players SET
                classic_score = CASE WHEN $2 IN (-1, 0) THEN 0 ELSE classic_score END,
                survival_score = CASE WHEN $2 IN (-1, 1) THEN 0 ELSE survival_score END,
                time_score = CASE WHEN $2 IN (-1, 2) THEN 0 ELSE time_score END
            WHERE user_id = $1),
        reset_days AS (UPDATE daily_scores SET score = 0 WHERE user_id = $1 AND $2 = -1)
        UPDATE games SET counts = false WHERE user_id = $1 AND ($2 = -1 OR mode = $2 AND day IS NULL)
        """, ct, userId, board is { } b ? (int)b : -1);

    public ValueTask LogOperatorActionAsync(string operatorName, string action, string target, DateTimeOffset now, CancellationToken ct = default) =>
        new(_retry.RunAsync(_ => Run("INSERT INTO operator_actions (at, operator, action, target) VALUES ($1, $2, $3, $4)",
            [now.ToUniversalTime(), operatorName, action, target], c => c.ExecuteNonQueryAsync(ct)), ct));

    /// <summary>
    /// Newest entries first; those with the same time come in no fixed order.
    /// </summary>
    public ValueTask<IReadOnlyList<(DateTimeOffset At, string Operator, string Action, string Target)>> OperatorActionsAsync(int count, CancellationToken ct = default) =>
        Query<IReadOnlyList<(DateTimeOffset, string, string, string)>>(
            "SELECT at, operator, action, target FROM operator_actions ORDER BY at DESC LIMIT $1", ct, r =>
            {
                var list = new List<(DateTimeOffset, string, string, string)>();
                while (r.Read()) list.Add((r.GetFieldValue<DateTimeOffset>(0), r.GetString(1), r.GetString(2), r.GetString(3)));
                return list;
            }, Math.Max(0, count));
}

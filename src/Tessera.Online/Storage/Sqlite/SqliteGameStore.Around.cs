using Microsoft.Data.Sqlite;

namespace Tessera.Online.Storage.Sqlite;

// The rows just above and below a player, in one prepared statement. Each side is read from the board's index,
// starting at the player's own key (score, then the time it was reached, then id): first among the players of the
// same score, then past it, each part a seek and a few steps whatever the player's depth; the nearest rows of the
// two parts are kept. The parts read the index only; the names are joined for the rows kept (by rowid on the
// boards of the players table, one seek a row). Each row's rank is a walk of the in-memory rank counts.
// The player's own score and time are scalar subqueries, run once per statement. The score ranges are written
// with both ends (BETWEEN): with "score > 0" as the range's other bound the planner began the backward walk of the
// higher scores at the board's bottom (50 ms at a million players). One statement, not four or five, as the cost
// of running a short statement through the driver is more than that of its index steps.
public sealed partial class SqliteGameStore
{
    /// <summary>
    /// How one board's rows are read: its table and the condition that picks the board, its key columns, the column
    /// that finds a row's name and the join that reads it.
    /// </summary>
    private sealed record AroundSource(string From, string Board, string Score, string At, string Id, string Key, string Names)
    {
        /// <summary>The statement's text, made once per source (the prepared statements are keyed by it).</summary>
        public string Sql { get; } = AroundSql(From, Board, Score, At, Id, Key, Names);
    }

    private readonly PreparedReads _prepared = new();

    private SqliteDataReader Prepared(SqliteSession s, string sql, (string Name, object? Value)[] values) => _prepared.Query(s, sql, values);

    private static readonly AroundSource[] Boards = [.. new[] { BoardColumns.Classic, BoardColumns.Survival, BoardColumns.TimeAttack }
        .Select(b => new AroundSource("players", "", b.Score, b.At, "user_id", "rowid", "LEFT JOIN players p ON p.rowid = x.k"))];

    private static readonly AroundSource Daily = new(
        "daily_scores", "day = $day AND ", "score", "at", "user_id", "user_id", "LEFT JOIN players p ON p.user_id = x.k");

    public ValueTask<IReadOnlyList<LeaderboardRow>> AroundAsync(Board board, string userId, int each, CancellationToken ct = default)
    {
        var b = BoardColumns.Of(board);
        return Read(s => Around(s, Boards[b.Code], 0, userId, each, _ranks[b.Code].Above));
    }

    public ValueTask<IReadOnlyList<LeaderboardRow>> DailyAroundAsync(DateOnly day, string userId, int each, CancellationToken ct = default) =>
        Read(s => Around(s, Daily, day.DayNumber, userId, each, score => _dailyRanks.Above(day.DayNumber, score)));

    private static string AroundSql(string from, string board, string score, string at, string id, string key, string names)
    {
        string own = $"{board}{score} > 0 AND {id} = $u";
        string s = $"(SELECT {score} FROM {from} WHERE {own})", a = $"(SELECT {at} FROM {from} WHERE {own})";
        string columns(int side) => $"{side} AS side, {id} AS id, {score} AS score, {at} AS at, {key} AS k";
        string sameAbove = $"FROM {from} WHERE {board}{score} = {s} AND {score} > 0 AND ({at}, {id}) < ({a}, $u) ORDER BY {at} DESC, {id} DESC LIMIT $n";
        string sameBelow = $"FROM {from} WHERE {board}{score} = {s} AND {score} > 0 AND ({at}, {id}) > ({a}, $u) ORDER BY {at}, {id} LIMIT $n";
        // Past the player's own score each side reads only what the same score left to fill (counted without its
        // rows), so the statement steps over at most 2n + 1 rows and joins a name for each of them only.
        return $"""
            SELECT x.side, x.id, COALESCE(p.name, ''), x.score FROM (
                SELECT * FROM (SELECT {columns(0)} {sameAbove})
                UNION ALL
                SELECT * FROM (SELECT {columns(0)} FROM {from} WHERE {board}{score} BETWEEN {s} + 1 AND 2147483647 AND {score} > 0
                    ORDER BY {score}, {at} DESC, {id} DESC LIMIT $n - (SELECT count(*) FROM (SELECT 1 {sameAbove})))
                UNION ALL
                SELECT {columns(1)} FROM {from} WHERE {own}
                UNION ALL
                SELECT * FROM (SELECT {columns(2)} {sameBelow})
                UNION ALL
                SELECT * FROM (SELECT {columns(2)} FROM {from} WHERE {board}{score} BETWEEN 1 AND {s} - 1 AND {score} > 0
                    ORDER BY {score} DESC, {at}, {id} LIMIT $n - (SELECT count(*) FROM (SELECT 1 {sameBelow})))
            ) x {names}
            ORDER BY x.side, x.score DESC, x.at, x.id
            """;
    }

    private IReadOnlyList<LeaderboardRow> Around(SqliteSession s, AroundSource src, int day, string userId, int each, Func<int, long> above)
    {
        using var r = _prepared.Query(s, src.Sql, [("$day", day), ("$u", userId), ("$n", Math.Clamp(each, 0, 100))]);
        var rows = new List<LeaderboardRow>(2 * each + 1);
        bool found = false;
        while (r.Read())
        {
            found |= r.GetInt32(0) == 1;
            int score = r.GetInt32(3);
            rows.Add(new LeaderboardRow(r.GetString(1), r.GetString(2), score, Rank(above(score))));
        }
        // Without the player's own row there is nobody to be around (the other parts then read nothing either).
        return found ? rows : [];
    }
}

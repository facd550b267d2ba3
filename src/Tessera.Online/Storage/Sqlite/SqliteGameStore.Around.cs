using Microsoft.Data.Sqlite;

namespace Tessera.Online.Storage.Sqlite;

// The rows just above and below a player. Each side is read from the board's index, starting at the player's
// own key (score, then the time it was reached, then id), first among the players of the same score and then
// past it: a seek and a few steps whatever the player's depth. Each row's rank is a walk of the rank counts.
// One prepared statement a side: its two parts (the same score, then past it) are joined with UNION ALL, whose
// parts SQLite runs one after the other and only as far as the rows are read, so the reader stops at the rows it
// needs and the part past the score does not run when the ties fill the side. The player's own time, which only
// the same-score part needs, is read inside that part (once a statement) unless it is known.
// The score ranges are written with both ends (BETWEEN): with "score > 0" as the range's other bound the planner
// began the backward walk of the higher scores at the board's bottom (50 ms at a million players).
public sealed partial class SqliteGameStore
{
    /// <summary>How one board's rows are read: its table, its key columns and the condition that picks the board.</summary>
    private sealed record AroundSource(string From, string Board, string Score, string At, string Id, string Name);

    private readonly PreparedReads _prepared = new();

    private SqliteDataReader Prepared(SqliteSession s, string sql, (string Name, object? Value)[] values) => _prepared.Query(s, sql, values);

    private static AroundSource Source(BoardColumns b) => new("players", "", b.Score, b.At, "user_id", "name");

    private static readonly AroundSource Daily = new(
        "daily_scores d LEFT JOIN players p ON p.user_id = d.user_id", "d.day = $day AND ", "d.score", "d.at", "d.user_id", "COALESCE(p.name, '')");

    public ValueTask<IReadOnlyList<LeaderboardRow>> AroundAsync(Board board, string userId, int each, CancellationToken ct = default)
    {
        var b = BoardColumns.Of(board);
        // The player's name and score come from what the boards keep of each player, as a standing's do.
        if (StandingAsync(board, userId, ct).Result is not { } own) return ValueTask.FromResult<IReadOnlyList<LeaderboardRow>>([]);
        return Read(s => Around(s, Source(b), null, userId, (own.Name, own.Score, null), each, score => _ranks[b.Code].Above(score)));
    }

    public ValueTask<IReadOnlyList<LeaderboardRow>> DailyAroundAsync(DateOnly day, string userId, int each, CancellationToken ct = default) =>
        Read(s => Around(s, Daily, day.DayNumber, userId, null, each, score => _dailyRanks.Above(day.DayNumber, score)));

    private IReadOnlyList<LeaderboardRow> Around(SqliteSession s, AroundSource q, int? day, string userId, (string Name, int Score, long? At)? known,
        int each, Func<int, long> above)
    {
        string key = $"{q.Board}{q.Score} > 0";
        if (known == null)
        {
            using var r = Prepared(s, $"SELECT {q.Name}, {q.Score}, {q.At} FROM {q.From} WHERE {key} AND {q.Id} = $u", Args(day, ("$u", userId)));
            if (!r.Read()) return [];
            known = (r.GetString(0), r.GetInt32(1), r.GetInt64(2));
        }
        var (name, score, at) = known.Value;
        each = Math.Clamp(each, 0, 100);
        // The rank counts say which parts hold anybody, so a player alone at a score reads no same-score part, and
        // a player at the top or the bottom reads nothing on that side.
        long higher = above(score), tied = above(score - 1) - higher, lowerCount = above(0) - higher - tied;
        var args = Args(day, ("$s", score), ("$at", at), ("$u", userId), ("$n", each));
        string ownAt = $"COALESCE($at, (SELECT {q.At} FROM {q.From} WHERE {key} AND {q.Id} = $u))";

        // Above: the same score reached earlier, then higher scores, each read nearest first.
        var upper = each == 0 || higher + tied <= 1 ? [] : Side(s, tied > 1, higher > 0, $"""
            SELECT {q.Id}, {q.Name}, {q.Score} FROM {q.From} WHERE {key} AND {q.Score} = $s AND ({q.At}, {q.Id}) < ({ownAt}, $u)
            ORDER BY {q.At} DESC, {q.Id} DESC LIMIT $n
            """, $"""
            SELECT {q.Id}, {q.Name}, {q.Score} FROM {q.From} WHERE {q.Board}{q.Score} BETWEEN $s + 1 AND 2147483647 AND {q.Score} > 0
            ORDER BY {q.Score}, {q.At} DESC, {q.Id} DESC LIMIT $n
            """, args, each);
        upper.Reverse();

        var lower = each == 0 || tied + lowerCount <= 1 ? [] : Side(s, tied > 1, lowerCount > 0, $"""
            SELECT {q.Id}, {q.Name}, {q.Score} FROM {q.From} WHERE {key} AND {q.Score} = $s AND ({q.At}, {q.Id}) > ({ownAt}, $u)
            ORDER BY {q.At}, {q.Id} LIMIT $n
            """, $"""
            SELECT {q.Id}, {q.Name}, {q.Score} FROM {q.From} WHERE {q.Board}{q.Score} BETWEEN 1 AND $s - 1 AND {q.Score} > 0
            ORDER BY {q.Score} DESC, {q.At}, {q.Id} LIMIT $n
            """, args, each);

        var rows = new List<LeaderboardRow>(upper.Count + 1 + lower.Count);
        foreach (var (id, n, sc) in upper.Append((userId, name, score)).Concat(lower))
            rows.Add(new LeaderboardRow(id, n, sc, Rank(above(sc))));
        return rows;
    }

    /// <summary>
    /// One side's rows, nearest first: the same-score part and the part past the score, whichever hold anybody,
    /// as one statement read no further than the rows wanted.
    /// </summary>
    private List<(string Id, string Name, int Score)> Side(SqliteSession s, bool same, bool past, string sameSql, string pastSql,
        (string Name, object? Value)[] args, int each)
    {
        string sql = (same, past) switch
        {
            (true, true) => $"SELECT * FROM ({sameSql}) UNION ALL SELECT * FROM ({pastSql})",
            (true, false) => sameSql,
            _ => pastSql,
        };
        using var r = Prepared(s, sql, args);
        var list = new List<(string, string, int)>(each);
        while (list.Count < each && r.Read()) list.Add((r.GetString(0), r.GetString(1), r.GetInt32(2)));
        return list;
    }

    private static (string Name, object? Value)[] Args(int? day, params (string Name, object? Value)[] values) =>
        day is { } d ? [("$day", d), .. values] : values;
}

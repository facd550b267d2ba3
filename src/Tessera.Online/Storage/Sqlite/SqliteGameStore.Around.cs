namespace Tessera.Online.Storage.Sqlite;

// The rows just above and below a player. Each side is read from the board's index, starting at the player's
// own key (score, then the time it was reached, then id), first among the players of the same score and then
// past it: a seek and a few steps whatever the player's depth. Each row's rank is a walk of the rank counts.
public sealed partial class SqliteGameStore
{
    /// <summary>How one board's rows are read: its table, its key columns and the condition that picks the board.</summary>
    private sealed record AroundSource(string From, string Board, string Score, string At, string Id, string Name);

    private static AroundSource Source(BoardColumns b) => new("players", "", b.Score, b.At, "user_id", "name");

    private static readonly AroundSource Daily = new(
        "daily_scores d LEFT JOIN players p ON p.user_id = d.user_id", "d.day = $day AND ", "d.score", "d.at", "d.user_id", "COALESCE(p.name, '')");

    public ValueTask<IReadOnlyList<LeaderboardRow>> AroundAsync(Board board, string userId, int each, CancellationToken ct = default)
    {
        var b = BoardColumns.Of(board);
        return Read(s => Around(s, Source(b), null, userId, each, score => _ranks[b.Code].Above(score)));
    }

    public ValueTask<IReadOnlyList<LeaderboardRow>> DailyAroundAsync(DateOnly day, string userId, int each, CancellationToken ct = default) =>
        Read(s => Around(s, Daily, day.DayNumber, userId, each, score => _dailyRanks.Above(day.DayNumber, score)));

    private static IReadOnlyList<LeaderboardRow> Around(SqliteSession s, AroundSource src, int? day, string userId, int each, Func<int, long> above)
    {
        var q = src;
        string key = $"{q.Board}{q.Score} > 0";
        (string Name, int Score, long At)? own;
        using (var r = s.Query($"SELECT {q.Name}, {q.Score}, {q.At} FROM {q.From} WHERE {key} AND {q.Id} = $u", Args(day, ("$u", userId))))
            own = r.Read() ? (r.GetString(0), r.GetInt32(1), r.GetInt64(2)) : null;
        if (own is not var (name, score, at)) return [];
        each = Math.Clamp(each, 0, 100);
        var ownKey = Args(day, ("$s", score), ("$at", at), ("$u", userId), ("$n", each));

        // Above: the same score reached earlier, then higher scores, each read nearest first.
        var upper = Rows(s, $"""
            SELECT {q.Id}, {q.Name}, {q.Score} FROM {q.From} WHERE {key} AND {q.Score} = $s AND ({q.At}, {q.Id}) < ($at, $u)
            ORDER BY {q.At} DESC, {q.Id} DESC LIMIT $n
            """, ownKey);
        if (upper.Count < each)
            upper.AddRange(Rows(s, $"""
                SELECT {q.Id}, {q.Name}, {q.Score} FROM {q.From} WHERE {key} AND {q.Score} > $s
                ORDER BY {q.Score}, {q.At} DESC, {q.Id} DESC LIMIT $n
                """, Args(day, ("$s", score), ("$n", each - upper.Count))));
        upper.Reverse();

        var lower = Rows(s, $"""
            SELECT {q.Id}, {q.Name}, {q.Score} FROM {q.From} WHERE {key} AND {q.Score} = $s AND ({q.At}, {q.Id}) > ($at, $u)
            ORDER BY {q.At}, {q.Id} LIMIT $n
            """, ownKey);
        if (lower.Count < each)
            lower.AddRange(Rows(s, $"""
                SELECT {q.Id}, {q.Name}, {q.Score} FROM {q.From} WHERE {key} AND {q.Score} < $s
                ORDER BY {q.Score} DESC, {q.At}, {q.Id} LIMIT $n
                """, Args(day, ("$s", score), ("$n", each - lower.Count))));

        var rows = new List<LeaderboardRow>(upper.Count + 1 + lower.Count);
        foreach (var (id, n, sc) in upper.Append((userId, name, score)).Concat(lower))
            rows.Add(new LeaderboardRow(id, n, sc, Rank(above(sc))));
        return rows;
    }

    private static (string Name, object? Value)[] Args(int? day, params (string Name, object? Value)[] values) =>
        day is { } d ? [("$day", d), .. values] : values;

    private static List<(string Id, string Name, int Score)> Rows(SqliteSession s, string sql, (string Name, object? Value)[] args)
    {
        using var r = s.Query(sql, args);
        var list = new List<(string, string, int)>();
        while (r.Read()) list.Add((r.GetString(0), r.GetString(1), r.GetInt32(2)));
        return list;
    }
}

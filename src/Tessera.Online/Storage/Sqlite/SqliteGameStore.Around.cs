using Microsoft.Data.Sqlite;

namespace Tessera.Online.Storage.Sqlite;

// The rows just above and below a player. Each side is read from the board's index, starting at the player's
// own key (score, then the time it was reached, then id), first among the players of the same score and then
// past it: a seek and a few steps whatever the player's depth. Each row's rank is a walk of the rank counts.
// The score ranges are written with both ends (BETWEEN): with "score > 0" as the range's other bound the planner
// began the backward walk of the higher scores at the board's bottom (50 ms at a million players). The statements
// are prepared once per reader connection: compiling them cost more than running them.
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
        return Read(s => Around(s, Source(b), null, userId, (own.Name, own.Score), each, score => _ranks[b.Code].Above(score)));
    }

    public ValueTask<IReadOnlyList<LeaderboardRow>> DailyAroundAsync(DateOnly day, string userId, int each, CancellationToken ct = default) =>
        Read(s => Around(s, Daily, day.DayNumber, userId, null, each, score => _dailyRanks.Above(day.DayNumber, score)));

    private IReadOnlyList<LeaderboardRow> Around(SqliteSession s, AroundSource src, int? day, string userId, (string Name, int Score)? known, int each,
        Func<int, long> above)
    {
        var q = src;
        string key = $"{q.Board}{q.Score} > 0";
        long? at = null;
        if (known == null)
        {
            using var r = Prepared(s, $"SELECT {q.Name}, {q.Score}, {q.At} FROM {q.From} WHERE {key} AND {q.Id} = $u", Args(day, ("$u", userId)));
            if (!r.Read()) return [];
            known = (r.GetString(0), r.GetInt32(1));
            at = r.GetInt64(2);
        }
        var (name, score) = known.Value;
        each = Math.Clamp(each, 0, 100);
        // The rank counts say which parts hold anybody, so a player alone at a score, or at the top or the bottom,
        // reads fewer parts; only players of the same score need the time the player's score was reached.
        long higher = above(score), tied = above(score - 1) - higher, lowerCount = above(0) - higher - tied;
        if (tied > 1 && at == null)
        {
            using var r = Prepared(s, $"SELECT {q.At} FROM {q.From} WHERE {key} AND {q.Id} = $u", Args(day, ("$u", userId)));
            if (!r.Read()) return [];
            at = r.GetInt64(0);
        }
        var ownKey = Args(day, ("$s", score), ("$at", at), ("$u", userId), ("$n", each));
        var none = new List<(string Id, string Name, int Score)>();

        // Above: the same score reached earlier, then higher scores, each read nearest first.
        var upper = tied <= 1 ? none : Rows(s, $"""
            SELECT {q.Id}, {q.Name}, {q.Score} FROM {q.From} WHERE {key} AND {q.Score} = $s AND ({q.At}, {q.Id}) < ($at, $u)
            ORDER BY {q.At} DESC, {q.Id} DESC LIMIT $n
            """, ownKey);
        if (upper.Count < each && higher > 0)
            upper.AddRange(Rows(s, $"""
                SELECT {q.Id}, {q.Name}, {q.Score} FROM {q.From} WHERE {q.Board}{q.Score} BETWEEN $s + 1 AND 2147483647 AND {q.Score} > 0
                ORDER BY {q.Score}, {q.At} DESC, {q.Id} DESC LIMIT $n
                """, Args(day, ("$s", score), ("$n", each - upper.Count))));
        upper.Reverse();

        var lower = tied <= 1 ? [] : Rows(s, $"""
            SELECT {q.Id}, {q.Name}, {q.Score} FROM {q.From} WHERE {key} AND {q.Score} = $s AND ({q.At}, {q.Id}) > ($at, $u)
            ORDER BY {q.At}, {q.Id} LIMIT $n
            """, ownKey);
        if (lower.Count < each && lowerCount > 0)
            lower.AddRange(Rows(s, $"""
                SELECT {q.Id}, {q.Name}, {q.Score} FROM {q.From} WHERE {q.Board}{q.Score} BETWEEN 1 AND $s - 1 AND {q.Score} > 0
                ORDER BY {q.Score} DESC, {q.At}, {q.Id} LIMIT $n
                """, Args(day, ("$s", score), ("$n", each - lower.Count))));

        var rows = new List<LeaderboardRow>(upper.Count + 1 + lower.Count);
        foreach (var (id, n, sc) in upper.Append((userId, name, score)).Concat(lower))
            rows.Add(new LeaderboardRow(id, n, sc, Rank(above(sc))));
        return rows;
    }

    private static (string Name, object? Value)[] Args(int? day, params (string Name, object? Value)[] values) =>
        day is { } d ? [("$day", d), .. values] : values;

    private List<(string Id, string Name, int Score)> Rows(SqliteSession s, string sql, (string Name, object? Value)[] args)
    {
        using var r = Prepared(s, sql, args);
        var list = new List<(string, string, int)>();
        while (r.Read()) list.Add((r.GetString(0), r.GetString(1), r.GetInt32(2)));
        return list;
    }
}

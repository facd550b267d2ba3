using Tessera.Online.Storage.Sqlite;

namespace Tessera.Online.Storage.Postgres;

// The rows just above and below a player, in one statement: each side is read from the board's B-tree starting
// at the player's own key (score, then the time it was reached, then id), first among the players of the same
// score and then past it, so it is a seek and a few steps whatever the player's depth. The rows are consecutive in
// board order, so two rank reads give every rank: the top row's score (its group may go on above the rows read)
// and the score just under it; every later group's rank is the one before plus that group's rows. A rank read is
// three short ranges of the rank counts; one per row cost most of the statement's time.
public sealed partial class PostgresGameStore
{
    private sealed record AroundSource(string From, string Board, string Score, string At, string Id, string Name, Func<string, string> Higher);

    public ValueTask<IReadOnlyList<LeaderboardRow>> AroundAsync(Board board, string userId, int each, CancellationToken ct = default)
    {
        var b = BoardColumns.Of(board);
        // The first parameter is unused here ($1 = $1): both boards' statements then take the same parameters.
        var source = new AroundSource("players", "$1 = $1 AND ", b.Score, b.At, "user_id", "name", score => HigherScores(b, score));
        return Around(source, 0, userId, each, ct);
    }

    public ValueTask<IReadOnlyList<LeaderboardRow>> DailyAroundAsync(DateOnly day, string userId, int each, CancellationToken ct = default) => Around(
        new AroundSource("daily_scores d LEFT JOIN players p ON p.user_id = d.user_id", "d.day = $1 AND ", "d.score", "d.at", "d.user_id",
            "COALESCE(p.name, '')", score => DailyHigherScores("$1", score)),
        day.DayNumber, userId, each, ct);

    private ValueTask<IReadOnlyList<LeaderboardRow>> Around(AroundSource q, int day, string userId, int each, CancellationToken ct)
    {
        string key = $"{q.Board}{q.Score} > 0";
        // The count is written into the text (a number the code clamps, never a caller's text): with it as a
        // parameter the prepared statement's general plan expected a tenth of the board from each part, cost so
        // much more than a plan for the values at hand that the server planned the statement again at every call
        // (about a millisecond). The rank reads are MATERIALIZED: inlined, they ran once for every row.
        string n = Math.Clamp(each, 0, 100).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string columns = $"{q.Id} AS id, {q.Name} AS name, {q.Score} AS score, {q.At} AS at";
        // Each part reads up to n rows next to the player, a short range of the board's B-tree: the parts are
        // LATERAL to the player's row, so its score and time are the ranges' bounds (written against a plain
        // join, the higher scores were found by walking the whole board from its bottom). The rows are then put
        // in board order and the n on each side of the player kept, with the two rank reads the ranks follow from.
        var sql = $"""
            WITH own AS (SELECT {q.Score} AS own_score, {q.At} AS own_at FROM {q.From} WHERE {key} AND {q.Id} = $2),
            near AS (SELECT x.*, row_number() OVER (ORDER BY x.score DESC, x.at, x.id) AS pos FROM own CROSS JOIN LATERAL (
                (SELECT {columns} FROM {q.From} WHERE {key} AND {q.Score} = own.own_score AND ({q.At}, {q.Id}) < (own.own_at, $2)
                    ORDER BY {q.At} DESC, {q.Id} DESC LIMIT {n})
                UNION ALL (SELECT {columns} FROM {q.From} WHERE {key} AND {q.Score} > own.own_score
                    ORDER BY {q.Score}, {q.At} DESC, {q.Id} DESC LIMIT {n})
                UNION ALL (SELECT {columns} FROM {q.From} WHERE {key} AND {q.Id} = $2)
                UNION ALL (SELECT {columns} FROM {q.From} WHERE {key} AND {q.Score} = own.own_score AND ({q.At}, {q.Id}) > (own.own_at, $2)
                    ORDER BY {q.At}, {q.Id} LIMIT {n})
                UNION ALL (SELECT {columns} FROM {q.From} WHERE {key} AND {q.Score} < own.own_score
                    ORDER BY {q.Score} DESC, {q.At}, {q.Id} LIMIT {n})) x),
            me AS (SELECT pos FROM near WHERE id = $2),
            picked AS (SELECT near.* FROM near, me WHERE near.pos BETWEEN me.pos - {n} AND me.pos + {n}),
            edge AS MATERIALIZED (SELECT {q.Higher("t.s")} AS above_top, {q.Higher("t.s - 1")} AS above_next FROM (SELECT max(score) AS s FROM picked) t)
            SELECT picked.id, picked.name, picked.score, edge.above_top, edge.above_next FROM picked CROSS JOIN edge ORDER BY picked.pos
            """;
        return Query<IReadOnlyList<LeaderboardRow>>(sql, ct, r =>
        {
            var list = new List<LeaderboardRow>();
            long rank = 0;
            while (r.Read())
            {
                int score = r.GetInt32(2);
                if (list.Count == 0) rank = r.GetInt64(3) + 1;
                else if (score != list[^1].Score) rank = list[^1].Score == list[0].Score ? r.GetInt64(4) + 1 : rank + SameScore(list, list[^1].Score);
                list.Add(new LeaderboardRow(r.GetString(0), r.GetString(1), score, (int)Math.Min(int.MaxValue, rank)));
            }
            return list;
        }, day, userId);
    }

    /// <summary>How many of the rows read, at the end of the list, hold this score.</summary>
    private static int SameScore(List<LeaderboardRow> rows, int score)
    {
        int n = 0;
        for (int i = rows.Count - 1; i >= 0 && rows[i].Score == score; i--) n++;
        return n;
    }
}

using Tessera.Online.Storage.Sqlite;

namespace Tessera.Online.Storage.Postgres;

// The rows just above and below a player, in one statement: each side is read from the board's B-tree starting
// at the player's own key (score, then the time it was reached, then id), first among the players of the same
// score and then past it, so it is a seek and a few steps whatever the player's depth. Each row's rank adds up
// the rank counts, as a standing does.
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
        string columns = $"{q.Id} AS id, {q.Name} AS name, {q.Score} AS score, {q.At} AS at";
        // Every part is a short range of the board's B-tree; together they are distinct rows, put in board order at the end.
        var sql = $"""
            WITH own AS (SELECT {q.Score} AS own_score, {q.At} AS own_at FROM {q.From} WHERE {key} AND {q.Id} = $2),
            above_same AS (SELECT {columns} FROM {q.From}, own WHERE {key} AND {q.Score} = own_score AND ({q.At}, {q.Id}) < (own_at, $2)
                ORDER BY {q.At} DESC, {q.Id} DESC LIMIT $3),
            above_higher AS (SELECT {columns} FROM {q.From}, own WHERE {key} AND {q.Score} > own_score
                ORDER BY {q.Score}, {q.At} DESC, {q.Id} DESC LIMIT greatest(0, $3 - (SELECT count(*) FROM above_same))),
            below_same AS (SELECT {columns} FROM {q.From}, own WHERE {key} AND {q.Score} = own_score AND ({q.At}, {q.Id}) > (own_at, $2)
                ORDER BY {q.At}, {q.Id} LIMIT $3),
            below_lower AS (SELECT {columns} FROM {q.From}, own WHERE {key} AND {q.Score} < own_score
                ORDER BY {q.Score} DESC, {q.At}, {q.Id} LIMIT greatest(0, $3 - (SELECT count(*) FROM below_same))),
            mine AS (SELECT {columns} FROM {q.From} WHERE {key} AND {q.Id} = $2),
            rows AS (SELECT * FROM above_same UNION ALL SELECT * FROM above_higher UNION ALL SELECT * FROM mine
                     UNION ALL SELECT * FROM below_same UNION ALL SELECT * FROM below_lower)
            SELECT id, name, score, {q.Higher("rows.score")} FROM rows ORDER BY score DESC, at, id
            """;
        return Query<IReadOnlyList<LeaderboardRow>>(sql, ct, r =>
        {
            var list = new List<LeaderboardRow>();
            while (r.Read()) list.Add(new LeaderboardRow(r.GetString(0), r.GetString(1), r.GetInt32(2), (int)Math.Min(int.MaxValue, r.GetInt64(3) + 1)));
            return list;
        }, day, userId, (long)Math.Clamp(each, 0, 100));
    }
}

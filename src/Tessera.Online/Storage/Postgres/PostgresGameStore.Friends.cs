/*
 * Keeps friend requests and friendships, where a friendship is two rows in friends, one for each
 * direction. Asking a player who has already asked you makes you friends at once, and accepting a
 * request does the same through AnswerFriendRequestAsync. Both write the two rows together and
 * RemoveFriendAsync deletes them together, which is why AreFriendsAsync needs to look at one
 * direction only.
 */
namespace Tessera.Online.Storage.Postgres;

// Friend requests: one row per open request, removed when it is answered. Each call is one statement, safe to
// run again after a lost reply.
public sealed partial class PostgresGameStore
{
    /// <summary>
    /// The parts of the statement share one snapshot, so asked can't see the rows befriended is
    /// adding and must test mutual itself. Limits are compared before the insert: with MaxSent 20,
    /// a player with 19 open requests may send one more and one with 20 may not. Unchanged covers a
    /// request to oneself, an existing friendship, a repeated request and a reached limit.
    /// </summary>
    public async ValueTask<FriendRequestOutcome> RequestFriendAsync(string fromUserId, string toUserId, DateTimeOffset now, FriendRequestLimits limits, CancellationToken ct = default)
    {
        if (fromUserId == toUserId) return FriendRequestOutcome.Unchanged;
        var (befriended, asked) = await Query(
            """
            WITH mutual AS (
                DELETE FROM friend_requests WHERE from_id = $2 AND to_id = $1 RETURNING from_id),
            befriended AS (
                INSERT INTO friends (user_id, friend_id)
                SELECT $1, $2 FROM mutual UNION ALL SELECT $2, $1 FROM mutual
                ON CONFLICT DO NOTHING),
            asked AS (
                INSERT INTO friend_requests (from_id, to_id, created_at)
                SELECT $1, $2, $3
                WHERE NOT EXISTS (SELECT 1 FROM mutual)
                  AND NOT EXISTS (SELECT 1 FROM friends WHERE user_id = $1 AND friend_id = $2)
                  AND (SELECT count(*) FROM friend_requests WHERE from_id = $1) < $4
                  AND (SELECT count(*) FROM friend_requests WHERE to_id = $2) < $5
                ON CONFLICT DO NOTHING RETURNING 1)
            SELECT (SELECT count(*) FROM mutual), (SELECT count(*) FROM asked)
            """, ct, r =>
            {
                // A SELECT of two counts without FROM gives exactly one row, so the result of Read
                // is not needed.
                r.Read();
                return (r.GetInt64(0), r.GetInt64(1));
            }, fromUserId, toUserId, now.ToUniversalTime(), (long)limits.MaxSent, (long)limits.MaxReceived);
        return befriended > 0 ? FriendRequestOutcome.Befriended : asked > 0 ? FriendRequestOutcome.Asked : FriendRequestOutcome.Unchanged;
    }

    /// <summary>
    /// Oldest requests come first. The inner join leaves out a request whose sender has no account
    /// row.
    /// </summary>
    public ValueTask<IReadOnlyList<AccountName>> FriendRequestsAsync(string userId, int count, CancellationToken ct = default) => Query<IReadOnlyList<AccountName>>(
        """
        SELECT a.user_id, a.name FROM friend_requests q JOIN accounts a ON a.user_id = q.from_id
        WHERE q.to_id = $1 ORDER BY q.created_at, q.from_id LIMIT $2
        """, ct, r =>
        {
            var list = new List<AccountName>();
            while (r.Read()) list.Add(new AccountName(r.GetString(0), r.GetString(1)));
            return list;
        }, userId, Math.Max(0, count));

    /// <summary>
    /// Accepting also removes a request going the other way, so none stays open between friends.
    /// The other writes depend on answered, so with no request from that player nothing changes and
    /// the first try gives false.
    /// </summary>
    public ValueTask<bool> AnswerFriendRequestAsync(string userId, string fromUserId, bool accept, CancellationToken ct = default) => new(_retry.RunAsync(async attempt =>
    {
        long answered = (long)(await Run(
            """
            WITH answered AS (
                DELETE FROM friend_requests WHERE from_id = $2 AND to_id = $1 RETURNING from_id),
            other_way AS (
                DELETE FROM friend_requests WHERE $3 AND from_id = $1 AND to_id = $2 AND EXISTS (SELECT 1 FROM answered)),
            befriended AS (
                INSERT INTO friends (user_id, friend_id)
                SELECT $1, $2 FROM answered WHERE $3 UNION ALL SELECT $2, $1 FROM answered WHERE $3
                ON CONFLICT DO NOTHING)
            SELECT count(*) FROM answered
            """, [userId, fromUserId, accept], c => c.ExecuteScalarAsync(ct)))!;
        // On the first try the count is the answer. A later try that finds no request can't tell
        // whether an earlier one removed it: a refusal is reported as done, an acceptance only if
        // the friendship exists.
        if (answered > 0 || attempt == 0) return answered > 0;
        // A try after a lost reply: the first may have answered it.
        return !accept || await AreFriendsAsync(userId, fromUserId, ct);
    }, ct));

    /// <summary>
    /// A first try may delete both rows and lose its reply; the next then deletes 0, so any try
    /// after the first reports true.
    /// </summary>
    public ValueTask<bool> RemoveFriendAsync(string userId, string friendUserId, CancellationToken ct = default) => new(_retry.RunAsync(async attempt =>
        await Run("DELETE FROM friends WHERE (user_id = $1 AND friend_id = $2) OR (user_id = $2 AND friend_id = $1)",
            [userId, friendUserId], c => c.ExecuteNonQueryAsync(ct)) > 0 || attempt > 0, ct));

    private async Task<bool> AreFriendsAsync(string userId, string otherUserId, CancellationToken ct) =>
        await Query("SELECT 1 FROM friends WHERE user_id = $1 AND friend_id = $2", ct, r => r.Read(), userId, otherUserId);
}

/*
 * Keeps friendships and the open requests that lead to them. A friendship is two rows, one in each
 * direction, written by Befriend and removed together by RemoveFriendAsync; a request is one row
 * from sender to receiver. It becomes a friendship when the receiver accepts, or when the receiver
 * asks the sender in turn. Each change makes its checks and its writes inside one Write.
 */
namespace Tessera.Online.Storage.Sqlite;

// Friend requests: one row per open request, removed when it is answered.
public sealed partial class SqliteGameStore
{
    public ValueTask<FriendRequestOutcome> RequestFriendAsync(string fromUserId, string toUserId, DateTimeOffset now, FriendRequestLimits limits, CancellationToken ct = default) => Write((s, _) =>
    {
        if (fromUserId == toUserId) return FriendRequestOutcome.Unchanged;
        // One direction is enough to check, since Befriend writes both.
        if (s.Scalar("SELECT COUNT(*) FROM friends WHERE user_id = $a AND friend_id = $b", ("$a", fromUserId), ("$b", toUserId)) > 0)
            return FriendRequestOutcome.Unchanged;
        // A request already waiting the other way counts as consent. This comes before the limits,
        // so a player with no room for more requests can still befriend someone who asked.
        if (s.Execute("DELETE FROM friend_requests WHERE from_id = $b AND to_id = $a", ("$a", fromUserId), ("$b", toUserId)) > 0)
        {
            Befriend(s, fromUserId, toUserId);
            return FriendRequestOutcome.Befriended;
        }
        // With a limit of 50, the 50th request goes through and the 51st is refused.
        if (s.Scalar("SELECT COUNT(*) FROM friend_requests WHERE from_id = $a", ("$a", fromUserId)) >= limits.MaxSent) return FriendRequestOutcome.Unchanged;
        if (s.Scalar("SELECT COUNT(*) FROM friend_requests WHERE to_id = $b", ("$b", toUserId)) >= limits.MaxReceived) return FriendRequestOutcome.Unchanged;
        // Asking again inserts nothing and gives Unchanged; the first request keeps its time and
        // so its place in the list.
        return s.Execute("INSERT INTO friend_requests (from_id, to_id, created_at) VALUES ($a, $b, $at) ON CONFLICT DO NOTHING",
            ("$a", fromUserId), ("$b", toUserId), ("$at", now.ToUnixTimeMilliseconds())) > 0 ? FriendRequestOutcome.Asked : FriendRequestOutcome.Unchanged;
    });

    public ValueTask<IReadOnlyList<AccountName>> FriendRequestsAsync(string userId, int count, CancellationToken ct = default) => Read<IReadOnlyList<AccountName>>(s =>
    {
        // Oldest first; a sender without an account row is left out by the join.
        using var r = s.Query(
            """
            SELECT a.user_id, a.name FROM friend_requests q JOIN accounts a ON a.user_id = q.from_id
            WHERE q.to_id = $id ORDER BY q.created_at, q.from_id LIMIT $n
            """, ("$id", userId), ("$n", Math.Max(0, count)));
        var list = new List<AccountName>();
        while (r.Read()) list.Add(new AccountName(r.GetString(0), r.GetString(1)));
        return list;
    });

    public ValueTask<bool> AnswerFriendRequestAsync(string userId, string fromUserId, bool accept, CancellationToken ct = default) => Write((s, _) =>
    {
        // The delete doubles as the check: without an open request nobody is befriended, and a
        // second answer gets false. Declining an open request returns true as well.
        if (s.Execute("DELETE FROM friend_requests WHERE from_id = $from AND to_id = $me", ("$from", fromUserId), ("$me", userId)) == 0) return false;
        if (accept)
        {
            // A request the other way is answered by the same consent.
            s.Execute("DELETE FROM friend_requests WHERE from_id = $me AND to_id = $from", ("$me", userId), ("$from", fromUserId));
            Befriend(s, userId, fromUserId);
        }
        return true;
    });

    public ValueTask<bool> RemoveFriendAsync(string userId, string friendUserId, CancellationToken ct = default) => Write((s, _) =>
        s.Execute("DELETE FROM friends WHERE (user_id = $a AND friend_id = $b) OR (user_id = $b AND friend_id = $a)", ("$a", userId), ("$b", friendUserId)) > 0);

    /// <summary>
    /// An existing row in one direction is skipped while the other is still added.
    /// </summary>
    private static void Befriend(SqliteSession s, string a, string b) =>
        s.Execute("INSERT INTO friends (user_id, friend_id) VALUES ($a, $b), ($b, $a) ON CONFLICT DO NOTHING", ("$a", a), ("$b", b));
}

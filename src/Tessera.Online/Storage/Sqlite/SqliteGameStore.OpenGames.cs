namespace Tessera.Online.Storage.Sqlite;

// A start caps the player's open games. Finding them walks the player's games by start time, finished ones
// included, so a player with a long history paid for every game ever played at each start. The store keeps
// instead how many open games each player has at most, and looks only when that may be over the cap.
public sealed partial class SqliteGameStore
{
    // An upper bound, used by the writer thread alone: raised by a start as its work runs, lowered by a finish
    // only once that commits. A start rolled back, or a purge of old games, leaves it high (a look too many),
    // never low.
    private readonly Dictionary<string, int> _openAtMost = new(StringComparer.Ordinal);
    private const int OpenAtMostKept = 200_000;

    /// <summary>Called by a start's work after its insert: removes the player's oldest open games past the cap.</summary>
    private void CapOpenGames(SqliteSession s, string userId, int maxOpen)
    {
        maxOpen = Math.Max(1, maxOpen);
        if (_openAtMost.TryGetValue(userId, out int open)) open++;
        else
        {
            if (_openAtMost.Count >= OpenAtMostKept) _openAtMost.Clear();
            open = (int)s.Scalar("SELECT COUNT(*) FROM games WHERE user_id = $u AND finished_at IS NULL", ("$u", userId));
        }
        if (open > maxOpen)
        {
            s.Execute(
                """
                DELETE FROM games WHERE game_id IN (
                    SELECT game_id FROM games WHERE user_id = $u AND finished_at IS NULL ORDER BY started_at DESC, game_id LIMIT -1 OFFSET $n)
                """, ("$u", userId), ("$n", maxOpen));
            open = maxOpen;
        }
        _openAtMost[userId] = open;
    }

    /// <summary>The open write finishes one of the player's open games.</summary>
    private void OpenGameFinishes(PendingWrite w, string userId) => w.OnCommit(() =>
    {
        if (_openAtMost.TryGetValue(userId, out int open) && open > 0) _openAtMost[userId] = open - 1;
    });
}

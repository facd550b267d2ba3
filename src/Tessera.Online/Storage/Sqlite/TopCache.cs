namespace Tessera.Online.Storage.Sqlite;

/// <summary>
/// The last read top of each board, kept true by the writes themselves: a committed score rise moves that
/// player's row into place in the kept rows (a board only changes by one player's score rising, so the new top
/// is the old one with that row put in order and the last row cut), instead of dropping the rows and making
/// the next reader query again. Each board has a version that every such change bumps; a top read under an
/// older version is never kept, so a read that raced a write cannot bring old rows back.
/// Reads may come from any thread; the changes come from the one writer, after their commit.
/// </summary>
internal sealed class TopCache
{
    /// <summary>A row of the top with the time its score was reached, which orders equal scores.</summary>
    public readonly record struct Entry(string UserId, string Name, int Score, long At);

    private sealed record Top(long Version, int Count, Entry[] Entries, IReadOnlyList<LeaderboardRow> Rows);

    private const int Boards = 3;
    private readonly object _gate = new();
    private readonly Top?[] _tops = new Top?[Boards];
    private readonly long[] _versions = new long[Boards];

    public IReadOnlyList<LeaderboardRow>? Get(int board, int count, out long version)
    {
        lock (_gate)
        {
            version = _versions[board];
            var t = _tops[board];
            return t != null && t.Version == version && t.Count == count ? t.Rows : null;
        }
    }

    /// <summary>Keeps a top read from the database (board order), unless a change came since its version was taken.</summary>
    public IReadOnlyList<LeaderboardRow> Put(int board, int count, long version, Entry[] entries)
    {
        var top = Make(version, count, entries);
        lock (_gate)
        {
            if (_versions[board] == version) _tops[board] = top;
        }
        return top.Rows;
    }

    /// <summary>A committed write raised this player's score on the board to this score, reached at this time.</summary>
    public void ScoreRose(int board, string userId, string name, int score, long at)
    {
        lock (_gate)
        {
            var version = ++_versions[board];
            if (_tops[board] is not { } t) return;
            var moved = new Entry(userId, name, score, at);
            // Most rises stay below a full top: the rows stand as they are, the very same list, so that whoever
            // keeps something made from them (the reply text) keeps it too.
            if (t.Entries.Length >= t.Count && (t.Count == 0 || !Before(moved, t.Entries[^1])) && !Holds(t.Entries, userId))
            {
                _tops[board] = t with { Version = version };
                return;
            }
            var kept = t.Entries.Where(e => e.UserId != userId).ToList();
            int place = kept.FindIndex(e => Before(moved, e));
            if (place < 0) place = kept.Count;
            // Below a full top: the rise did not reach it, and the kept rows stand as they are.
            if (place >= t.Count) kept.Add(moved);
            else kept.Insert(place, moved);
            if (kept.Count > t.Count) kept.RemoveAt(kept.Count - 1);
            _tops[board] = Make(version, t.Count, kept.ToArray());
        }
    }

    /// <summary>Everything may have changed (a bulk load): no kept top stands.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            for (int b = 0; b < Boards; b++)
            {
                _versions[b]++;
                _tops[b] = null;
            }
        }
    }

    private static bool Holds(Entry[] entries, string userId)
    {
        foreach (var e in entries)
            if (e.UserId == userId) return true;
        return false;
    }

    /// <summary>Board order: the higher score, then the earlier, then the smaller id.</summary>
    private static bool Before(Entry a, Entry b) =>
        a.Score != b.Score ? a.Score > b.Score : a.At != b.At ? a.At < b.At : string.CompareOrdinal(a.UserId, b.UserId) < 0;

    private static Top Make(long version, int count, Entry[] entries)
    {
        var rows = new LeaderboardRow[entries.Length];
        int rank = 0;
        for (int i = 0; i < entries.Length; i++)
        {
            if (i == 0 || entries[i].Score != entries[i - 1].Score) rank = i + 1;
            rows[i] = new LeaderboardRow(entries[i].UserId, entries[i].Name, entries[i].Score, rank);
        }
        return new Top(version, count, entries, rows);
    }
}

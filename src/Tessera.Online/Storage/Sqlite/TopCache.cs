namespace Tessera.Online.Storage.Sqlite;

/// <summary>
/// The last read top of each board, kept until a write may have changed it. Each board has a version that a
/// write bumps once it has ended; a top read under an older version than the current one is never served.
/// Reads may come from any thread; the marks come from the one writer, under the store's write lock.
/// </summary>
internal sealed class TopCache
{
    private sealed record Entry(long Version, int Count, IReadOnlyList<LeaderboardRow> Rows);

    private const int Boards = 3;
    private readonly object _gate = new();
    private readonly Entry?[] _entries = new Entry?[Boards];
    private readonly long[] _versions = new long[Boards];
    private readonly bool[] _touched = new bool[Boards];

    public IReadOnlyList<LeaderboardRow>? Get(int board, int count, out long version)
    {
        lock (_gate)
        {
            version = _versions[board];
            var e = _entries[board];
            return e != null && e.Version == version && e.Count == count ? e.Rows : null;
        }
    }

    public void Put(int board, int count, long version, IReadOnlyList<LeaderboardRow> rows)
    {
        lock (_gate)
        {
            if (_versions[board] == version) _entries[board] = new Entry(version, count, rows);
        }
    }

    /// <summary>A score on the board rose in the open write: the top changes if the score reaches it.</summary>
    public void ScoreRose(int board, int newScore)
    {
        lock (_gate)
        {
            var e = _entries[board];
            bool reaches = e == null || e.Rows.Count < e.Count || newScore >= e.Rows[^1].Score;
            _touched[board] |= reaches;
        }
    }

    /// <summary>The open write has committed or rolled back.</summary>
    public void WriteEnded(bool everything = false)
    {
        lock (_gate)
        {
            for (int b = 0; b < Boards; b++)
            {
                if (!_touched[b] && !everything) continue;
                _touched[b] = false;
                _versions[b]++;
                _entries[b] = null;
            }
        }
    }
}

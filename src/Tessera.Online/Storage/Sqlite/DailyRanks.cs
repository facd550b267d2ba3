using System.Collections.Concurrent;

namespace Tessera.Online.Storage.Sqlite;

/// <summary>
/// The rank counts of each kept day's board (see <see cref="RankCounts"/>), made when a day's first score
/// arrives and dropped when the day's board is purged.
/// </summary>
internal sealed class DailyRanks
{
    private readonly ConcurrentDictionary<int, RankCounts> _days = new();

    public RankCounts For(int day) => _days.GetOrAdd(day, _ => new RankCounts());

    /// <summary>Players above a score on a day's board; 0 on a day nobody has played.</summary>
    public long Above(int day, int score) => _days.TryGetValue(day, out var counts) ? counts.Above(score) : 0;

    public void Clear() => _days.Clear();

    public void DropBefore(int day)
    {
        foreach (var d in _days.Keys)
            if (d < day) _days.TryRemove(d, out _);
    }
}

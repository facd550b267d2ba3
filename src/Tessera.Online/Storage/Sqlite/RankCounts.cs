namespace Tessera.Online.Storage.Sqlite;

/// <summary>
/// How many players hold each score on one board, as a radix tree of counts: a score's 31 bits are read as
/// a top digit of 7 bits and four digits of 6, and each node keeps the count of every child. The number of
/// players above a score is then at most 127 + 4 × 63 additions, whatever the size of the board.
/// Changed by one writer at a time; read from any thread (each count is read and written whole).
/// </summary>
internal sealed class RankCounts
{
    private const int Bits = 6, Fan = 1 << Bits, Levels = 4, TopShift = Bits * Levels;
    private readonly long[] _top = new long[1 << (31 - TopShift)];
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, long[]>[] _levels =
        Enumerable.Range(0, Levels).Select(_ => new System.Collections.Concurrent.ConcurrentDictionary<int, long[]>()).ToArray();

    /// <summary>Adds (or with a negative delta, removes) players holding a score above 0.</summary>
    public void Add(int score, long delta)
    {
        if (score <= 0) return;
        Interlocked.Add(ref _top[score >> TopShift], delta);
        for (int level = 0; level < Levels; level++)
        {
            var node = _levels[level].GetOrAdd(score >> (Bits * (level + 1)), _ => new long[Fan]);
            Interlocked.Add(ref node[(score >> (Bits * level)) & (Fan - 1)], delta);
        }
    }

    /// <summary>The number of players with a score strictly above this one.</summary>
    public long Above(int score)
    {
        if (score < 0) score = 0;
        long n = 0;
        for (int i = (score >> TopShift) + 1; i < _top.Length; i++) n += Volatile.Read(ref _top[i]);
        for (int level = Levels - 1; level >= 0; level--)
        {
            if (!_levels[level].TryGetValue(score >> (Bits * (level + 1)), out var node)) continue;
            for (int c = ((score >> (Bits * level)) & (Fan - 1)) + 1; c < Fan; c++) n += Volatile.Read(ref node[c]);
        }
        return n;
    }

    public void Clear()
    {
        Array.Clear(_top);
        foreach (var level in _levels) level.Clear();
    }
}

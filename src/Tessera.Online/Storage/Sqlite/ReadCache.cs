using System.Collections.Concurrent;

namespace Tessera.Online.Storage.Sqlite;

/// <summary>
/// Rows read lately, kept so that a hot look-up needs no query; the store is the only writer of its file, so
/// its own writes keep the cache true. Every write bumps a generation: a read that began before it never
/// fills the cache, so no value from before a write can come back after it. Bounded: when full, it starts over.
/// </summary>
internal sealed class ReadCache<T>
{
    private const int Limit = 200_000;
    private readonly ConcurrentDictionary<string, T> _entries = new(StringComparer.Ordinal);
    private long _generation;

    /// <summary>Take this before the read whose result is to be kept.</summary>
    public long Generation => Interlocked.Read(ref _generation);

    public bool TryGet(string key, out T value) => _entries.TryGetValue(key, out value!);

    /// <summary>Keeps what a read found, unless a write has come since the read began.</summary>
    public void Fill(string key, T value, long generationAtStart)
    {
        if (_entries.Count >= Limit) _entries.Clear();
        _entries[key] = value;
        if (Generation != generationAtStart) _entries.TryRemove(key, out _);
    }

    /// <summary>A committed write's new value.</summary>
    public void Wrote(string key, T value)
    {
        Interlocked.Increment(ref _generation);
        _entries[key] = value;
    }

    /// <summary>A committed write removed the row (or changed it in a way not worth keeping).</summary>
    public void Forget(string key)
    {
        Interlocked.Increment(ref _generation);
        _entries.TryRemove(key, out _);
    }

    public void Clear()
    {
        Interlocked.Increment(ref _generation);
        _entries.Clear();
    }
}

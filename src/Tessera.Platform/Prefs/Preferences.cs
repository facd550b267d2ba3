namespace Tessera.Platform;

/// <summary>
/// The persistent key-value store. Integer and string keys are separate: reading an absent key, or a key
/// holding the other type, gives 0 or "". Writes are visible at once; the runtime saves the store at the end
/// of every frame in which something changed. A save that fails keeps the values in memory and is tried
/// again after a pause that doubles up to a minute, never at every frame; <see cref="HasSaveProblem"/> says so
/// meanwhile, so the game can tell the player.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, int> _ints;
    private readonly Dictionary<string, string> _strings;
    private readonly IPreferenceStorage _storage;
    public const double FirstRetrySeconds = 1, MaxRetrySeconds = 60;
    private double _retryDelay, _nextTry;
    private bool _failing;

    public Preferences(IPreferenceStorage storage)
    {
        _storage = storage;
        var data = storage.Load();
        _ints = new Dictionary<string, int>(data.Ints, StringComparer.Ordinal);
        _strings = new Dictionary<string, string>(data.Strings, StringComparer.Ordinal);
    }

    public bool IsDirty { get; private set; }

    /// <summary>True while progress is not being written: the last save failed, or the storage may not save at all.</summary>
    public bool HasSaveProblem => _failing || !_storage.CanSave;

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;
    public string GetString(string key) => _strings.TryGetValue(key, out var v) ? v : "";
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        // A null would be written as JSON null and make the whole file unreadable at the next launch.
        value ??= "";
        _ints.Remove(key);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        IsDirty = true;
    }

    /// <summary>Writes the store now if anything changed since the last save (a final save, at quit).</summary>
    public void SaveIfDirty()
    {
        if (!IsDirty) return;
        // A failed write leaves the store dirty, so the values are offered again later.
        if (_storage.TrySave(new PreferenceData(new Dictionary<string, int>(_ints), new Dictionary<string, string>(_strings))))
        {
            IsDirty = _failing = false;
            _retryDelay = 0;
        }
        else _failing = true;
    }

    /// <summary>The runtime's save at the end of a frame: as <see cref="SaveIfDirty"/>, but after a failure it waits before trying again.</summary>
    public void SaveAtFrameEnd(double unscaledTime)
    {
        if (!IsDirty || _failing && unscaledTime < _nextTry) return;
        SaveIfDirty();
        if (!_failing) return;
        _retryDelay = _retryDelay == 0 ? FirstRetrySeconds : Math.Min(_retryDelay * 2, MaxRetrySeconds);
        _nextTry = unscaledTime + _retryDelay;
    }
}

public sealed record PreferenceData(IReadOnlyDictionary<string, int> Ints, IReadOnlyDictionary<string, string> Strings)
{
    public static PreferenceData Empty { get; } = new(new Dictionary<string, int>(), new Dictionary<string, string>());
}

public interface IPreferenceStorage
{
    PreferenceData Load();
    void Save(PreferenceData data);

    /// <summary>False when this storage will not write at all in this run (what is on disk must be kept).</summary>
    bool CanSave => true;

    /// <summary>Saves, telling whether the data was written; the store tries again later when it was not.</summary>
    bool TrySave(PreferenceData data)
    {
        Save(data);
        return true;
    }
}

/// <summary>Keeps the store in memory only; what tests and throwaway runs use.</summary>
public sealed class MemoryPreferenceStorage : IPreferenceStorage
{
    public PreferenceData Data { get; private set; } = PreferenceData.Empty;
    public int SaveCount { get; private set; }

    public MemoryPreferenceStorage() { }
    public MemoryPreferenceStorage(PreferenceData data) => Data = data;

    public PreferenceData Load() => Data;
    public void Save(PreferenceData data) { Data = data; SaveCount++; }
}

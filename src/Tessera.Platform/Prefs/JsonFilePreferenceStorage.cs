using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Platform;

/// <summary>
/// prefs.json in the data folder: {"version":1,"ints":{…},"strings":{…}}. Saved by writing prefs.json.tmp,
/// flushing it to disk and renaming it over prefs.json, so a crash never leaves half a file. A file that
/// cannot be read is moved aside as prefs.json.corrupt-&lt;UTC time&gt; and the game starts from an empty store.
/// </summary>
public sealed class JsonFilePreferenceStorage : IPreferenceStorage
{
    public const string FileName = "prefs.json";
    private readonly string _path;
    private readonly ILog _log;
    private bool _failing;

    public JsonFilePreferenceStorage(string dataFolder, ILog log)
    {
        Directory.CreateDirectory(dataFolder);
        _path = Path.Combine(dataFolder, FileName);
        _log = log;
    }

    public PreferenceData Load()
    {
        if (!File.Exists(_path)) return PreferenceData.Empty;
        string text;
        try
        {
            text = File.ReadAllText(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not corrupt: leave the file where it is for the player to fix.
            _log.Warn($"Preferences file {_path} could not be opened ({e.Message}); this run starts with default settings.");
            return PreferenceData.Empty;
        }
        try
        {
            return Parse(text);
        }
        catch (Exception e)
        {
            var stamped = $"{_path}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
            var aside = stamped;
            // Never overwrite an earlier bad file kept in the same second: it is the player's only copy.
            for (int i = 1; File.Exists(aside); i++) aside = $"{stamped}-{i}";
            try
            {
                File.Move(_path, aside);
                _log.Warn($"Preferences file {_path} could not be read ({e.Message}); it was kept as {aside} and the game starts with default settings.");
            }
            catch (Exception moveError)
            {
                _log.Warn($"Preferences file {_path} could not be read ({e.Message}) nor moved aside ({moveError.Message}); the game starts with default settings.");
            }
            return PreferenceData.Empty;
        }
    }

    internal static PreferenceData Parse(string json)
    {
        var root = JsonNode.Parse(json) as JsonObject ?? throw new FormatException("not a JSON object");
        if (root["version"]?.GetValue<int>() != 1) throw new FormatException("unknown version");
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root["ints"] is JsonObject io)
            foreach (var (k, v) in io) ints[k] = v?.GetValue<int>() ?? throw new FormatException($"null value for {k}");
        else if (root["ints"] != null) throw new FormatException("ints is not an object");
        if (root["strings"] is JsonObject so)
            foreach (var (k, v) in so) strings[k] = v?.GetValue<string>() ?? throw new FormatException($"null value for {k}");
        else if (root["strings"] != null) throw new FormatException("strings is not an object");
        return new PreferenceData(ints, strings);
    }

    public void Save(PreferenceData data) => TrySave(data);

    public bool TrySave(PreferenceData data)
    {
        var root = new JsonObject
        {
            ["version"] = 1,
            ["ints"] = new JsonObject(data.Ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["strings"] = new JsonObject(data.Strings.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        var tmp = _path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                    root.WriteTo(w);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            if (_failing) _log.Info($"Preferences saved to {_path} again.");
            _failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store keeps the values and tries again after the next frame; say so once, not every frame.
            if (!_failing) _log.Error($"Could not save preferences to {_path}: {e.Message}; retrying every frame.");
            _failing = true;
            return false;
        }
    }
}

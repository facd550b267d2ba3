using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Platform;

/// <summary>
/// prefs.json in the data folder: {"version":1,"ints":{…},"strings":{…}}. Saved by writing prefs.json.tmp,
/// flushing it to disk and renaming it over prefs.json, so a crash never leaves half a file. Rules that keep
/// the player's progress safe:
/// - a file that does not parse, is not a regular file or is far too big is moved aside as
///   prefs.json.corrupt-&lt;UTC time&gt; and the game starts from an empty store;
/// - a file that exists but cannot be read (or cannot be moved aside) is never saved over: the run keeps its
///   values in memory only, says so once, and the file is there again once it can be read;
/// - a stale prefs.json.tmp that cannot be overwritten does not block saving, and a data folder deleted
///   mid-run is made again.
/// </summary>
public sealed class JsonFilePreferenceStorage : IPreferenceStorage
{
    public const string FileName = "prefs.json";
    /// <summary>Real files are a few kilobytes; anything past this is not a preferences file.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly string _folder;
    private readonly string _path;
    private readonly ILog _log;
    private readonly DataFiles _files;
    private bool _failing;
    private bool _heldInMemory;

    public JsonFilePreferenceStorage(string dataFolder, ILog log, DataFiles? files = null)
    {
        _files = files ?? new DataFiles();
        _files.CreateFolder(dataFolder);
        _folder = dataFolder;
        _path = Path.Combine(dataFolder, FileName);
        _log = log;
    }

    /// <summary>False for the rest of the run once the file on disk could not be read: it must not be replaced.</summary>
    public bool CanSave => !_heldInMemory;

    public PreferenceData Load()
    {
        var (kind, length) = _files.Inspect(_path);
        switch (kind)
        {
            case DataFiles.Kind.Missing: return PreferenceData.Empty;
            case DataFiles.Kind.Folder: return SetAside("is a folder, not a file");
            case DataFiles.Kind.Unusable: return SetAside("is empty or not a regular file");
        }
        if (length > MaxFileBytes) return SetAside($"is {length} bytes, far more than a preferences file holds");
        byte[]? bytes;
        try
        {
            bytes = _files.Read(_path, MaxFileBytes);
        }
        catch (Exception e) when (DataFiles.IsFileError(e))
        {
            return HoldInMemory($"Preferences file {_path} could not be opened ({e.Message})");
        }
        if (bytes == null) return SetAside($"grew past {MaxFileBytes} bytes while it was read");
        try
        {
            using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return Parse(reader.ReadToEnd());
        }
        catch (Exception e)
        {
            return SetAside($"could not be read ({e.Message})");
        }
    }

    private PreferenceData SetAside(string problem)
    {
        try
        {
            var aside = _files.MoveAside(_path);
            _log.Warn($"Preferences file {_path} {problem}; it was kept as {aside} and the game starts with default settings.");
            return PreferenceData.Empty;
        }
        catch (Exception e) when (DataFiles.IsFileError(e))
        {
            return HoldInMemory($"Preferences file {_path} {problem} and could not be moved aside ({e.Message})");
        }
    }

    private PreferenceData HoldInMemory(string what)
    {
        _heldInMemory = true;
        _log.Warn($"{what}. The file is left untouched: this run starts with default settings, keeps them in memory only and saves nothing.");
        return PreferenceData.Empty;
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
        if (_heldInMemory) return false;
        var bytes = Serialize(data);
        try
        {
            try
            {
                WriteAndReplace(bytes);
            }
            catch (DirectoryNotFoundException)
            {
                // The data folder was deleted while the game ran: make it again rather than lose the progress.
                _files.CreateFolder(_folder);
                WriteAndReplace(bytes);
                _log.Warn($"The data folder {_folder} had gone; it was made again.");
            }
        }
        catch (Exception e) when (DataFiles.IsFileError(e))
        {
            // The store keeps the values and tries again later; say so once, not at every try.
            if (!_failing) _log.Error($"Could not save preferences to {_path}: {e.Message}; progress is kept in memory and saving is tried again now and then.");
            _failing = true;
            return false;
        }
        if (_failing) _log.Info($"Preferences saved to {_path} again.");
        _failing = false;
        return true;
    }

    private void WriteAndReplace(byte[] bytes) => _files.WriteReplacing(_path, bytes);

    private static byte[] Serialize(PreferenceData data)
    {
        var root = new JsonObject
        {
            ["version"] = 1,
            ["ints"] = new JsonObject(data.Ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["strings"] = new JsonObject(data.Strings.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            root.WriteTo(w);
        return ms.ToArray();
    }
}

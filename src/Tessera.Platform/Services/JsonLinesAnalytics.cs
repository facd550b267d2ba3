using System.Text.Json;

namespace Tessera.Platform;

/// <summary>The real event sink: one JSON object per line appended to events.jsonl in the data folder.</summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "events.jsonl";
    private readonly string _path;
    private readonly ILog _log;
    private readonly Func<DateTime> _now;
    private bool _warned;

    public JsonLinesAnalytics(string dataFolder, ILog log, Func<DateTime>? now = null)
    {
        Directory.CreateDirectory(dataFolder);
        _path = Path.Combine(dataFolder, FileName);
        _log = log;
        _now = now ?? (() => DateTime.UtcNow);
    }

    public void LogEvent(string name, int? highscore = null)
    {
        var line = highscore is { } h
            ? JsonSerializer.Serialize(new { time = _now().ToString("o"), name, highscore = h })
            : JsonSerializer.Serialize(new { time = _now().ToString("o"), name });
        try
        {
            File.AppendAllText(_path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics are fire and forget; say so once rather than on every event.
            if (!_warned) _log.Warn($"Could not write {_path}: {e.Message}; events of this run are not kept.");
            _warned = true;
        }
    }
}

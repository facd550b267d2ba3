using System.Text;
using Tessera.Platform;

namespace Tessera.Game.History;

/// <summary>
/// history.jsonl in the data folder: one line per finished game, appended and flushed to the disk as each
/// game ends, so a crash loses at most the game being written, and that line alone. A line cut short by a
/// crash is ended before the next game is appended, so it never swallows a good one. Something at the path
/// that is not a regular file, or a file far past the history's bound, is moved aside as
/// history.jsonl.corrupt-&lt;UTC time&gt;, never deleted.
/// </summary>
public sealed class GameHistoryFile : IGameHistoryStore
{
    public const string FileName = "history.jsonl";
    /// <summary>Well past <see cref="GameHistory.MaxGames"/> lines of about 140 bytes.</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    private readonly string _folder;
    private readonly string _path;
    private readonly ILog _log;
    private readonly DataFiles _files;

    public GameHistoryFile(string dataFolder, ILog log, DataFiles? files = null)
    {
        _folder = dataFolder;
        _path = Path.Combine(dataFolder, FileName);
        _log = log;
        _files = files ?? new DataFiles();
    }

    public IReadOnlyList<string> Load()
    {
        var (kind, length) = _files.Inspect(_path);
        if (kind == DataFiles.Kind.Missing) return [];
        if (kind == DataFiles.Kind.Unusable && File.Exists(_path) && new FileInfo(_path).Length == 0) return [];
        if (kind != DataFiles.Kind.Regular) return SetAside("is not a regular file");
        if (length > MaxFileBytes) return SetAside($"is {length} bytes, far more than a game history holds");
        try
        {
            var bytes = _files.Read(_path, MaxFileBytes);
            if (bytes == null) return SetAside($"grew past {MaxFileBytes} bytes while it was read");
            // Bad bytes become replacement characters: that line is skipped, the others still read.
            var text = new UTF8Encoding(false, throwOnInvalidBytes: false).GetString(bytes);
            return text.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        }
        catch (Exception e) when (DataFiles.IsFileError(e))
        {
            _log.Warn($"The game history {_path} could not be read ({e.Message}); it is left as it is.");
            return [];
        }
    }

    public bool Append(string line)
    {
        try
        {
            _files.CreateFolder(_folder);
            using var fs = new FileStream(_path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            bool cutShort = false;
            if (fs.Length > 0)
            {
                fs.Seek(-1, SeekOrigin.End);
                cutShort = fs.ReadByte() != '\n';
            }
            fs.Seek(0, SeekOrigin.End);
            fs.Write(Encoding.UTF8.GetBytes((cutShort ? "\n" : "") + line + "\n"));
            fs.Flush(flushToDisk: true);
            return true;
        }
        catch (Exception e) when (DataFiles.IsFileError(e))
        {
            _log.Error($"Could not add a game to {_path}: {e.Message}");
            return false;
        }
    }

    public bool Rewrite(IReadOnlyList<string> lines)
    {
        var text = new StringBuilder();
        foreach (var line in lines) text.Append(line).Append('\n');
        try
        {
            _files.CreateFolder(_folder);
            _files.WriteReplacing(_path, Encoding.UTF8.GetBytes(text.ToString()));
            return true;
        }
        catch (Exception e) when (DataFiles.IsFileError(e))
        {
            _log.Error($"Could not rewrite {_path}: {e.Message}");
            return false;
        }
    }

    private IReadOnlyList<string> SetAside(string reason)
    {
        try
        {
            var aside = _files.MoveAside(_path);
            _log.Warn($"The game history {_path} {reason}; it was kept as {aside} and a new history starts.");
        }
        catch (Exception e) when (DataFiles.IsFileError(e))
        {
            _log.Warn($"The game history {_path} {reason} and could not be moved aside ({e.Message}).");
        }
        return [];
    }
}

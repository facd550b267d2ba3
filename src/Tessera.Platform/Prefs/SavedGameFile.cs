using System.Text;

namespace Tessera.Platform;

/// <summary>
/// savedgame.json in the data folder, written as prefs.json is (a temporary file flushed to disk, then renamed
/// over the old one), so a crash or a power cut leaves either the previous save or the new one. A file that
/// is not a regular file, is far too big, or that the game cannot use is moved aside as
/// savedgame.json.corrupt-&lt;UTC time&gt;, never deleted: it may be the player's only copy of a long game.
/// </summary>
public sealed class SavedGameFile : ISavedGameStore
{
    public const string FileName = "savedgame.json";
    /// <summary>A save is about ten kilobytes; anything past this is not one.</summary>
    public const int MaxFileBytes = 256 * 1024;

    private readonly string _folder;
    private readonly string _path;
    private readonly ILog _log;
    private readonly DataFiles _files;
    private bool _failing;

    public SavedGameFile(string dataFolder, ILog log, DataFiles? files = null)
    {
        _files = files ?? new DataFiles();
        _folder = dataFolder;
        _path = Path.Combine(dataFolder, FileName);
        _log = log;
    }

    public bool HasSaveProblem => _failing;

    public string? Load()
    {
        var (kind, length) = _files.Inspect(_path);
        switch (kind)
        {
            case DataFiles.Kind.Missing: return null;
            case DataFiles.Kind.Folder: SetAside("is a folder, not a file"); return null;
            case DataFiles.Kind.Unusable: SetAside("is empty or not a regular file"); return null;
        }
        if (length > MaxFileBytes)
        {
            SetAside($"is {length} bytes, far more than a saved game holds");
            return null;
        }
        try
        {
            var bytes = _files.Read(_path, MaxFileBytes);
            if (bytes != null) return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            SetAside($"grew past {MaxFileBytes} bytes while it was read");
        }
        catch (DecoderFallbackException)
        {
            SetAside("is not text");
        }
        catch (Exception e) when (DataFiles.IsFileError(e))
        {
            // Not readable now; it stays where it is, and the menu offers no game to continue.
            _log.Warn($"The saved game {_path} could not be opened ({e.Message}); it is left as it is.");
        }
        return null;
    }

    public bool Save(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        try
        {
            try
            {
                _files.WriteReplacing(_path, bytes);
            }
            catch (DirectoryNotFoundException)
            {
                _files.CreateFolder(_folder);
                _files.WriteReplacing(_path, bytes);
            }
        }
        catch (Exception e) when (DataFiles.IsFileError(e))
        {
            if (!_failing) _log.Error($"Could not save the game in progress to {_path}: {e.Message}; it is tried again at the next save.");
            _failing = true;
            return false;
        }
        if (_failing) _log.Info($"The game in progress is saved to {_path} again.");
        _failing = false;
        return true;
    }

    public void Delete()
    {
        try
        {
            if (_files.Inspect(_path).Kind != DataFiles.Kind.Missing) _files.Delete(_path);
        }
        catch (Exception e) when (DataFiles.IsFileError(e))
        {
            _log.Warn($"The saved game of an ended game could not be removed from {_path}: {e.Message}");
        }
    }

    public void SetAside(string reason)
    {
        try
        {
            var aside = _files.MoveAside(_path);
            _log.Warn($"The saved game {_path} {reason}; it was kept as {aside} and there is no game to continue.");
        }
        catch (Exception e) when (DataFiles.IsFileError(e))
        {
            _log.Warn($"The saved game {_path} {reason} and could not be moved aside ({e.Message}).");
        }
    }
}

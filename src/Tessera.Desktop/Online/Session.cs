using Tessera.Platform;

namespace Tessera.Desktop.Online;

/// <summary>
/// The logged-in player's id and session token, kept in a file of the data folder (readable by this user
/// only) so the player stays logged in across runs. A session saved for another server is not used.
/// </summary>
public sealed class Session
{
    private readonly object _gate = new();
    private readonly string? _file;
    private readonly string _server;
    private readonly ILog _log;
    private (string UserId, string Token)? _current;

    public Session(string? dataDir, string server, ILog log)
    {
        _server = server;
        _log = log;
        if (dataDir == null) return;
        _file = Path.Combine(dataDir, "session.txt");
        try
        {
            if (File.Exists(_file) && File.ReadAllLines(_file) is [var s, var id, var token] && s == server && id.Length > 0 && token.Length > 0)
                _current = (id, token);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Could not read the saved session ({e.Message}); the player logs in again.");
        }
    }

    public (string UserId, string Token)? Current
    {
        get { lock (_gate) return _current; }
    }

    public void Set(string userId, string token)
    {
        lock (_gate) _current = (userId, token);
        Save();
    }

    /// <summary>Forgets the session; with a token given, only if it is still that one (a late failure does not end a newer session).</summary>
    public void Clear(string? onlyToken = null)
    {
        lock (_gate)
        {
            if (onlyToken != null && _current?.Token != onlyToken) return;
            _current = null;
        }
        Save();
    }

    private void Save()
    {
        if (_file == null) return;
        try
        {
            var now = Current;
            if (now == null)
            {
                File.Delete(_file);
                return;
            }
            var temp = _file + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            File.Delete(temp); // the mode applies to a file being created
            using (var f = new FileStream(temp, options))
            using (var w = new StreamWriter(f))
                w.Write($"{_server}\n{now.Value.UserId}\n{now.Value.Token}\n");
            File.Move(temp, _file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"Could not save the session ({e.Message}); the player will log in again next time.");
        }
    }
}

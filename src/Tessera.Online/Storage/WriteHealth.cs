namespace Tessera.Online.Storage;

/// <summary>
/// Whether the store's writes work, and why not when they do not. A fault is logged once when it starts (with
/// SQLite's own error, not whatever the clean-up after it said) and once when writes work again, however many
/// writes meet it in between. For SQLite, a database file that has gone from under the store stays gone: writes are then
/// refused until a restart opens the file that is there now.
/// </summary>
internal sealed class WriteHealth(string path, Action<string>? log)
{
    private readonly object _gate = new();
    private volatile string? _problem;
    private bool _gone;

    public (bool Writable, string? Problem) Current
    {
        get { lock (_gate) return (_problem == null, _problem); }
    }

    /// <summary>Set once the database file is found deleted or replaced.</summary>
    public bool Gone
    {
        get { lock (_gate) return _gone; }
    }

    public void Failed(string problem)
    {
        lock (_gate)
        {
            if (_gone || _problem == problem) return;
            _problem = problem;
        }
        Log($"writes to the database {path} fail: {problem}");
    }

    public void FileGone()
    {
        lock (_gate)
        {
            if (_gone) return;
            _gone = true;
            _problem = $"the database file {path} was deleted or replaced while the server ran; writes are refused until a restart";
        }
        Log(_problem);
    }

    public void Worked()
    {
        if (_problem == null) return; // the common case, without the lock
        lock (_gate)
        {
            if (_problem == null || _gone) return;
            _problem = null;
        }
        Log($"writes to the database {path} work again");
    }

    private void Log(string message)
    {
        if (log != null) log(message);
        else Console.Error.WriteLine($"Tessera store: {message}");
    }
}

using Tessera.Platform;

namespace Tessera.Desktop.Diagnostics;

/// <summary>
/// The diagnostic log of a desktop run: every line to standard error and appended to tessera.log in the data
/// folder. A log that cannot be written never stops the game: it falls back to standard error alone and says
/// so once.
/// </summary>
public sealed class DesktopLog : ILog, IDisposable
{
    public const string FileName = "tessera.log";
    /// <summary>Past this size the log starts afresh, keeping the previous one as tessera.log.1.</summary>
    public const long MaxBytes = 1 << 20;

    private readonly TextWriter _stderr;
    private readonly Func<DateTime> _now;
    private readonly object _lock = new();
    private StreamWriter? _file;

    /// <param name="rotate">false for a copy that may only add its lines (another copy owns the folder and its log).</param>
    public DesktopLog(string? dataFolder, TextWriter? stderr = null, Func<DateTime>? now = null, bool rotate = true)
    {
        _stderr = stderr ?? Console.Error;
        _now = now ?? (() => DateTime.UtcNow);
        if (dataFolder == null) return;
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            var old = new FileInfo(path);
            if (rotate && old.Exists && old.Length > MaxBytes) File.Move(path, path + ".1", overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _stderr.WriteLine($"warning: could not open {path} ({e.Message}); the log goes to standard error only.");
        }
    }

    public void Info(string message) => Write("info", message);
    public void Warn(string message) => Write("warning", message);
    public void Error(string message) => Write("error", message);

    private void Write(string level, string message)
    {
        lock (_lock)
        {
            _stderr.WriteLine($"{level}: {message}");
            if (_file == null) return;
            try
            {
                _file.WriteLine($"{_now():yyyy-MM-dd'T'HH:mm:ss.fff'Z'} {level}: {message}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk mid-run: keep playing, keep logging to stderr.
                _stderr.WriteLine($"warning: could not write {FileName} ({e.Message}); the log goes to standard error only.");
                DisposeFile();
            }
        }
    }

    private void DisposeFile()
    {
        try { _file?.Dispose(); } catch (IOException) { }
        _file = null;
    }

    public void Dispose()
    {
        lock (_lock) DisposeFile();
    }
}

using Tessera.Platform;

namespace Tessera.Desktop.Window;

/// <summary>A log for a thread that starts before the run's log is open: lines are kept, then passed on.</summary>
public sealed class DeferredLog : ILog
{
    private readonly List<(int Level, string Message)> _kept = new();
    private ILog? _to;

    public void Info(string message) => Write(0, message);
    public void Warn(string message) => Write(1, message);
    public void Error(string message) => Write(2, message);

    /// <summary>Writes what was kept to the log, in order, and every later line straight to it.</summary>
    public void Forward(ILog log)
    {
        lock (_kept)
        {
            foreach (var (level, message) in _kept) Pass(log, level, message);
            _kept.Clear();
            _to = log;
        }
    }

    private void Write(int level, string message)
    {
        ILog? to;
        lock (_kept)
        {
            to = _to;
            if (to == null) _kept.Add((level, message));
        }
        if (to != null) Pass(to, level, message);
    }

    private static void Pass(ILog log, int level, string message)
    {
        if (level == 0) log.Info(message);
        else if (level == 1) log.Warn(message);
        else log.Error(message);
    }
}

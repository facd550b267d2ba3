using System.Globalization;

namespace Tessera.Desktop.Audio;

/// <summary>
/// Watches the threads the audio device started: a device that discards what it is given without making the
/// mixer wait shows up as a mixing thread that never sleeps. A device that plays keeps its mixer asleep most
/// of the time (a few per cent of a core at most), so anything past half a core is a device to give up on.
/// Linux only (the threads' times come from /proc); elsewhere it never fires.
/// </summary>
public sealed class MixerThreadWatch
{
    public const double SpinShare = 0.5;
    public const double CheckEverySeconds = 2;

    private readonly HashSet<int> _before;
    private HashSet<int> _mixers = new();
    private long _lastTicks;
    private double _lastAt;
    private readonly Func<IEnumerable<int>> _threads;
    private readonly Func<int, long?> _ticksOf;
    private readonly double _ticksPerSecond;

    /// <summary>Taken just before the device opens: the threads already there are not the mixer's.</summary>
    public MixerThreadWatch(Func<IEnumerable<int>>? threads = null, Func<int, long?>? ticksOf = null, double ticksPerSecond = 100)
    {
        _threads = threads ?? ProcThreads;
        _ticksOf = ticksOf ?? ProcTicks;
        _ticksPerSecond = ticksPerSecond;
        _before = new HashSet<int>(_threads());
    }

    /// <summary>Just after the device opened: the new threads are the mixer's.</summary>
    public void DeviceOpened(double now)
    {
        _mixers = new HashSet<int>(_threads().Where(t => !_before.Contains(t)));
        _lastTicks = Ticks();
        _lastAt = now;
    }

    /// <summary>
    /// Every frame; looks at the mixer's time every couple of seconds. True when it spent more than
    /// <see cref="SpinShare"/> of a core since the last look.
    /// </summary>
    public bool Spinning(double now)
    {
        if (_mixers.Count == 0 || now - _lastAt < CheckEverySeconds) return false;
        long ticks = Ticks();
        double share = (ticks - _lastTicks) / _ticksPerSecond / (now - _lastAt);
        _lastTicks = ticks;
        _lastAt = now;
        return share > SpinShare;
    }

    private long Ticks()
    {
        long sum = 0;
        foreach (var t in _mixers) sum += _ticksOf(t) ?? 0;
        return sum;
    }

    private static IEnumerable<int> ProcThreads()
    {
        if (!OperatingSystem.IsLinux()) return [];
        try
        {
            return Directory.GetDirectories("/proc/self/task")
                .Select(d => int.TryParse(Path.GetFileName(d), out var id) ? id : -1).Where(id => id > 0).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>User plus system time of one thread, in clock ticks (fields 14 and 15 of its stat line).</summary>
    private static long? ProcTicks(int thread)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/self/task/{thread}/stat");
            return ParseTicks(stat);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // the thread ended
        }
    }

    public static long? ParseTicks(string stat)
    {
        // The name in parentheses may hold spaces: the fields are counted after its closing parenthesis.
        int close = stat.LastIndexOf(')');
        if (close < 0) return null;
        var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // fields[0] is field 3 (the state), so fields 14 and 15 are at 11 and 12.
        if (fields.Length < 13) return null;
        return long.TryParse(fields[11], NumberStyles.None, CultureInfo.InvariantCulture, out var user)
            && long.TryParse(fields[12], NumberStyles.None, CultureInfo.InvariantCulture, out var system)
            ? user + system : null;
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tessera.Desktop.Window;

/// <summary>
/// Moments of the start-up (milliseconds since the process started, on any thread), kept in memory and
/// logged in one line after the first frame with --stats, so that where the time to the first frame goes can
/// be read off a launch. Marking costs a timestamp and a lock; nothing is formatted until the line is asked for.
/// </summary>
public static class StartMarks
{
    // Nothing here asks about the process until the line is made: that first question alone costs milliseconds.
    private static readonly List<(string Name, long At)> Marks = new(32);

    public static void Mark(string name)
    {
        long now = Stopwatch.GetTimestamp();
        lock (Marks) Marks.Add((name, now));
    }

    /// <summary>"name ms, name ms, ..." in the order they were marked.</summary>
    public static string Line()
    {
        var text = new StringBuilder();
        long origin = ProcessStartTimestamp();
        lock (Marks)
            foreach (var (name, at) in Marks)
            {
                if (text.Length > 0) text.Append(", ");
                text.Append(name).Append(' ')
                    .Append(((at - origin) * 1000.0 / Stopwatch.Frequency).ToString("0", CultureInfo.InvariantCulture));
            }
        return text.ToString();
    }

    /// <summary>The process's start on the stopwatch's clock (the clock's own now, less the process's age).</summary>
    private static long ProcessStartTimestamp()
    {
        using var self = Process.GetCurrentProcess();
        var age = DateTime.Now - self.StartTime;
        return Stopwatch.GetTimestamp() - (long)(age.TotalSeconds * Stopwatch.Frequency);
    }
}

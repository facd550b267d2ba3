using System.Diagnostics;
using Raylib_cs;
using Tessera.Desktop.Diagnostics;
using Tessera.Desktop.Drawing;
using Tessera.Platform;

namespace Tessera.Desktop.Window;

/// <summary>
/// Watches the window's frames: the interval between them and what each allocated. With --stats it logs a
/// summary every few seconds, how long after the process started the first frame was drawn, and every frame
/// after it that took longer than <see cref="StallSeconds"/> (a stall a player would see); F3 shows the latest
/// summary over the game.
/// </summary>
public sealed class FrameProbe(ILog log, bool logReports)
{
    /// <summary>A frame this much longer than the 1/60 s the window waits for shows as a hitch.</summary>
    public const double StallSeconds = 0.05;

    private readonly FrameStats _stats = new();
    private long _frames;
    private long _lastFrameEnd;
    private long _allocatedAtStart;
    private bool _overlay;
    private string _overlayText = "measuring…";

    public void BeginFrame()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _overlay = !_overlay;
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Draws the overlay (while it is on), inside the frame being drawn.</summary>
    public void DrawOverlay(SceneRenderer renderer)
    {
        if (_overlay) renderer.DrawOverlay(_overlayText);
    }

    public void EndFrame()
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        long now = Stopwatch.GetTimestamp();
        _frames++;
        if (_frames == 1 && logReports) log.Info(FormattableString.Invariant($"first frame: {SinceProcessStart().TotalMilliseconds:0} ms after the process started"));
        double interval = _lastFrameEnd != 0 ? Stopwatch.GetElapsedTime(_lastFrameEnd, now).TotalSeconds : 0;
        if (interval > StallSeconds && logReports) log.Info(FormattableString.Invariant($"slow frame: {interval * 1000:0} ms (frame {_frames})"));
        if (_lastFrameEnd != 0 && _stats.Record(interval, allocated))
        {
            var summary = _stats.Last!.Value.ToString();
            _overlayText = summary.Replace(", ", "\n");
            if (logReports) log.Info($"stats: {summary}");
        }
        _lastFrameEnd = Stopwatch.GetTimestamp(); // the report's own cost is not the next frame's
    }

    private static TimeSpan SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }
}

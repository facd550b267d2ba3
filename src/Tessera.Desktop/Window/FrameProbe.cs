using System.Diagnostics;
using Raylib_cs;
using Tessera.Desktop.Diagnostics;
using Tessera.Desktop.Drawing;
using Tessera.Platform;

namespace Tessera.Desktop.Window;

/// <summary>
/// Watches the window's frames: the interval between them and what each allocated. With --stats it logs a
/// summary every few seconds; F3 shows the latest summary over the game.
/// </summary>
public sealed class FrameProbe(ILog log, bool logReports)
{
    private readonly FrameStats _stats = new();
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
        if (_lastFrameEnd != 0 && _stats.Record(Stopwatch.GetElapsedTime(_lastFrameEnd, now).TotalSeconds, allocated))
        {
            var summary = _stats.Last!.Value.ToString();
            _overlayText = summary.Replace(", ", "\n");
            if (logReports) log.Info($"stats: {summary}");
        }
        _lastFrameEnd = Stopwatch.GetTimestamp(); // the report's own cost is not the next frame's
    }
}

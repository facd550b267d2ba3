using System.Globalization;

namespace Tessera.Desktop.Diagnostics;

/// <summary>
/// The frame-time probe: it is told the interval since the last frame and the bytes the frame allocated, and
/// every <see cref="ReportSeconds"/> of real time sums the window up (fps, median and 99th-percentile frame
/// time, allocations per frame, resident memory). Recording a frame never allocates: the window's times live
/// in one buffer that is sorted in place when the report is made.
/// </summary>
public sealed class FrameStats
{
    public const double ReportSeconds = 5;

    private readonly double[] _times = new double[4096];
    private readonly Func<long> _residentBytes;
    private int _count;
    private double _elapsed;
    private long _allocated;

    /// <param name="residentBytes">Reads the process's resident memory (only when a report is made).</param>
    public FrameStats(Func<long>? residentBytes = null) => _residentBytes = residentBytes ?? ResidentMemory.Bytes;

    /// <summary>The latest report, or null before the first one.</summary>
    public Summary? Last { get; private set; }

    public readonly record struct Summary(int Frames, double Fps, double P50Ms, double P99Ms, double MaxMs, double BytesPerFrame, long ResidentBytes, long ManagedBytes)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Fps:0.0} fps, frame p50 {P50Ms:0.00} ms, p99 {P99Ms:0.00} ms, max {MaxMs:0.00} ms, {BytesPerFrame:0.#} B allocated a frame, {ResidentBytes / (1024.0 * 1024.0):0.0} MB resident ({ManagedBytes / (1024.0 * 1024.0):0.0} MB managed), {Frames} frames");
    }

    /// <summary>Records one frame; returns true when a new report is ready in <see cref="Last"/>.</summary>
    public bool Record(double intervalSeconds, long allocatedBytes)
    {
        if (_count < _times.Length) _times[_count++] = intervalSeconds;
        _elapsed += intervalSeconds;
        _allocated += allocatedBytes;
        if (_elapsed < ReportSeconds) return false;
        Last = Summarise();
        _count = 0;
        _elapsed = 0;
        _allocated = 0;
        return true;
    }

    private Summary Summarise()
    {
        var window = _times.AsSpan(0, _count);
        window.Sort();
        return new Summary(_count, _count / _elapsed, Percentile(window, 0.50) * 1000, Percentile(window, 0.99) * 1000,
            window[^1] * 1000, (double)_allocated / _count, _residentBytes(), GC.GetGCMemoryInfo().TotalCommittedBytes);
    }

    // Nearest rank: the smallest time that at least that share of the frames did not exceed.
    private static double Percentile(ReadOnlySpan<double> sorted, double share) =>
        sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
}

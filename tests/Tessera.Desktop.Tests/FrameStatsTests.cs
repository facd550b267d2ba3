/*
 * Feeds a FrameStats made-up frame times and allocations, and reads its Last report once Record
 * returns true.
 */
using Tessera.Desktop.Diagnostics;

namespace Tessera.Desktop.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void A_report_sums_up_the_last_five_seconds_and_starts_afresh()
    {
        var stats = new FrameStats(() => 150L * 1024 * 1024);
        // 290 smooth frames, 10 slow ones: the median is smooth, the 99th percentile slow.
        int reports = 0;
        for (int i = 0; i < 300; i++)
            if (stats.Record(i % 30 == 29 ? 0.05 : 0.015, allocatedBytes: i == 0 ? 3000 : 0)) reports++;
        Assert.Equal(0, reports); // 290 × 15 ms + 10 × 50 ms is 4.85 s: not yet
        // About 0.15 s is missing, ten frames of 15 ms, so the report covers some 310 frames, or
        // 62 a second; the 10 slow ones are over 3 % of them, enough to set the 99th percentile.
        int frames = 301;
        while (!stats.Record(0.015, 0)) frames++;
        var s = stats.Last!.Value;
        Assert.Equal(frames, s.Frames);
        Assert.Equal(15, s.P50Ms, 6);
        Assert.Equal(50, s.P99Ms, 6);
        Assert.Equal(50, s.MaxMs, 6);
        Assert.Equal(3000.0 / frames, s.BytesPerFrame, 6);
        Assert.InRange(s.Fps, 61, 63);
        Assert.Contains("150.0 MB resident", s.ToString());

        // Five seconds take about 300 frames here; the cap of 400 ends the loop if no report
        // comes.
        for (int i = 0; i < 400 && !stats.Record(1.0 / 60, 0); i++) { }
        Assert.Equal(16.67, stats.Last!.Value.P99Ms, 2);
        Assert.Equal(0, stats.Last!.Value.BytesPerFrame);
    }
}

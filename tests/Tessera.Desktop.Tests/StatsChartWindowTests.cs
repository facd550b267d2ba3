using Xunit.Abstractions;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The statistics chart in a real window: its line and the fill below it are drawn by the renderer's own
/// line and triangle calls, so only a picture shows they reach the screen (a triangle wound the wrong way is
/// dropped without a word).
/// </summary>
public sealed class StatsChartWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessera-stats-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_score_line_and_its_fill_are_drawn()
    {
        if (VirtualDisplay.FindOnPath("Xvfb") == null)
        {
            output.WriteLine("skipped: Xvfb not installed");
            return;
        }
        using var display = VirtualDisplay.Start();
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // Two Classic games, 200 then 1000: the axis goes to 1200 and the line rises across the whole plot.
        File.WriteAllLines(Path.Combine(data, "history.jsonl"), new[]
        {
            """{"v":1,"mode":"Classic","score":200,"lines":5,"seconds":90,"ended":"2026-12-20T10:00:00Z","daily":null}""",
            """{"v":1,"mode":"Classic","score":1000,"lines":25,"seconds":300,"ended":"2026-12-21T10:00:00Z","daily":null}""",
        });
        var shot = Path.Combine(_dir, "stats.png");
        var script = Path.Combine(_dir, "script.txt");
        File.WriteAllLines(script, new[] { "step 0.5", "click BtnStats", "step 0.5", $"screenshot {shot}", "quit" });

        var r = DesktopProcess.Run(
            new[] { "--data-dir", data, "--size", "540x960", "--script", script },
            new Dictionary<string, string> { ["DISPLAY"] = display.Name, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        output.WriteLine(r.Stderr);
        Assert.False(r.TimedOut, "the windowed run did not finish within 60 s");
        Assert.Equal(0, r.ExitCode);
        var image = PngImage.Decode(File.ReadAllBytes(shot));

        // The plot's lower left corner is at (130, 315) in layout units, 500 × 380; 540 px wide is 0.75 px a unit.
        // A quarter of the way along, the line stands at 200 + (1000 − 200) / 4 = 400 points: y 315 + 380 · 400 / 1200.
        (int X, int Y) Pixel(float x, float y) => ((int)(x * 0.75f), 960 - (int)(y * 0.75f));
        float lineY = 315 + 380f * 400 / 1200;
        var (lx, ly) = Pixel(255, lineY);
        var onLine = image.At(lx, ly);
        Assert.True(onLine.B > 220 && onLine.G > 170 && onLine.R < 160, $"the line at ({lx},{ly}) is {onLine}");

        var below = image.At(Pixel(255, lineY - 40).X, Pixel(255, lineY - 40).Y);
        var above = image.At(Pixel(255, lineY + 40).X, Pixel(255, lineY + 40).Y);
        Assert.True(below.G >= above.G + 10 && below.B >= above.B + 10, $"below the line {below}, above it {above}: no fill");
    }
}

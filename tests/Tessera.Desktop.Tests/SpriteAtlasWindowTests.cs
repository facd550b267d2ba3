using Xunit.Abstractions;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The sprites drawn from their shared atlas look as they do from textures of their own: the same scripted
/// screens in a real window, once each way, pixel for pixel within the software renderer's rounding of
/// texture coordinates. A sprite bleeding into its neighbour, a slice read from the wrong place or a missing
/// mip level shows up as far more, or far larger, differences.
/// </summary>
public sealed class SpriteAtlasWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessera-atlas-run-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Screens_drawn_from_the_atlas_match_those_drawn_from_one_texture_a_sprite()
    {
        if (VirtualDisplay.FindOnPath("Xvfb") == null)
        {
            output.WriteLine("skipped: Xvfb not installed");
            return;
        }
        using var display = VirtualDisplay.Start();
        string[] screens = ["menu", "board", "patterns"];
        var own = Shots(display, "own", atlas: false, screens);
        var shared = Shots(display, "atlas", atlas: true, screens);
        for (int s = 0; s < screens.Length; s++)
        {
            var (a, b) = (own[s], shared[s]);
            int differing = 0, worst = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    var (p, q) = (a.At(x, y), b.At(x, y));
                    int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                    if (d > 0) differing++;
                    worst = Math.Max(worst, d);
                }
            output.WriteLine($"{screens[s]}: {differing} pixels differ, by at most {worst}/255");
            Assert.True(worst <= 2, $"{screens[s]}: a pixel differs by {worst}/255");
            Assert.True(differing <= a.Width * a.Height / 1000, $"{screens[s]}: {differing} pixels differ");
        }
    }

    private PngImage[] Shots(VirtualDisplay display, string name, bool atlas, string[] screens)
    {
        var shot = screens.Select(s => Path.Combine(_dir, $"{name}-{s}.png")).ToArray();
        var script = Path.Combine(_dir, $"{name}.txt");
        File.WriteAllLines(script, new[]
        {
            "step 1", $"screenshot {shot[0]}",
            "set-int AlreadyPlayGame1 1", "click BtnClassic", "step 1", "drag 1 5", "drag 2 50", "drag 3 90", "step 1",
            $"screenshot {shot[1]}",
            "set-int ColourBlindTiles 1", "fill 0-40", "step 0.2", $"screenshot {shot[2]}", "quit",
        });
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name, ["LIBGL_ALWAYS_SOFTWARE"] = "1" };
        if (!atlas) env["TESSERA_SPRITE_ATLAS"] = "0";
        var r = DesktopProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data-" + name), "--seed", "10", "--size", "540x960", "--script", script }, env);
        output.WriteLine(r.Stderr);
        Assert.False(r.TimedOut, "the windowed run did not finish within 60 s");
        Assert.Equal(0, r.ExitCode);
        return shot.Select(p => PngImage.Decode(File.ReadAllBytes(p))).ToArray();
    }
}

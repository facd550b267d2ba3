using System.Diagnostics;
using Xunit.Abstractions;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The game in a real window under a virtual X display: short scripts open the board, play it with keys and
/// take screenshots, and the pictures must show the board's cells where the layout puts them, the keyboard
/// cursor and the colour-blind glyphs.
/// </summary>
public sealed class RealWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessera-window-run-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_board_is_drawn_where_the_layout_puts_it()
    {
        if (FindOnPath("Xvfb") == null)
        {
            output.WriteLine("skipped: Xvfb not installed");
            return;
        }
        using var display = VirtualDisplay.Start();
        var shot = Path.Combine(_dir, "shot.png");
        var filled = Path.Combine(_dir, "filled.png");
        var script = Path.Combine(_dir, "script.txt");
        // A player past the first game: the board opens instead of the tutorial it would lead to.
        File.WriteAllLines(script, new[]
        {
            "set-int AlreadyPlayGame1 1", "scene Gameplay", "step 0.5", $"screenshot {shot}", "fill 0", "step 0.1",
            $"screenshot {filled}", "quit",
        });

        var r = DesktopProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--size", "540x960", "--script", script },
            new Dictionary<string, string> { ["DISPLAY"] = display.Name, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        output.WriteLine(r.Stderr);
        Assert.False(r.TimedOut, "the windowed run did not finish within 60 s");
        Assert.Equal(0, r.ExitCode);

        var png = File.ReadAllBytes(shot);
        Assert.Equal((540, 960), PngImage.ReadSize(png));
        var image = PngImage.Decode(png);

        // Cells are 66 layout units apart from (30, 280), row 0 at the bottom; 540 px wide is 0.75 px a unit.
        foreach (var (col, row) in new[] { (0, 0), (9, 0), (4, 5), (0, 9), (9, 9) })
        {
            int x = (int)((30 + 66 * col + 33) * 0.75f);
            int y = 960 - (int)((280 + 66 * row + 33) * 0.75f);
            var cell = image.At(x, y);
            var background = image.At(3, y); // the same row, left of the board
            int diff = Math.Abs(cell.R - background.R) + Math.Abs(cell.G - background.G) + Math.Abs(cell.B - background.B);
            Assert.True(diff >= 15, $"cell ({col},{row}) at pixel ({x},{y}) is {cell}, too close to the background {background}");
        }

        // A filled cell shows its coloured tile (image-table entry 1, the coral one), not the empty slot.
        var tile = PngImage.Decode(File.ReadAllBytes(filled)).At((int)(63 * 0.75f), 960 - (int)(313 * 0.75f));
        Assert.True(tile.R > 200 && tile.R > tile.G + 60 && tile.R > tile.B + 60, $"cell 0 after fill is {tile}, not a coral tile");
    }

    [Fact]
    public void Keys_drive_the_board_in_a_real_window_and_the_cursor_and_colour_blind_tiles_are_drawn()
    {
        if (FindOnPath("Xvfb") == null)
        {
            output.WriteLine("skipped: Xvfb not installed");
            return;
        }
        using var display = VirtualDisplay.Start();
        var shot = Path.Combine(_dir, "keys.png");
        var script = Path.Combine(_dir, "keys.txt");
        File.WriteAllLines(script, new[]
        {
            "set-int AlreadyPlayGame1 1", "set-int ColourBlindTiles 1", "scene Gameplay", "step 0.3", "fill 0",
            "tray I1 I1 I1", "key Right", "key Right", "key Up", "key One", "step 0.2", $"screenshot {shot}",
            "key Enter", "step 0.3", "board", "state", "quit",
        });

        var r = DesktopProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--size", "540x960", "--script", script },
            new Dictionary<string, string> { ["DISPLAY"] = display.Name, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        output.WriteLine(r.Stderr);
        Assert.False(r.TimedOut, "the windowed run did not finish within 60 s");
        Assert.Equal(0, r.ExitCode);

        // From the centre (cell 44) two right and one up: the piece went down on cell 56, row 5 from the bottom.
        var rows = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        int boardAt = Array.FindIndex(rows, l => l.Length == 10 && l.All(c => c is '.' or '#' or 'G'));
        Assert.True(boardAt >= 0, "no board in the output:\n" + r.Stdout);
        Assert.Equal("......#...", rows[boardAt + 4]);
        Assert.Equal("#.........", rows[boardAt + 9]);
        Assert.Contains("score=1 ", rows[boardAt + 10]);

        var image = PngImage.Decode(File.ReadAllBytes(shot));
        static (int X, int Y) Px(float x, float y) => ((int)(x * 0.75f), 960 - (int)(y * 0.75f));

        // The cursor's outline runs 35 units left of cell 56's centre (459, 643), in its yellow.
        var (lx, ly) = Px(459 - 35, 643);
        var edge = image.At(lx, ly);
        Assert.True(edge.R > 200 && edge.G > 170 && edge.B < 170, $"no cursor outline at ({lx},{ly}): {edge}");

        // Colour-blind tiles: the coral tile of cell 0 carries its white dot in the middle, coral around it.
        var (cx, cy) = Px(63, 315);
        var dot = image.At(cx, cy);
        Assert.True(dot.R > 200 && dot.G > 200 && dot.B > 200, $"no glyph at the centre of cell 0: {dot}");
        var (bx, by) = Px(63 - 20, 315);
        var body = image.At(bx, by);
        Assert.True(body.R > 180 && body.R > body.G + 50, $"cell 0 beside its glyph is {body}, not coral");
    }

    private static string? FindOnPath(string name) => VirtualDisplay.FindOnPath(name);
}

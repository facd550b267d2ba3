using System.Diagnostics;
using Xunit.Abstractions;

namespace Tessera.Desktop.Tests;

/// <summary>
/// An idle window shown from its kept copy looks exactly as one drawn in full every frame: the same scripted
/// board, left idle in a real window, captured from the display itself (what a player sees, not the game's own
/// screenshot), once each way. A copy read from the wrong place, upside down, blended over the last frame or
/// rounded differently shows up as differing pixels. A window asked taller than the screen is shrunk by the
/// game after it opens, and the copy must follow the window's new size.
/// </summary>
public sealed class FrameCopyWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessera-copy-run-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("540x960")]
    [InlineData("540x1200")] // taller than the 1024-pixel display: shrunk to fit once open
    public void An_idle_board_shown_from_the_copy_matches_the_board_drawn_in_full(string size)
    {
        if (VirtualDisplay.FindOnPath("Xvfb") == null || VirtualDisplay.FindOnPath("import") == null)
        {
            output.WriteLine("skipped: Xvfb or ImageMagick's import not installed");
            return;
        }
        using var display = VirtualDisplay.Start();
        var drawn = Capture(display, "drawn", size, copy: false);
        var copied = Capture(display, "copied", size, copy: true);
        Assert.Equal((drawn.Width, drawn.Height), (copied.Width, copied.Height));
        int differing = 0;
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < drawn.Height; y++)
            for (int x = 0; x < drawn.Width; x++)
            {
                if (drawn.At(x, y) != copied.At(x, y)) differing++;
                if (colours.Count < 100) colours.Add(drawn.At(x, y));
            }
        Assert.True(colours.Count >= 100, "the window shows no board");
        Assert.Equal(0, differing);
    }

    private PngImage Capture(VirtualDisplay display, string name, string size, bool copy)
    {
        var script = Path.Combine(_dir, name + ".txt");
        // The script leaves the window open on the board; its state line says it has ended.
        File.WriteAllLines(script, ["set-int AlreadyPlayGame1 1", "click BtnClassic", "step 0.5", "drag 1 44", "drag 2 0", "step 2", "state"]);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopProcess.Executable);
        foreach (var a in new[] { "--data-dir", Path.Combine(_dir, "data-" + name), "--seed", "10", "--size", size, "--script", script })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["TESSERA_FRAME_COPY"] = copy ? "1" : "0";
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            var line = game.StandardOutput.ReadLineAsync();
            Assert.True(line.Wait(TimeSpan.FromSeconds(60)) && line.Result != null, "the script did not end within 60 s");
            // Idle frames from here on: the copy is taken on the second equal frame and shown from the third.
            Thread.Sleep(1500);
            var png = Path.Combine(_dir, name + ".png");
            using var import = Process.Start(new ProcessStartInfo("import", ["-display", display.Name, "-window", "root", png]) { UseShellExecute = false })!;
            Assert.True(import.WaitForExit(30_000), "the capture did not finish");
            return PngImage.Decode(File.ReadAllBytes(png));
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
            output.WriteLine(stderr.Result);
        }
    }
}

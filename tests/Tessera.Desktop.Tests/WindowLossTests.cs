using System.Diagnostics;
using Xunit.Abstractions;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The game's window taken away by another X client in the middle of a game: the run logs what happened,
/// saves the game and the preferences, and exits on its own instead of dying inside Xlib.
/// </summary>
public sealed class WindowLossTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessera-window-loss-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("destroy", "The game window was destroyed by the system (X error Bad")]
    [InlineData("kill", "The connection to the display was lost")]
    public void A_window_the_system_takes_away_is_logged_and_the_game_is_saved(string how, string logged)
    {
        if (VirtualDisplay.FindOnPath("Xvfb") == null || !X11Client.Available)
        {
            output.WriteLine("skipped: Xvfb or libX11 not installed");
            return;
        }
        using var display = VirtualDisplay.Start();
        var data = Path.Combine(_dir, "data");
        var script = Path.Combine(_dir, "script.txt");
        // One drop made, then a preference changed that only the exit can have saved; the window stays open.
        File.WriteAllLines(script, new[]
        {
            "set-int AlreadyPlayGame1 1", "click BtnClassic", "step 0.3", "drag 1 44", "state", "set-int TotalGems 77",
        });

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopProcess.Executable, "--data-dir", data, "--size", "360x640", "--script", script }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            var state = game.StandardOutput.ReadLineAsync();
            Assert.True(state.Wait(TimeSpan.FromSeconds(60)), "the script did not reach its drop");
            Assert.StartsWith("scene=Gameplay", state.Result);
            Assert.Contains("score=", state.Result);
            var window = X11Client.FindWindow(display.Name, "Tessera", TimeSpan.FromSeconds(10));
            Assert.NotEqual(0u, window);
            Thread.Sleep(300); // the script's last line runs on the next frame

            if (how == "destroy") X11Client.Destroy(display.Name, window);
            else X11Client.KillOwner(display.Name, window);

            Assert.True(game.WaitForExit(30_000), "the game did not exit after losing its window");
            output.WriteLine(stderr.Result);
            Assert.Equal(1, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        var log = File.ReadAllText(Path.Combine(data, "tessera.log"));
        Assert.Contains(logged, log);
        Assert.Contains("\"TotalGems\": 77", File.ReadAllText(Path.Combine(data, "prefs.json")));
        var saved = File.ReadAllText(Path.Combine(data, "savedgame.json"));
        Assert.Contains("\"AcceptedDrops\": 1", saved);
    }
}

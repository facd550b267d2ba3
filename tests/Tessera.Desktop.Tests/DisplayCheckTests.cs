/*
 * Checks which display settings stop a window from being opened and what the user is told, using a
 * made-up environment and a stubbed probe instead of a real display.
 */
using Tessera.Desktop.Window;

namespace Tessera.Desktop.Tests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, true, "DISPLAY is not set")]
    [InlineData(null, "wayland-0", true, "needs X11 or XWayland")]
    [InlineData(":0", null, true, null)]
    [InlineData(":7.0", null, false, "the display \":7.0\" cannot be reached")]
    [InlineData("unix:3", null, false, "cannot be reached")]
    [InlineData("remotehost:0", null, false, null)] // another host: left to the window system
    public void A_window_is_tried_only_on_a_display_that_answers(string? display, string? wayland, bool answers, string? problem)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // The stub gives the same answer whichever display it is asked about.
        var result = DisplayCheck.Problem(k => env.GetValueOrDefault(k), _ => answers);
        if (problem == null) Assert.Null(result);
        else Assert.Contains(problem, result);
    }
}

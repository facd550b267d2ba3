using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Tessera.Desktop.Window;

/// <summary>
/// On Linux, raylib crashes the process when it cannot reach the X display, so the game checks first and
/// says what is wrong instead. Local displays (":0", "unix:1.0") are tried by connecting to their socket;
/// a display on another host is left for the window system to judge.
/// </summary>
public static partial class DisplayCheck
{
    /// <returns>null when a window can be tried, otherwise a message for the player.</returns>
    public static string? Problem(Func<string, string?>? env = null, Func<string, bool>? canConnect = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        env ??= Environment.GetEnvironmentVariable;
        canConnect ??= CanConnect;
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "there is no display to open a window on (DISPLAY is not set); use --headless --script FILE to run without one."
                : "the game needs X11 or XWayland, and DISPLAY is not set.";
        var local = LocalDisplay().Match(display);
        if (!local.Success) return null;
        var socket = "/tmp/.X11-unix/X" + local.Groups[1].Value;
        if (canConnect(socket) || canConnect("\0" + socket)) return null;
        return $"the display \"{display}\" cannot be reached; is the X server running?";
    }

    private static bool CanConnect(string path)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"^(?:unix)?:(\d+)(?:\.\d+)?$")]
    private static partial Regex LocalDisplay();
}

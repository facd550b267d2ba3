using System.Runtime.InteropServices;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// The screen's height before the window opens, asked of the X server directly, so that the glyphs can be
/// drawn at their size while the window is still being made. Only a guess: the window's own monitor decides,
/// and a wrong guess costs only drawing them again.
/// </summary>
public static partial class ScreenHeight
{
    /// <summary>The default screen's height in pixels, or 0 where it cannot be asked (not X11, no display).</summary>
    /// <param name="connection">
    /// The connection it was asked through, left open for the caller to close once the window has a connection
    /// of its own. An X server that loses its last client resets itself and refuses new clients for a moment, so
    /// closing this one first (on a display with no other client, such as a bare virtual one) could make the
    /// window's own connection fail.
    /// </param>
    public static int Guess(out DisplayConnection? connection)
    {
        connection = null;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return 0;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return 0;
            connection = new DisplayConnection(display);
            return XDisplayHeight(display, XDefaultScreen(display));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>An open connection to the X server, closed once.</summary>
    public sealed class DisplayConnection(nint display) : IDisposable
    {
        private nint _display = display;

        public void Dispose()
        {
            var display = Interlocked.Exchange(ref _display, 0);
            if (display != 0) XCloseDisplay(display);
        }
    }

    private const string X11 = "libX11.so.6";

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XDefaultScreen(nint display);
    [LibraryImport(X11)] private static partial int XDisplayHeight(nint display, int screen);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
}

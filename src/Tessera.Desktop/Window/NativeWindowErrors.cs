using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tessera.Platform;

namespace Tessera.Desktop.Window;

/// <summary>
/// X11 errors reach the process through Xlib's handlers, whose defaults print to a terminal nobody reads and
/// end the process at once: a window destroyed by the system (a window manager, a session ending, a tool)
/// would lose the game with nothing in the log. These handlers log every such error instead; an error that
/// says the game's window or its drawable is gone marks the window lost, and the frame loop then saves and
/// ends the run. A broken connection to the display cannot be survived (Xlib ends the process when its
/// handler returns), so that handler saves and exits itself.
/// </summary>
public static unsafe class NativeWindowErrors
{
    private const byte BadWindow = 3, BadDrawable = 9;
    private const int MaxLogged = 8;

    private static readonly string[] ErrorNames =
    [
        "Success", "BadRequest", "BadValue", "BadWindow", "BadPixmap", "BadAtom", "BadCursor", "BadFont", "BadMatch",
        "BadDrawable", "BadAccess", "BadAlloc", "BadColor", "BadGC", "BadIDChoice", "BadName", "BadLength",
        "BadImplementation",
    ];

    private static ILog? _log;
    private static Func<int>? _onConnectionLost;
    private static int _errors;
    private static volatile bool _windowLost;

    /// <summary>True once the system destroyed the window: nothing more can be drawn, the run should end.</summary>
    public static bool WindowLost => _windowLost;

    /// <summary>What the first error that marked the window lost said, for the closing log line.</summary>
    public static string? LostBecause { get; private set; }

    // The layout of Xlib's XErrorEvent on the 64-bit (LP64) systems the game ships for.
    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    /// <summary>
    /// Installs the handlers, once the window (and with it Xlib) is loaded. <paramref name="onConnectionLost"/>
    /// saves what it can and gives the exit code; it runs inside Xlib, on the thread that lost the connection.
    /// </summary>
    public static void Attach(ILog log, Func<int> onConnectionLost)
    {
        _log = log;
        _onConnectionLost = onConnectionLost;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        if (NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setError))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int>, IntPtr>)setError)(&OnError);
        if (NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIoError))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int>, IntPtr>)setIoError)(&OnConnectionLost);
    }

    public static string Describe(byte errorCode, byte requestCode, byte minorCode, nuint resource)
    {
        var name = errorCode < ErrorNames.Length ? ErrorNames[errorCode] : $"error {errorCode}";
        return $"X error {name} (request {requestCode}.{minorCode}, resource 0x{resource:x})";
    }

    /// <summary>Whether an error means the window itself is gone, rather than one request that failed.</summary>
    public static bool MeansWindowGone(byte errorCode) => errorCode is BadWindow or BadDrawable;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(IntPtr display, XErrorEvent* e)
    {
        try
        {
            var text = Describe(e->ErrorCode, e->RequestCode, e->MinorCode, e->ResourceId);
            int n = Interlocked.Increment(ref _errors);
            if (MeansWindowGone(e->ErrorCode) && !_windowLost)
            {
                LostBecause = text;
                _windowLost = true;
            }
            // A dying window repeats its errors every frame: the first few tell the story.
            if (n <= MaxLogged) _log?.Error($"The game window reported {text}.");
            else if (n == MaxLogged + 1) _log?.Error("The game window keeps reporting errors; further ones are not logged.");
        }
        catch
        {
            // Nothing may leave a native callback.
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(IntPtr display)
    {
        int code = GameWindow.ExitWindowFailed;
        try
        {
            _log?.Error("The connection to the display was lost (the window was killed or the display closed); saving and exiting.");
            if (_onConnectionLost != null) code = _onConnectionLost();
        }
        catch (Exception e)
        {
            try { _log?.Error($"Saving after the display was lost failed: {e.Message}"); } catch { }
        }
        // Xlib ends the process if this returns; ending it here lets the log and files close in order.
        Environment.Exit(code);
        return 0;
    }
}

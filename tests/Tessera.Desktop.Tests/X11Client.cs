/*
 * Acts on another program's windows through libX11, over connections of its own. FindWindow polls,
 * searching the window tree with Find until a title matches or time runs out; Destroy and
 * KillOwner pass one request to With, which opens a display, sends it and closes again. Both paths
 * call Quiet before they open a display, because the error handler it installs is shared by the
 * whole process. Window ids are plain server-side numbers, so one found on a connection that has
 * since closed still works on the next.
 */
using System.Runtime.InteropServices;

namespace Tessera.Desktop.Tests;

/// <summary>
/// A second X client, as a window manager or a tool would be: finds a top-level window by its title and
/// destroys it, or cuts its owner's connection to the display.
/// </summary>
internal static unsafe partial class X11Client
{
    private const string Lib = "libX11.so.6";

    public static bool Available => OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Lib, out _);

    private static int _quiet;

    /// <summary>
    /// Xlib's default error handler ends the process: a window that goes away while it is looked at must not
    /// end the test run.
    /// </summary>
    private static void Quiet()
    {
        // The exchange returns the old value, so only the first caller sees 0 and installs the
        // handler; later calls return here.
        if (Interlocked.Exchange(ref _quiet, 1) == 1) return;
        XSetErrorHandler(&IgnoreError);
    }

    /// <summary>
    /// Xlib calls this through a C function pointer, hence the unmanaged cdecl entry, and it
    /// ignores the value returned.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    /// <summary>Waits up to <paramref name="timeout"/> for a window titled <paramref name="title"/>; 0 when none came.</summary>
    public static nuint FindWindow(string display, string title, TimeSpan timeout)
    {
        Quiet();
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            // Each attempt opens a fresh connection, so a display that cannot be opened yet is
            // simply tried again 100 ms later. With a zero timeout the loop body does not run and
            // the result is 0.
            var dpy = XOpenDisplay(display);
            if (dpy != IntPtr.Zero)
            {
                try
                {
                    if (Find(dpy, XDefaultRootWindow(dpy), title, depth: 0) is var w and not 0) return w;
                }
                finally
                {
                    XCloseDisplay(dpy);
                }
            }
            Thread.Sleep(100);
        }
        return 0;
    }

    public static void Destroy(string display, nuint window) => With(display, dpy => XDestroyWindow(dpy, window));

    public static void KillOwner(string display, nuint window) => With(display, dpy => XKillClient(dpy, window));

    private static void With(string display, Func<IntPtr, int> act)
    {
        Quiet();
        var dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            act(dpy);
            // Xlib buffers requests; the sync sends this one and waits until the server has
            // handled it, so its effect has taken place there before With returns.
            XSync(dpy, 0);
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    private static nuint Find(IntPtr dpy, nuint window, string title, int depth)
    {
        if (XFetchName(dpy, window, out var name) != 0 && name != IntPtr.Zero)
        {
            // The name is Xlib's memory: it is copied into a managed string first, then freed,
            // whether or not it matches.
            var text = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (text == title) return window;
        }
        // The root is depth 0 and windows at depth 3 are still checked by title but not opened
        // further. That reaches a window that a window manager has wrapped in a frame. A window
        // that vanished meanwhile makes the query return 0 and counts as no match.
        if (depth > 2 || XQueryTree(dpy, window, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
                if (Find(dpy, ((nuint*)children)[i], title, depth + 1) is var w and not 0) return w;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
        return 0;
    }

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenDisplay(string name);
    [LibraryImport(Lib)] private static partial int XCloseDisplay(IntPtr dpy);
    [LibraryImport(Lib)] private static partial nuint XDefaultRootWindow(IntPtr dpy);
    /// <summary>
    /// XIDs are C unsigned longs, 8 bytes on 64-bit Linux, so nuint fits both the ids and the
    /// elements of the children array.
    /// </summary>
    [LibraryImport(Lib)] private static partial int XQueryTree(IntPtr dpy, nuint w, out nuint root, out nuint parent, out IntPtr children, out uint count);
    [LibraryImport(Lib)] private static partial int XFetchName(IntPtr dpy, nuint w, out IntPtr name);
    [LibraryImport(Lib)] private static partial int XFree(IntPtr data);
    [LibraryImport(Lib)] private static partial int XDestroyWindow(IntPtr dpy, nuint w);
    [LibraryImport(Lib)] private static partial int XKillClient(IntPtr dpy, nuint resource);
    [LibraryImport(Lib)] private static partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
    [LibraryImport(Lib)] private static partial int XSync(IntPtr dpy, int discard);
}

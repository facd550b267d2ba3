using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Platform;

namespace Tessera.Desktop.Window;

/// <summary>
/// Sends raylib's own messages to the diagnostic log instead of standard output, which belongs to the
/// script's printed results. Only warnings and errors are kept; raylib's start-up chatter is dropped.
/// </summary>
public static unsafe class RaylibLog
{
    private static ILog? _log;

    public static void Attach(ILog log)
    {
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var log = _log;
        if (log == null) return;
        string message;
        try
        {
            message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        }
        catch (Exception)
        {
            message = Marshal.PtrToStringUTF8(new IntPtr(text)) ?? "";
        }
        if (level >= (int)TraceLogLevel.Error) log.Error("raylib: " + message);
        else if (level >= (int)TraceLogLevel.Warning) log.Warn("raylib: " + message);
    }
}

using System.Diagnostics;
using Raylib_cs;
using Tessera.Desktop.Drawing;
using Tessera.Platform;

namespace Tessera.Desktop.Window;

/// <summary>The window's quit request: the frame loop ends after the frame in which it was asked.</summary>
public sealed class DesktopApplication : IApplication
{
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
}

/// <summary>The system clipboard, through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }
}

/// <summary>Opens web links in the player's browser; only http and https, so no data can launch a program.</summary>
public sealed class BrowserUrlOpener(ILog log) : IUrlOpener
{
    public void Open(string url) => TryOpen(url);

    /// <summary>True once the system's launcher has been started with the link (whether a browser then shows it, it does not say).</summary>
    public bool TryOpen(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warn($"Not opening \"{url}\": only web links are opened.");
            return false;
        }
        try
        {
            var psi = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo("xdg-open", new[] { uri.AbsoluteUri }) { UseShellExecute = false };
            // A shell open may hand the link to a running process and give no process back: that opened too.
            using var _ = Process.Start(psi);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warn($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}

/// <summary>During a script the browser stays shut: the link is only written to the log.</summary>
public sealed class LoggingUrlOpener(ILog log) : IUrlOpener
{
    public void Open(string url) => log.Info($"(script run) would open {url}");
}

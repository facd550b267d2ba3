using System.Text.Json;
using Tessera.Platform;

namespace Tessera.Desktop.Window;

/// <summary>
/// The window's remembered size, position and full-screen state: window.json in the data folder
/// ({"width":W,"height":H,"x":X,"y":Y,"fullScreen":false}; the last three may be missing, as in older files).
/// </summary>
public static class WindowSettings
{
    /// <summary>Where and how the window last stood; no position when none was kept.</summary>
    public sealed record Placement(int Width, int Height, int? X = null, int? Y = null, bool FullScreen = false)
    {
        public (int Width, int Height) Size => (Width, Height);
    }

    public const string FileName = "window.json";
    public const int DefaultWidth = 540, DefaultHeight = 960;

    /// <summary>A window.json is a few dozen bytes; anything much larger is not one.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// The remembered size, or the default. A file that cannot be used (it does not parse, has a key twice, is
    /// not a regular file or is far too big) is set aside as window.json.corrupt-&lt;UTC time&gt; with a warning,
    /// the way prefs.json is; one that merely cannot be opened is left alone.
    /// </summary>
    public static (int Width, int Height) Load(string dataFolder, ILog log, DataFiles? files = null) =>
        LoadPlacement(dataFolder, log, files).Size;

    public static Placement LoadPlacement(string dataFolder, ILog log, DataFiles? files = null)
    {
        files ??= new DataFiles();
        var path = Path.Combine(dataFolder, FileName);
        var fallback = new Placement(DefaultWidth, DefaultHeight);
        var (kind, length) = files.Inspect(path);
        if (kind == DataFiles.Kind.Missing) return fallback;
        byte[]? bytes = null;
        string? problem = kind switch
        {
            DataFiles.Kind.Folder => "it is a folder, not a file",
            DataFiles.Kind.Unusable => "it is empty or not a regular file",
            _ when length > MaxFileBytes => $"it is {length} bytes, far more than window settings hold",
            _ => null,
        };
        if (problem == null)
        {
            try
            {
                bytes = files.Read(path, MaxFileBytes);
            }
            catch (Exception e) when (DataFiles.IsFileError(e))
            {
                log.Warn($"Window settings {path} could not be opened ({e.Message}); the window opens at {DefaultWidth}x{DefaultHeight}.");
                return fallback;
            }
            if (bytes == null) problem = "it grew too big while it was read";
        }
        if (problem == null)
        {
            try
            {
                return Parse(bytes!);
            }
            catch (Exception e)
            {
                problem = e.Message;
            }
        }
        string kept;
        try
        {
            kept = "it was kept as " + files.MoveAside(path);
        }
        catch (Exception e) when (DataFiles.IsFileError(e))
        {
            kept = $"it could not be moved aside ({e.Message})";
        }
        log.Warn($"Window settings {path} could not be read ({problem}); {kept} and the window opens at {DefaultWidth}x{DefaultHeight}.");
        return fallback;
    }

    private static Placement Parse(byte[] bytes)
    {
        // Duplicate keys are refused outright rather than resolved one way or the other.
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowDuplicateProperties = false });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
        int w = root.TryGetProperty("width", out var width) ? width.GetInt32() : throw new FormatException("no width");
        int h = root.TryGetProperty("height", out var height) ? height.GetInt32() : throw new FormatException("no height");
        if (w < Cli.CommandLine.MinSize || h < Cli.CommandLine.MinSize || w > Cli.CommandLine.MaxSize || h > Cli.CommandLine.MaxSize)
            throw new FormatException($"size {w}x{h} is out of range");
        int? x = root.TryGetProperty("x", out var xe) ? xe.GetInt32() : null;
        int? y = root.TryGetProperty("y", out var ye) ? ye.GetInt32() : null;
        bool full = root.TryGetProperty("fullScreen", out var fe) && fe.GetBoolean();
        return new Placement(w, h, x, y, full);
    }

    /// <summary>The size scaled down, keeping its shape, until it fits within the bounds (never scaled up).</summary>
    public static (int Width, int Height) FitWithin((int Width, int Height) size, (int Width, int Height) bounds)
    {
        double k = Math.Min(1, Math.Min(bounds.Width / (double)size.Width, bounds.Height / (double)size.Height));
        if (k >= 1) return size;
        return (Math.Max(Cli.CommandLine.MinSize, (int)(size.Width * k)), Math.Max(Cli.CommandLine.MinSize, (int)(size.Height * k)));
    }

    public static void Save(string dataFolder, int width, int height, ILog log) => Save(dataFolder, new Placement(width, height), log);

    public static void Save(string dataFolder, Placement p, ILog log)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            var tmp = path + ".tmp";
            var json = p.X is { } x && p.Y is { } y
                ? JsonSerializer.Serialize(new { width = p.Width, height = p.Height, x, y, fullScreen = p.FullScreen })
                : JsonSerializer.Serialize(new { width = p.Width, height = p.Height, fullScreen = p.FullScreen });
            File.WriteAllText(tmp, json);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Could not save the window size to {path}: {e.Message}");
        }
    }
}

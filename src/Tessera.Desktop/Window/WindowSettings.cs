using System.Text.Json;
using System.Text.Json.Nodes;
using Tessera.Platform;

namespace Tessera.Desktop.Window;

/// <summary>The window's remembered size: window.json in the data folder ({"width":W,"height":H}).</summary>
public static class WindowSettings
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public static (int Width, int Height) Load(string dataFolder, ILog log)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return (DefaultWidth, DefaultHeight);
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new FormatException("not a JSON object");
            int w = root["width"]?.GetValue<int>() ?? throw new FormatException("no width");
            int h = root["height"]?.GetValue<int>() ?? throw new FormatException("no height");
            if (w < Cli.CommandLine.MinSize || h < Cli.CommandLine.MinSize || w > Cli.CommandLine.MaxSize || h > Cli.CommandLine.MaxSize)
                throw new FormatException($"size {w}x{h} is out of range");
            return (w, h);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            log.Warn($"Window settings {path} could not be read ({e.Message}); the window opens at {DefaultWidth}x{DefaultHeight}.");
            return (DefaultWidth, DefaultHeight);
        }
    }

    /// <summary>The size scaled down, keeping its shape, until it fits within the bounds (never scaled up).</summary>
    public static (int Width, int Height) FitWithin((int Width, int Height) size, (int Width, int Height) bounds)
    {
        double k = Math.Min(1, Math.Min(bounds.Width / (double)size.Width, bounds.Height / (double)size.Height));
        if (k >= 1) return size;
        return (Math.Max(Cli.CommandLine.MinSize, (int)(size.Width * k)), Math.Max(Cli.CommandLine.MinSize, (int)(size.Height * k)));
    }

    public static void Save(string dataFolder, int width, int height, ILog log)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(new { width, height }));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Could not save the window size to {path}: {e.Message}");
        }
    }
}

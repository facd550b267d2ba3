using Tessera.Game.Replay;

namespace Tessera.Desktop.Cli;

/// <summary>
/// "--replay FILE": the record is read and checked before anything starts, then the run is the script that
/// opens it. In a window the replay stays open to be watched; headless it plays to its end and prints the score.
/// </summary>
public static class ReplayLaunch
{
    /// <returns>null with the script's lines, or a message for the player.</returns>
    public static string? Script(string path, bool headless, out IReadOnlyList<string> lines)
    {
        lines = Array.Empty<string>();
        if (ReplayFile.Read(path, out var error) == null) return error;
        var full = Path.GetFullPath(path);
        lines = [headless ? $"replay {full}" : $"watch {full}"];
        return null;
    }
}

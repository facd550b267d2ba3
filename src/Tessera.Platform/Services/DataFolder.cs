namespace Tessera.Platform;

/// <summary>Where the game keeps prefs.json, events.jsonl and its logs.</summary>
public static class DataFolder
{
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Tessera");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Tessera");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is invalid and must be ignored: it would move the player's data with the
        // working directory.
        bool usable = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg);
        return Path.Combine(usable ? xdg! : Path.Combine(home, ".local", "share"), "tessera");
    }
}

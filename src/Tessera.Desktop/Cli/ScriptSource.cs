/*
 * Expected read failures come back as message text instead of exceptions; any other exception
 * passes through to the caller.
 */
namespace Tessera.Desktop.Cli;

/// <summary>Reads a script's lines from a file or, for "-", from standard input.</summary>
public static class ScriptSource
{
    /// <returns>null when read, otherwise a message for the player.</returns>
    public static string? Read(string source, out IReadOnlyList<string> lines, TextReader? stdin = null)
    {
        // Set before anything can fail, so a returned message comes with an empty list.
        lines = Array.Empty<string>();
        try
        {
            if (source == "-")
            {
                var reader = stdin ?? Console.In;
                var list = new List<string>();
                while (reader.ReadLine() is { } line) list.Add(line);
                // Assigned only at end of input, so a read failing midway leaves no partial
                // script.
                lines = list;
                return null;
            }
            // Opening a folder as a file would otherwise report denied access, hiding the real
            // cause.
            if (Directory.Exists(source)) return $"cannot read script \"{source}\": it is a folder";
            lines = File.ReadAllLines(source);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var why = e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message;
            return $"cannot read script \"{source}\": {why}";
        }
    }
}

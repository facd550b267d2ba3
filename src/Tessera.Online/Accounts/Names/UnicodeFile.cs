using System.Globalization;
using System.Reflection;

namespace Tessera.Online.Accounts.Names;

/// <summary>Reads the semicolon-separated data files of the Unicode Character Database that ship inside this assembly.</summary>
internal static class UnicodeFile
{
    /// <summary>The fields of each data line (comments and blank lines skipped), trimmed.</summary>
    public static IEnumerable<string[]> Lines(string resource)
    {
        using var stream = typeof(UnicodeFile).Assembly.GetManifestResourceStream("Tessera.Online." + resource)
            ?? throw new InvalidOperationException($"the Unicode data file {resource} is missing from {typeof(UnicodeFile).Assembly.GetName().Name}");
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            int hash = line.IndexOf('#');
            var data = hash >= 0 ? line.AsSpan(0, hash) : line.AsSpan();
            if (data.IsWhiteSpace()) continue;
            var fields = data.ToString().Split(';');
            for (int i = 0; i < fields.Length; i++) fields[i] = fields[i].Trim();
            yield return fields;
        }
    }

    public static int CodePoint(ReadOnlySpan<char> hex) => int.Parse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    /// <summary>"0041 0301" as code points.</summary>
    public static int[] CodePoints(string hexList) =>
        hexList.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => CodePoint(h)).ToArray();

    /// <summary>"0041" or "0041..005A" as an inclusive range.</summary>
    public static (int First, int Last) Range(string field)
    {
        int dots = field.IndexOf("..", StringComparison.Ordinal);
        return dots < 0
            ? (CodePoint(field), CodePoint(field))
            : (CodePoint(field.AsSpan(0, dots)), CodePoint(field.AsSpan(dots + 2)));
    }
}

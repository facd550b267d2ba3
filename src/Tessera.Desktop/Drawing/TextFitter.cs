using System.Globalization;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// Keeps a text inside a width: a line too wide is cut after as many whole characters as leave room for an
/// ellipsis, or the whole text is drawn smaller. Cuts fall between user-perceived characters (an emoji, a letter
/// with its accents), never inside one. Works in logical order, so a right-to-left name loses its end too.
/// </summary>
public static class TextFitter
{
    public const string Ellipsis = "…";

    /// <summary>
    /// The text itself when every line fits in <paramref name="maxWidth"/>; otherwise each line too wide cut to
    /// its longest start that fits with "…" after it (trailing spaces dropped). A line where not even the
    /// ellipsis fits becomes the ellipsis alone.
    /// </summary>
    /// <param name="width">The drawn width of a single line of text.</param>
    public static string Ellipsize(string text, float maxWidth, Func<string, float> width)
    {
        if (text.Length == 0) return text;
        if (!text.Contains('\n')) return FitLine(text, maxWidth, width);
        var lines = text.Split('\n');
        bool changed = false;
        for (int i = 0; i < lines.Length; i++)
        {
            var fitted = FitLine(lines[i], maxWidth, width);
            changed |= !ReferenceEquals(fitted, lines[i]);
            lines[i] = fitted;
        }
        return changed ? string.Join('\n', lines) : text;
    }

    /// <summary>The scale that makes a text of <paramref name="width"/> fit (1 when it already does).</summary>
    public static float ShrinkScale(float width, float maxWidth) =>
        width <= maxWidth || width <= 0 || maxWidth <= 0 ? 1f : maxWidth / width;

    private static string FitLine(string line, float maxWidth, Func<string, float> width)
    {
        if (line.Length == 0 || width(line) <= maxWidth) return line;
        var cuts = Boundaries(line);
        // The widest start that fits: widths grow with length, so halve the range of candidates.
        int lo = 0, hi = cuts.Count - 1, best = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (width(Cut(line, cuts[mid])) <= maxWidth) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best < 0 ? Ellipsis : Cut(line, cuts[best]);
    }

    private static string Cut(string line, int length) => line[..length].TrimEnd() + Ellipsis;

    /// <summary>Lengths (in UTF-16 units) of every proper start of the line that ends between two text elements.</summary>
    private static List<int> Boundaries(string line)
    {
        var cuts = new List<int>();
        for (int at = StringInfo.GetNextTextElementLength(line, 0); at < line.Length; at += StringInfo.GetNextTextElementLength(line, at))
            cuts.Add(at);
        return cuts;
    }
}

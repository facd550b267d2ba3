using System.Globalization;
using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>Cuts a text that is drawn wider than its room, ending it with an ellipsis.</summary>
public static class TextFit
{
    public const string Ellipsis = "…";

    /// <summary>
    /// The text as it is when it fits <paramref name="maxWidth"/> at that size; else its longest beginning that
    /// fits with "…" after it. It is cut between whole characters (an emoji or a letter with its accents stays
    /// whole), and spaces before the ellipsis go.
    /// </summary>
    public static string Ellipsize(ITextMeasure measure, string text, float size, float maxWidth)
    {
        if (measure.Width(text, size) <= maxWidth) return text;
        var starts = StringInfo.ParseCombiningCharacters(text);
        // The longest beginning of k characters that fits with the ellipsis: widths only grow with k.
        int lo = 0, hi = starts.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (measure.Width(Cut(text, starts, mid), size) <= maxWidth) lo = mid;
            else hi = mid - 1;
        }
        return Cut(text, starts, lo);
    }

    private static string Cut(string text, int[] starts, int count) =>
        (count >= starts.Length ? text : text[..starts[count]]).TrimEnd() + Ellipsis;
}

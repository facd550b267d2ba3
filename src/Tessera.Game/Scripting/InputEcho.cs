using System.Globalization;
using System.Text;

namespace Tessera.Game.Scripting;

/// <summary>
/// Script input quoted back in an error: cut to a readable length and with every control or invisible
/// character written as an escape, so a huge line or stray NUL and ESC bytes never reach the terminal raw.
/// </summary>
public static class InputEcho
{
    public const int MaxEchoed = 80;

    /// <summary>The text in double quotes, cut with an ellipsis and escaped.</summary>
    public static string Quoted(string text) => "\"" + Escape(Cut(text, MaxEchoed)) + "\"";

    public static string Cut(string text, int max)
    {
        if (text.Length <= max) return text;
        int end = char.IsHighSurrogate(text[max - 1]) ? max - 1 : max; // never split a pair
        return text[..end] + "…";
    }

    /// <summary>Control characters as \xNN; format characters (bidi overrides) and lone surrogates as \uNNNN.</summary>
    public static string Escape(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            if (char.IsControl(c) && c <= '\u00ff') sb.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else if (char.IsSurrogate(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format)
                sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}

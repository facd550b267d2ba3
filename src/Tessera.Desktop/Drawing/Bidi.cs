using System.Globalization;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// Puts one line of text into the order it is drawn in, left to right, after the Unicode bidirectional
/// algorithm for a single paragraph without explicit embeddings (what a player's name or a short label holds):
/// the line's direction comes from its first strong letter, runs of right-to-left letters (Hebrew, Arabic…)
/// read from right to left, numbers inside them keep their own order, and neutrals (spaces, punctuation,
/// emoji) between two runs of one direction take that direction. Brackets in a right-to-left run are mirrored.
/// </summary>
public static class Bidi
{
    private enum Kind : byte { L, R, AL, EN, AN, ES, ET, CS, NSM, N }

    /// <summary>True when the text holds a character that reads right to left: only such lines need reordering.</summary>
    public static bool HasRightToLeft(ReadOnlySpan<int> codepoints)
    {
        foreach (var cp in codepoints)
            if (IsRightToLeft(cp)) return true;
        return false;
    }

    /// <summary>The line's code points in drawing order (a new array; the input is left as it is).</summary>
    public static int[] Reorder(ReadOnlySpan<int> line)
    {
        var result = line.ToArray();
        if (!HasRightToLeft(line)) return result;
        int n = line.Length;
        var kinds = new Kind[n];
        for (int i = 0; i < n; i++) kinds[i] = KindOf(line[i]);
        int paragraph = ParagraphLevel(kinds);
        ResolveWeak(kinds, paragraph);
        ResolveNeutral(kinds, paragraph);
        var levels = new byte[n];
        for (int i = 0; i < n; i++) levels[i] = Implicit(kinds[i], paragraph);

        // Reverse every run at or above each level, from the highest level down to the lowest odd one. A letter
        // and the marks on it move as one, marks still after their letter: each is drawn over the right one.
        var clusters = new List<int>(n);
        for (int i = 0; i < n; i++)
            if (i == 0 || !IsMark(line[i])) clusters.Add(i);
        int count = clusters.Count;
        int highest = 0, lowestOdd = int.MaxValue;
        foreach (var l in levels)
        {
            highest = Math.Max(highest, l);
            if ((l & 1) == 1) lowestOdd = Math.Min(lowestOdd, l);
        }
        var order = clusters.ToArray();
        for (int level = highest; level >= lowestOdd && level > 0; level--)
            for (int i = 0; i < count; i++)
            {
                if (levels[order[i]] < level) continue;
                int end = i;
                while (end + 1 < count && levels[order[end + 1]] >= level) end++;
                Array.Reverse(order, i, end - i + 1);
                i = end;
            }
        int at = 0;
        foreach (int start in order)
        {
            int stop = start + 1;
            while (stop < n && IsMark(line[stop])) stop++;
            bool odd = (levels[start] & 1) == 1;
            for (int j = start; j < stop; j++) result[at++] = odd ? Mirror(line[j]) : line[j];
        }
        return result;
    }

    private static bool IsMark(int cp) =>
        CharUnicodeInfo.GetUnicodeCategory(cp) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;

    private static int ParagraphLevel(Kind[] kinds)
    {
        foreach (var k in kinds)
        {
            if (k == Kind.L) return 0;
            if (k is Kind.R or Kind.AL) return 1;
        }
        return 0;
    }

    private static void ResolveWeak(Kind[] k, int paragraph)
    {
        var start = paragraph == 1 ? Kind.R : Kind.L;
        // W1: a combining mark takes the kind of the character it sits on.
        for (int i = 0; i < k.Length; i++)
            if (k[i] == Kind.NSM) k[i] = i == 0 ? start : k[i - 1];
        // W2, W3: European digits after Arabic letters are Arabic numbers; Arabic letters are right to left.
        var strong = start;
        for (int i = 0; i < k.Length; i++)
        {
            if (k[i] is Kind.L or Kind.R or Kind.AL) strong = k[i];
            else if (k[i] == Kind.EN && strong == Kind.AL) k[i] = Kind.AN;
        }
        for (int i = 0; i < k.Length; i++) if (k[i] == Kind.AL) k[i] = Kind.R;
        // W4: one separator between two numbers of a kind joins them.
        for (int i = 1; i + 1 < k.Length; i++)
        {
            if (k[i] == Kind.ES && k[i - 1] == Kind.EN && k[i + 1] == Kind.EN) k[i] = Kind.EN;
            else if (k[i] == Kind.CS && k[i - 1] == k[i + 1] && k[i - 1] is Kind.EN or Kind.AN) k[i] = k[i - 1];
        }
        // W5: currency and percent signs next to European digits belong to the number.
        for (int i = 0; i < k.Length; i++)
        {
            if (k[i] != Kind.ET) continue;
            int end = i;
            while (end + 1 < k.Length && k[end + 1] == Kind.ET) end++;
            bool touches = (i > 0 && k[i - 1] == Kind.EN) || (end + 1 < k.Length && k[end + 1] == Kind.EN);
            if (touches) for (int j = i; j <= end; j++) k[j] = Kind.EN;
            i = end;
        }
        // W6: other separators are neutral. W7: European digits after left-to-right text read left to right.
        for (int i = 0; i < k.Length; i++) if (k[i] is Kind.ES or Kind.ET or Kind.CS) k[i] = Kind.N;
        strong = start;
        for (int i = 0; i < k.Length; i++)
        {
            if (k[i] is Kind.L or Kind.R) strong = k[i];
            else if (k[i] == Kind.EN && strong == Kind.L) k[i] = Kind.L;
        }
    }

    private static void ResolveNeutral(Kind[] k, int paragraph)
    {
        var edge = paragraph == 1 ? Kind.R : Kind.L;
        for (int i = 0; i < k.Length; i++)
        {
            if (k[i] != Kind.N) continue;
            int end = i;
            while (end + 1 < k.Length && k[end + 1] == Kind.N) end++;
            var before = i == 0 ? edge : Direction(k[i - 1]);
            var after = end + 1 == k.Length ? edge : Direction(k[end + 1]);
            // N1: between two of one direction, take it; N2: otherwise the line's own direction.
            var resolved = before == after ? before : edge;
            for (int j = i; j <= end; j++) k[j] = resolved;
            i = end;
        }
    }

    // Numbers count as right to left when deciding the direction of the neutrals around them.
    private static Kind Direction(Kind k) => k == Kind.L ? Kind.L : Kind.R;

    private static byte Implicit(Kind k, int paragraph) => (byte)(paragraph == 0
        ? k switch { Kind.R => 1, Kind.EN or Kind.AN => 2, _ => 0 }
        : k switch { Kind.L or Kind.EN or Kind.AN => 2, _ => 1 });

    public static bool IsRightToLeft(int cp) =>
        cp is >= 0x0590 and <= 0x08FF // Hebrew, Arabic, Syriac, Thaana, N'Ko, Samaritan, Mandaic, Arabic supplements
        or >= 0xFB1D and <= 0xFDFF // Hebrew and Arabic presentation forms
        or >= 0xFE70 and <= 0xFEFF
        or >= 0x10800 and <= 0x10FFF
        or >= 0x1E800 and <= 0x1EFFF;

    private static Kind KindOf(int cp)
    {
        if (cp is >= '0' and <= '9' or >= 0x06F0 and <= 0x06F9 or >= 0xFF10 and <= 0xFF19) return Kind.EN;
        if (cp is >= 0x0660 and <= 0x0669 or 0x066B or 0x066C) return Kind.AN;
        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return Kind.NSM;
        if (IsRightToLeft(cp))
        {
            bool arabic = cp is >= 0x0600 and <= 0x07BF or >= 0x0860 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;
            return arabic ? Kind.AL : Kind.R;
        }
        if (cp is '+' or '-' or 0x2212) return Kind.ES;
        if (cp is '#' or '$' or '%' or 0x00A2 or 0x00A3 or 0x00A4 or 0x00A5 or 0x00B0 or 0x20AC) return Kind.ET;
        if (cp is ',' or '.' or '/' or ':' or 0x00A0) return Kind.CS;
        return category switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.LetterNumber => Kind.L,
            _ => Kind.N,
        };
    }

    private static int Mirror(int cp) => cp switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        0x00AB => 0x00BB, 0x00BB => 0x00AB, 0x2039 => 0x203A, 0x203A => 0x2039,
        _ => cp,
    };
}

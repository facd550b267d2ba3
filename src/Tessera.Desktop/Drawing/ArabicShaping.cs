namespace Tessera.Desktop.Drawing;

/// <summary>
/// Joins Arabic letters as they are written: each letter takes its isolated, final, initial or medial form
/// from the presentation forms every Arabic font carries, by whether its neighbours join to it, and lam before
/// alef becomes their ligature. Done on a line in reading order, before it is turned for drawing. A form no
/// font can draw is left as the plain letter, so shaping never makes a name less readable.
/// </summary>
public static class ArabicShaping
{
    private enum Joins : byte { None, Right, Dual, Causing }

    // Letter -> (its isolated presentation form, how it joins). Forms follow in the order isolated, final,
    // initial, medial; letters that join only to the right have the first two.
    private static readonly Dictionary<int, (int Isolated, Joins Joins)> Letters = new()
    {
        [0x0621] = (0xFE80, Joins.None), [0x0622] = (0xFE81, Joins.Right), [0x0623] = (0xFE83, Joins.Right),
        [0x0624] = (0xFE85, Joins.Right), [0x0625] = (0xFE87, Joins.Right), [0x0626] = (0xFE89, Joins.Dual),
        [0x0627] = (0xFE8D, Joins.Right), [0x0628] = (0xFE8F, Joins.Dual), [0x0629] = (0xFE93, Joins.Right),
        [0x062A] = (0xFE95, Joins.Dual), [0x062B] = (0xFE99, Joins.Dual), [0x062C] = (0xFE9D, Joins.Dual),
        [0x062D] = (0xFEA1, Joins.Dual), [0x062E] = (0xFEA5, Joins.Dual), [0x062F] = (0xFEA9, Joins.Right),
        [0x0630] = (0xFEAB, Joins.Right), [0x0631] = (0xFEAD, Joins.Right), [0x0632] = (0xFEAF, Joins.Right),
        [0x0633] = (0xFEB1, Joins.Dual), [0x0634] = (0xFEB5, Joins.Dual), [0x0635] = (0xFEB9, Joins.Dual),
        [0x0636] = (0xFEBD, Joins.Dual), [0x0637] = (0xFEC1, Joins.Dual), [0x0638] = (0xFEC5, Joins.Dual),
        [0x0639] = (0xFEC9, Joins.Dual), [0x063A] = (0xFECD, Joins.Dual), [0x0640] = (0x0640, Joins.Causing),
        [0x0641] = (0xFED1, Joins.Dual), [0x0642] = (0xFED5, Joins.Dual), [0x0643] = (0xFED9, Joins.Dual),
        [0x0644] = (0xFEDD, Joins.Dual), [0x0645] = (0xFEE1, Joins.Dual), [0x0646] = (0xFEE5, Joins.Dual),
        [0x0647] = (0xFEE9, Joins.Dual), [0x0648] = (0xFEED, Joins.Right), [0x0649] = (0xFEEF, Joins.Right),
        [0x064A] = (0xFEF1, Joins.Dual),
        // Persian and Urdu letters, from the first block of presentation forms.
        [0x067E] = (0xFB56, Joins.Dual), [0x0686] = (0xFB7A, Joins.Dual), [0x0698] = (0xFB8A, Joins.Right),
        [0x06A9] = (0xFB8E, Joins.Dual), [0x06AF] = (0xFB92, Joins.Dual), [0x06CC] = (0xFBFC, Joins.Dual),
    };

    // Alef kinds after lam -> the isolated form of their ligature (the final form follows it).
    private static readonly Dictionary<int, int> LamAlef = new() { [0x0622] = 0xFEF5, [0x0623] = 0xFEF7, [0x0625] = 0xFEF9, [0x0627] = 0xFEFB };

    public static bool HasArabic(ReadOnlySpan<int> line)
    {
        foreach (var cp in line)
            if (cp is >= 0x0600 and <= 0x06FF) return true;
        return false;
    }

    /// <param name="canDraw">Whether some font draws a character: a form that none does is not used.</param>
    public static int[] Shape(ReadOnlySpan<int> line, Func<int, bool> canDraw)
    {
        var result = new List<int>(line.Length);
        for (int i = 0; i < line.Length; i++)
        {
            int cp = line[i];
            if (!Letters.TryGetValue(cp, out var letter) || letter.Joins == Joins.Causing)
            {
                result.Add(cp);
                continue;
            }
            bool fromBefore = JoinsForward(line, i);
            if (cp == 0x0644 && Next(line, i) is var n && n >= 0 && LamAlef.TryGetValue(line[n], out var ligature))
            {
                int form = ligature + (fromBefore ? 1 : 0);
                if (canDraw(form))
                {
                    result.Add(form);
                    // The marks between lam and alef stay, then the alef is taken into the ligature.
                    for (int j = i + 1; j < n; j++) result.Add(line[j]);
                    i = n;
                    continue;
                }
            }
            bool toAfter = letter.Joins == Joins.Dual && JoinsBackward(line, i);
            int offset = (fromBefore, toAfter) switch
            {
                (true, true) => 3,
                (false, true) => 2,
                (true, false) => 1,
                _ => 0,
            };
            if (letter.Joins == Joins.None) offset = 0;
            int shaped = letter.Isolated + offset;
            result.Add(canDraw(shaped) ? shaped : cp);
        }
        return result.ToArray();
    }

    /// <summary>Whether the letter before (marks skipped) joins on to this one: it joins both ways, or causes joining.</summary>
    private static bool JoinsForward(ReadOnlySpan<int> line, int i)
    {
        for (int j = i - 1; j >= 0; j--)
        {
            if (IsMark(line[j])) continue;
            return Letters.TryGetValue(line[j], out var l) && l.Joins is Joins.Dual or Joins.Causing;
        }
        return false;
    }

    /// <summary>Whether the letter after (marks skipped) can take a join from this one.</summary>
    private static bool JoinsBackward(ReadOnlySpan<int> line, int i)
    {
        int n = Next(line, i);
        return n >= 0 && Letters.TryGetValue(line[n], out var l) && l.Joins is Joins.Dual or Joins.Right or Joins.Causing;
    }

    private static int Next(ReadOnlySpan<int> line, int i)
    {
        for (int j = i + 1; j < line.Length; j++)
            if (!IsMark(line[j])) return j;
        return -1;
    }

    private static bool IsMark(int cp) => cp is >= 0x064B and <= 0x065F or 0x0670 or >= 0x06D6 and <= 0x06ED;
}

/*
 * Turns text into a list of code points, rewrites that list and turns it back into a string. The
 * constructor fills four lookup tables from the parsed data lines, and nothing changes them
 * afterwards. Nfd and Nfkc share Decompose, which also sorts the marks; Nfkc then hands the list
 * to Compose. Compose depends on that sorting, because its blocking test looks only at the class
 * of the last character kept.
 */
using System.Text;

namespace Tessera.Online.Accounts.Names;

/// <summary>
/// Unicode normalization (NFD and NFKC) from the character database's own tables, so that names fold the same
/// on every machine: the runtime runs without ICU (invariant globalization), where string.Normalize leaves
/// non-ASCII text as it is. Decompose (canonical, or also compatibility), put combining marks in canonical
/// order, and for NFKC compose again, skipping the composition exclusions; Hangul syllables are algorithmic.
/// </summary>
internal sealed class Normalizer
{
    private const int SBase = 0xAC00, LBase = 0x1100, VBase = 0x1161, TBase = 0x11A7, LCount = 19, VCount = 21, TCount = 28;
    /// <summary>
    /// 588 syllables share each leading consonant, which makes 11172 in all.
    /// </summary>
    private const int NCount = VCount * TCount, SCount = LCount * NCount;

    private readonly Dictionary<int, int[]> _canonical = new();
    private readonly Dictionary<int, int[]> _compatibility = new();
    private readonly Dictionary<int, byte> _combiningClass = new();
    private readonly Dictionary<long, int> _compose = new();

    public Normalizer(IEnumerable<string[]> lines)
    {
        var excluded = new HashSet<int>();
        // Pairs wait until every line is read, so an exclusion counts even when its X line comes
        // after the character's own.
        var pairs = new List<(int Composite, int[] Parts)>();
        foreach (var f in lines)
        {
            if (f[0] == "X")
            {
                var (first, last) = UnicodeFile.Range(f[1]);
                for (int cp = first; cp <= last; cp++) excluded.Add(cp);
                continue;
            }
            int code = UnicodeFile.CodePoint(f[0]);
            byte ccc = byte.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture);
            if (ccc != 0) _combiningClass[code] = ccc;
            if (f[2].Length == 0) continue;
            // A leading tag in angle brackets marks a compatibility mapping and is cut off:
            // "<wide> 0041" is stored as 0x41 alone.
            if (f[2][0] == '<') _compatibility[code] = UnicodeFile.CodePoints(f[2][(f[2].IndexOf('>') + 1)..]);
            else
            {
                var parts = UnicodeFile.CodePoints(f[2]);
                _canonical[code] = parts;
                // A mapping to a single character is left out, so it decomposes but is never
                // composed back.
                if (parts.Length == 2) pairs.Add((code, parts));
            }
        }
        foreach (var (composite, parts) in pairs)
            if (!excluded.Contains(composite)) _compose[Pair(parts[0], parts[1])] = composite;
    }

    /// <summary>
    /// A code point fits in 21 bits, so two different pairs cannot share a key.
    /// </summary>
    private static long Pair(int a, int b) => ((long)a << 21) | (uint)b;

    public int CombiningClass(int cp) => _combiningClass.TryGetValue(cp, out var c) ? c : 0;

    public string Nfd(string text) => Text(Decompose(text, compatibility: false));

    public string Nfkc(string text) => Text(Compose(Decompose(text, compatibility: true)));

    /// <summary>Whether NFKC leaves the text as it is.</summary>
    public bool IsNfkc(string text) => Nfkc(text) == text;

    private List<int> Decompose(string text, bool compatibility)
    {
        var result = new List<int>(text.Length);
        foreach (var rune in text.EnumerateRunes()) Decompose(rune.Value, compatibility, result);
        // Canonical order: within each run of marks, a stable sort by combining class.
        for (int i = 1; i < result.Count; i++)
        {
            int cc = CombiningClass(result[i]);
            if (cc == 0) continue;
            int j = i;
            // The strict comparison keeps marks of equal class in their order, and a class of 0
            // stops the walk, so no mark crosses a starter. Classes 0, 230, 220 become 0, 220,
            // 230.
            while (j > 0 && CombiningClass(result[j - 1]) > cc)
            {
                (result[j - 1], result[j]) = (result[j], result[j - 1]);
                j--;
            }
        }
        return result;
    }

    private void Decompose(int cp, bool compatibility, List<int> into)
    {
        if (cp >= SBase && cp < SBase + SCount)
        {
            // 0xAC01 has s = 1 and gives 0x1100, 0x1161, 0x11A8. TBase lies one before the first
            // trailing consonant, so a remainder of 0 means there is none.
            int s = cp - SBase;
            into.Add(LBase + s / NCount);
            into.Add(VBase + s % NCount / TCount);
            if (s % TCount != 0) into.Add(TBase + s % TCount);
            return;
        }
        if (_canonical.TryGetValue(cp, out var parts) || (compatibility && _compatibility.TryGetValue(cp, out parts)))
        {
            // Parts can have mappings of their own, so each is decomposed until none applies.
            foreach (var p in parts) Decompose(p, compatibility, into);
            return;
        }
        into.Add(cp);
    }

    private List<int> Compose(List<int> cps)
    {
        var result = new List<int>(cps.Count);
        int starter = -1, lastClass = -1; // lastClass: -1 while nothing stands between the starter and the next character
        foreach (var cp in cps)
        {
            int cc = CombiningClass(cp);
            // A kept mark blocks a later one of the same or lower class: after a kept 220 a 230
            // may still reach the starter, but after a kept 230 another 230 may not. A composed
            // mark is not added, so it leaves lastClass alone.
            bool blocked = lastClass != -1 && (lastClass == 0 || lastClass >= cc);
            if (starter >= 0 && !blocked && TryCompose(result[starter], cp, out var composite))
            {
                result[starter] = composite;
                continue;
            }
            if (cc == 0)
            {
                starter = result.Count;
                lastClass = -1;
            }
            else lastClass = cc;
            result.Add(cp);
        }
        return result;
    }

    private bool TryCompose(int first, int second, out int composite)
    {
        if (first >= LBase && first < LBase + LCount && second >= VBase && second < VBase + VCount)
        {
            composite = SBase + ((first - LBase) * VCount + (second - VBase)) * TCount;
            return true;
        }
        // Only a syllable without a trailing consonant, a multiple of 28 from SBase, can take one:
        // 0xAC00 with 0x11A8 gives 0xAC01.
        if (first >= SBase && first < SBase + SCount && (first - SBase) % TCount == 0 && second > TBase && second < TBase + TCount)
        {
            composite = first + (second - TBase);
            return true;
        }
        return _compose.TryGetValue(Pair(first, second), out composite);
    }

    private static string Text(List<int> cps)
    {
        var sb = new StringBuilder(cps.Count);
        foreach (var cp in cps)
        {
            if (cp < 0x10000) sb.Append((char)cp);
            else sb.Append(char.ConvertFromUtf32(cp));
        }
        return sb.ToString();
    }
}

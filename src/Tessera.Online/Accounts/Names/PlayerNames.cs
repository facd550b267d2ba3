using System.Globalization;
using System.Text;
using Tessera.Rules.Protocol;

namespace Tessera.Online.Accounts.Names;

/// <summary>
/// Player names. A name is shown on the boards, whose records are split on their markers, so it holds none
/// of them nor control characters; it is trimmed and capped in length. It is taken in NFKC (full-width and
/// other compatibility forms become the plain letters they stand for) and refused when it holds characters
/// that show nothing or turn the text's direction, stacked or unusual marks on a letter, or no letter or digit.
/// Two keys come of it: the log-in key (the name case-folded) and the look-alike key (the UTS #39 skeleton of
/// the log-in key, with accents on Latin, Greek and Cyrillic letters left out), and no two accounts share
/// either, so no name can pass for another at a glance.
/// </summary>
public static class PlayerNames
{
    private static readonly string[] Markers = [.. WireText.Reserved];

    public const string HiddenCharacters = "a name may not hold invisible or direction-changing characters";
    public const string NoLetterOrDigit = "a name needs at least one letter or digit";
    public const string StrayMark = "an accent or mark in a name must follow a letter";
    public const string StackedMarks = "a name may not stack marks on a letter";
    public const string UnusualMark = "a name may only hold accents in common use";
    public const string NotText = "a name must be readable text";

    /// <summary>Takes markers and control characters out, trims and caps the length, never cutting a character in half.</summary>
    public static string Clean(string name, int maxLength)
    {
        var sb = new StringBuilder(name.Length);
        foreach (var c in name)
            if (!char.IsControl(c)) sb.Append(c);
        var text = sb.ToString();
        // Removing one marker can join the pieces around it into another ("NaName:me:"), so repeat until none is left.
        string before;
        do
        {
            before = text;
            foreach (var m in Markers) text = text.Replace(m, "", StringComparison.Ordinal);
        } while (text != before);
        text = CollapseSpaces(text.Trim());
        if (text.Length > maxLength)
        {
            var info = new StringInfo(text);
            int take = 0, elements = 0;
            while (elements < info.LengthInTextElements)
            {
                var next = StringInfo.GetNextTextElementLength(text, take);
                if (take + next > maxLength) break;
                take += next;
                elements++;
            }
            text = text[..take].TrimEnd();
        }
        return text;
    }

    /// <summary>The name as it is kept, its two keys, or why it is refused.</summary>
    public static NameCheck Check(string name, int maxLength)
    {
        if (HasLoneSurrogate(name)) return NameCheck.Refused(NotText);
        var tables = UnicodeSecurity.Load();
        var text = tables.Normalizer.Nfkc(name);
        if (HasHidden(text)) return NameCheck.Refused(HiddenCharacters);
        text = Clean(text, maxLength);
        if (MarkProblem(text, tables) is { } problem) return NameCheck.Refused(problem);
        if (!text.EnumerateRunes().Any(NameCharacters.IsLetterOrDigit)) return NameCheck.Refused(NoLetterOrDigit);
        var key = Key(text);
        return new NameCheck(text, key, Skeleton(key), null);
    }

    /// <summary>The log-in key of a name already checked: its case folding, in NFKC.</summary>
    public static string Key(string name) => UnicodeSecurity.Load().Normalizer.Nfkc(name.ToUpperInvariant().ToLowerInvariant());

    /// <summary>
    /// The look-alike key: the UTS #39 skeleton of the log-in key, without the marks on Latin, Greek and
    /// Cyrillic letters, and folded again, since prototypes may be capitals ("0" looks like "O").
    /// </summary>
    public static string Skeleton(string key)
    {
        var tables = UnicodeSecurity.Load();
        var skeleton = tables.Confusables.Skeleton(key, tables.Normalizer);
        var sb = new StringBuilder(skeleton.Length);
        int lastBase = -1;
        foreach (var r in skeleton.EnumerateRunes())
        {
            if (NameCharacters.IsMark(r))
            {
                if (lastBase >= 0 && NameCharacters.IsLatinGreekCyrillic(lastBase)) continue;
            }
            else lastBase = r.Value;
            sb.Append(r.ToString());
        }
        return sb.ToString().ToUpperInvariant().ToLowerInvariant();
    }

    /// <summary>
    /// The log-in keys a typed name may stand for: the key it has under these rules, then the key an account
    /// made before them was given (the name with markers and controls out, in lower case), when that differs.
    /// Nothing is refused here: a name that exists must still log in.
    /// </summary>
    public static IReadOnlyList<string> LookupKeys(string typed, int maxLength)
    {
        var current = HasLoneSurrogate(typed) ? "" : Key(Clean(UnicodeSecurity.Load().Normalizer.Nfkc(typed), maxLength));
        var earlier = Clean(typed, maxLength).ToLowerInvariant();
        var keys = new List<string>(2);
        if (current.Length > 0) keys.Add(current);
        if (earlier.Length > 0 && earlier != current) keys.Add(earlier);
        return keys;
    }

    private static bool HasLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return true;
        }
        return false;
    }

    private static bool HasHidden(string text)
    {
        var runes = text.EnumerateRunes().ToArray();
        for (int i = 0; i < runes.Length; i++)
        {
            if (!NameCharacters.IsHidden(runes[i])) continue;
            // The joiners are part of spelling in Arabic-script and Indic names; between two such letters they stay
            // (they are left out of the look-alike key like every ignorable character).
            bool joiner = runes[i].Value is NameCharacters.ZeroWidthJoiner or NameCharacters.ZeroWidthNonJoiner;
            if (joiner && i > 0 && i + 1 < runes.Length && JoinsScript(runes[i - 1]) && JoinsScript(runes[i + 1])) continue;
            return true;
        }
        return false;
    }

    private static bool JoinsScript(Rune r) =>
        (Rune.IsLetter(r) || NameCharacters.IsMark(r)) && r.Value >= 0x0590 && !NameCharacters.IsLatinGreekCyrillic(r.Value);

    /// <summary>
    /// Marks must sit on a letter or digit, at most four on one and none twice, counted in NFD so that a
    /// precomposed letter counts its accent (UTS #39's checks for hidden marks). On Latin, Greek and Cyrillic
    /// letters, a mark that composes with none (an overlay, an enclosing circle) must be Allowed in identifiers.
    /// </summary>
    private static string? MarkProblem(string nfkc, UnicodeSecurity.Tables tables)
    {
        if (MarkRunProblem(tables.Normalizer.Nfd(nfkc), null) is { } stacked) return stacked;
        return MarkRunProblem(nfkc, tables.Identifiers);
    }

    private static string? MarkRunProblem(string text, IdentifierStatus? identifiers)
    {
        Rune? baseRune = null;
        var marks = new List<int>(4);
        foreach (var r in text.EnumerateRunes())
        {
            if (!NameCharacters.IsMark(r))
            {
                baseRune = r;
                marks.Clear();
                continue;
            }
            if (baseRune is not { } b || !NameCharacters.IsLetterOrDigit(b)) return StrayMark;
            if (marks.Count == 4 || marks.Contains(r.Value)) return StackedMarks;
            marks.Add(r.Value);
            if (identifiers != null && NameCharacters.IsLatinGreekCyrillic(b.Value) && !identifiers.IsAllowed(r.Value)) return UnusualMark;
        }
        return null;
    }

    private static string CollapseSpaces(string text)
    {
        if (!text.Contains("  ", StringComparison.Ordinal)) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
            if (c != ' ' || sb.Length == 0 || sb[^1] != ' ') sb.Append(c);
        return sb.ToString();
    }
}

/// <summary>A name as kept (<see cref="Name"/>), its log-in and look-alike keys, or the reason it is refused.</summary>
public sealed record NameCheck(string Name, string Key, string Skeleton, string? Problem)
{
    public bool Ok => Problem == null;

    public static NameCheck Refused(string problem) => new("", "", "", problem);
}

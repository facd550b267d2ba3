using System.Globalization;
using System.Text;

namespace Tessera.Online.Accounts.Names;

/// <summary>Classes of characters that a name's rules need and the runtime does not name.</summary>
internal static class NameCharacters
{
    // Default_Ignorable_Code_Point (DerivedCoreProperties.txt): drawn as nothing, so a name could hide them.
    // It holds every Bidi_Control character too.
    private static readonly (int First, int Last)[] DefaultIgnorable =
    [
        (0x00AD, 0x00AD), (0x034F, 0x034F), (0x061C, 0x061C), (0x115F, 0x1160), (0x17B4, 0x17B5), (0x180B, 0x180F),
        (0x200B, 0x200F), (0x202A, 0x202E), (0x2060, 0x206F), (0x3164, 0x3164), (0xFE00, 0xFE0F), (0xFEFF, 0xFEFF),
        (0xFFA0, 0xFFA0), (0xFFF0, 0xFFF8), (0x1BCA0, 0x1BCA3), (0x1D173, 0x1D17A), (0xE0000, 0xE0FFF),
    ];

    // Latin, IPA, Greek and Cyrillic with their extension blocks: the scripts whose accented letters look like the
    // bare letter at a glance, so an accent there must not make a second name.
    private static readonly (int First, int Last)[] LatinGreekCyrillic =
    [
        (0x0000, 0x02AF), (0x0370, 0x052F), (0x1C80, 0x1C8F), (0x1D00, 0x1DBF), (0x1E00, 0x1FFF), (0x2C60, 0x2C7F),
        (0x2DE0, 0x2DFF), (0xA640, 0xA69F), (0xA720, 0xA7FF), (0xAB30, 0xAB6F),
    ];

    public const int ZeroWidthNonJoiner = 0x200C, ZeroWidthJoiner = 0x200D;

    public static bool IsDefaultIgnorable(int cp) => In(DefaultIgnorable, cp);

    public static bool IsLatinGreekCyrillic(int cp) => In(LatinGreekCyrillic, cp);

    public static bool IsMark(Rune r) => Rune.GetUnicodeCategory(r) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark;

    public static bool IsLetterOrDigit(Rune r) => Rune.IsLetter(r) || Rune.GetUnicodeCategory(r) == UnicodeCategory.DecimalDigitNumber;

    /// <summary>Characters that show nothing, turn the text's direction, or have no agreed look: format and private-use characters, unassigned code points, line and paragraph separators, and the blank braille cell.</summary>
    public static bool IsHidden(Rune r) =>
        IsDefaultIgnorable(r.Value) || r.Value == 0x2800 || Rune.GetUnicodeCategory(r) is UnicodeCategory.Format or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    private static bool In((int First, int Last)[] ranges, int cp)
    {
        foreach (var (first, last) in ranges)
        {
            if (cp < first) return false;
            if (cp <= last) return true;
        }
        return false;
    }
}

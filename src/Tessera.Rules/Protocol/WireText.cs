using System.Globalization;

namespace Tessera.Rules.Protocol;

/// <summary>
/// The text of a reply: fields between "&lt;/next&gt;" (a plain substring, no pattern; the empty text is one
/// empty field), numbers as 32-bit decimals in the invariant culture, white space around them and a sign allowed.
/// </summary>
public static class WireText
{
    public const string Separator = "</next>";

    /// <summary>The markers inside a leaderboard record, in the order they come.</summary>
    public const string NameMarker = "Name:", ScoreMarker = "Score:", RankMarker = "Rank:";

    /// <summary>A yes in a flag field ("1"); every other value means no. A write the server took answers it too.</summary>
    public const string Yes = "1", No = "0";

    /// <summary>Text that would break a reply if a player's name carried it.</summary>
    public static IReadOnlyList<string> Reserved { get; } = [NameMarker, ScoreMarker, RankMarker, Separator];

    private const NumberStyles Numeric = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;

    public static string[] Fields(string? reply) => (reply ?? "").Split(Separator);

    public static bool TryNumber(string? field, out int value) => int.TryParse(field, Numeric, CultureInfo.InvariantCulture, out value);

    /// <summary>How a verified game was played, after its score in the answer to a submission.</summary>
    public const string PlayedOnline = "online", PlayedOffline = "offline";

    /// <summary>A number as a client writes it in a request: digits only (no spaces, no sign).</summary>
    public static bool TryDigits(string? field, out int value) => int.TryParse(field, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Flag(bool yes) => yes ? Yes : No;
}

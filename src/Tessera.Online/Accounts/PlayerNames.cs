using System.Globalization;
using System.Text;

namespace Tessera.Online.Accounts;

/// <summary>
/// Names as shown on the boards: a leaderboard record is split on its markers, so a name may hold none of
/// them, nor control characters; it is trimmed and capped in length. Log-in compares names case-folded.
/// </summary>
public static class PlayerNames
{
    private static readonly string[] Markers = [Reply.NameMarker, Reply.ScoreMarker, Reply.RankMarker, Reply.Separator];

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
        text = text.Trim();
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

    public static string Key(string cleanName) => cleanName.ToLowerInvariant();
}

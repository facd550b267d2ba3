namespace Tessera.Online;

/// <summary>The reply text's one delimiter and the markers of a leaderboard record.</summary>
public static class Reply
{
    public const string Separator = "</next>";
    public const string NameMarker = "Name:", ScoreMarker = "Score:", RankMarker = "Rank:";

    public static string Join(params int[] fields) => string.Join(Separator, fields.Select(f => f.ToString(System.Globalization.CultureInfo.InvariantCulture)));
}

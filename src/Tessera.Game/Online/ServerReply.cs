using System.Globalization;

namespace Tessera.Game.Online;

/// <summary>
/// How the game reads the server's reply text: fields between "&lt;/next&gt;" (the empty text is one empty
/// field), numbers as 32-bit decimals with white space and a sign allowed. A field that is not a number is
/// skipped by its reader; a reader needing a field past the end stops there.
/// </summary>
public static class ServerReply
{
    public const string Separator = "</next>";

    public static string[] Fields(string? reply) => (reply ?? "").Split(Separator);

    public static bool TryNumber(string field, out int value) =>
        int.TryParse(field, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// The rows of a leaderboard reply, in reply order. Every record is followed by the separator, so a last
    /// record without one is lost; a record whose score or rank is no number is skipped; a record missing a
    /// marker leaves the whole board empty.
    /// </summary>
    public static List<UserModel> Leaderboard(string? reply)
    {
        var pieces = Fields(reply);
        var rows = new List<UserModel>();
        for (int i = 0; i < pieces.Length - 1; i++)
        {
            var byName = pieces[i].Split("Name:");
            if (byName.Length < 2) return [];
            var byScore = byName[1].Split("Score:");
            if (byScore.Length < 2) return [];
            var byRank = byScore[1].Split("Rank:");
            if (byRank.Length < 2) return [];
            if (TryNumber(byRank[0], out var score) && TryNumber(byRank[1], out var rank))
                rows.Add(new UserModel(byName[0], score, byScore[0], rank));
        }
        return rows;
    }
}

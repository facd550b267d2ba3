using System.Text;

namespace Tessera.Rules.Protocol;

/// <summary>One record of a leaderboard reply: the player's id, name, score on the board and rank (1 = first).</summary>
public readonly record struct LeaderboardRecord(string UserId, string Name, int Score, int Rank);

/// <summary>
/// A leaderboard reply: each record as id "Name:" name "Score:" score "Rank:" rank, followed by the separator,
/// in the order the board lists them.
/// </summary>
public static class LeaderboardReply
{
    public static StringBuilder Append(StringBuilder sb, string userId, string name, int score, int rank) => sb
        .Append(userId).Append(WireText.NameMarker).Append(name)
        .Append(WireText.ScoreMarker).Append(WireText.Number(score))
        .Append(WireText.RankMarker).Append(WireText.Number(rank))
        .Append(WireText.Separator);

    public static string Write(IEnumerable<LeaderboardRecord> records)
    {
        var sb = new StringBuilder();
        foreach (var r in records) Append(sb, r.UserId, r.Name, r.Score, r.Rank);
        return sb.ToString();
    }

    /// <summary>
    /// The records in reply order. Every record is followed by the separator, so a last piece without one is
    /// lost; a record whose score or rank is no number is skipped; a record missing a marker leaves the whole
    /// board empty. Nothing is trimmed: spaces around a name are part of it.
    /// </summary>
    public static List<LeaderboardRecord> Read(string? reply)
    {
        var pieces = WireText.Fields(reply);
        var records = new List<LeaderboardRecord>();
        for (int i = 0; i < pieces.Length - 1; i++)
        {
            var byName = pieces[i].Split(WireText.NameMarker);
            if (byName.Length < 2) return [];
            var byScore = byName[1].Split(WireText.ScoreMarker);
            if (byScore.Length < 2) return [];
            var byRank = byScore[1].Split(WireText.RankMarker);
            if (byRank.Length < 2) return [];
            if (WireText.TryNumber(byRank[0], out var score) && WireText.TryNumber(byRank[1], out var rank))
                records.Add(new LeaderboardRecord(byName[0], byScore[0], score, rank));
        }
        return records;
    }
}

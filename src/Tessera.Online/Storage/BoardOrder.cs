using System.Data.Common;

namespace Tessera.Online.Storage;

/// <summary>Ranks for the rows of a board read from its top, in board order: equal scores share the rank of the first of them.</summary>
internal static class BoardOrder
{
    /// <summary>Reads (user id, name, score) rows, highest score first, into leaderboard rows.</summary>
    public static List<LeaderboardRow> Rank(DbDataReader r)
    {
        var rows = new List<LeaderboardRow>();
        int rank = 0, previous = int.MinValue;
        while (r.Read())
        {
            int score = r.GetInt32(2);
            if (score != previous) rank = rows.Count + 1;
            previous = score;
            rows.Add(new LeaderboardRow(r.GetString(0), r.GetString(1), score, rank));
        }
        return rows;
    }
}

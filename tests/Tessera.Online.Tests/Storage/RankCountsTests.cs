/*
 * Checks RankCounts, which tells how many held scores lie above a given one, against a plain count
 * and by the number of distinct scores it keeps. Both tests move a player by adding -1 at the old
 * score and +1 at the new.
 */
using Tessera.Online.Storage.Sqlite;

namespace Tessera.Online.Tests.Storage;

public sealed class RankCountsTests
{
    [Fact]
    public void Counts_above_any_score_match_a_plain_count_as_players_come_rise_and_go()
    {
        var counts = new RankCounts();
        var random = new Random(3);
        var held = new Dictionary<int, int>(); // player -> score
        for (int step = 0; step < 5_000; step++)
        {
            int player = random.Next(300);
            held.TryGetValue(player, out var old);
            int score = random.Next(4) == 0 ? old + random.Next(1, 5) : random.Next(0, int.MaxValue);
            if (score <= old) continue;
            // A new player's old score is 0, which was never added; the distinct count at the end
            // shows that 0 must not get an entry from this.
            counts.Add(old, -1);
            counts.Add(score, +1);
            held[player] = score;
            int probe = random.Next(3) == 0 ? score : random.Next(-1, int.MaxValue);
            Assert.Equal(held.Values.Count(v => v > probe), counts.Above(probe));
        }
        Assert.Equal(held.Values.Distinct().Count(), counts.Scores);
    }

    [Fact]
    public void Memory_follows_the_scores_held_now_not_every_score_ever_seen()
    {
        var counts = new RankCounts();
        // 2,000 players each pushing their score up 100 times across the whole range: 200,000 scores seen.
        var scores = new int[2_000];
        for (int round = 1; round <= 100; round++)
            for (int p = 0; p < scores.Length; p++)
            {
                // Rounds lie 20,000,000 apart and players at most 13,993, so a score only rises
                // and no two are equal; the highest, 2,000,013,993, still fits an int.
                int next = round * 20_000_000 + p * 7;
                counts.Add(scores[p], -1);
                counts.Add(next, +1);
                scores[p] = next;
            }
        Assert.Equal(2_000, counts.Scores);
        Assert.Equal(1_999, counts.Above(scores[0]));
        Assert.Equal(0, counts.Above(scores[^1]));
    }
}

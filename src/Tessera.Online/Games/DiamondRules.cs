namespace Tessera.Online.Games;

/// <summary>
/// What the game pays diamonds for, as the server accounts for them: a claimed achievement reward (the
/// score tracks share one table, the friend track has its own), the first rating, a finished rewarded video.
/// Gems cleared and revives paid come from the replayed games themselves.
/// </summary>
public static class DiamondRules
{
    public const int RatingReward = 20;
    public const int VideoReward = 5;

    /// <summary>Ledger reasons.</summary>
    public const string Game = "game", Claim = "claim", Rating = "rating", Video = "video";

    public const int ScoreTrackLevels = 16, FriendTrackLevels = 21;

    private static readonly int[] ScoreThresholds = [200, 1000, 2000, 3000, 4000, 5000, 6000, 7000, 8000, 9000, 10000, 15000, 20000, 25000, 50000, 100000];

    /// <summary>The diamonds of claim number <paramref name="claim"/> (from 1) of a score track.</summary>
    public static int ScoreTrackReward(int claim) => claim switch
    {
        1 or 2 => 5,
        3 => 10,
        4 => 20,
        >= 5 and <= 11 => 30,
        >= 12 and <= 15 => 50,
        16 => 100,
        _ => 0,
    };

    public static int FriendTrackReward(int claim) => claim switch
    {
        1 => 20,
        2 => 30,
        3 => 40,
        >= 4 and <= 9 => 50,
        10 => 60,
        11 => 70,
        12 => 80,
        13 => 90,
        14 => 100,
        >= 15 and <= 21 => 200,
        _ => 0,
    };

    /// <summary>The level a best score reaches on a score track: the thresholds it has met.</summary>
    public static int ScoreLevel(int best)
    {
        int level = 0;
        while (level < ScoreThresholds.Length && best >= ScoreThresholds[level]) level++;
        return level;
    }

    /// <summary>The friend track's level for a number of friends who play.</summary>
    public static int FriendLevel(int friends) => friends <= 0 ? 0 : friends < 5 ? 1 : Math.Min(FriendTrackLevels, friends / 5 + 1);
}

using Tessera.Game.Shell.MainMenu;

namespace Tessera.Game.Online.Achievements;

/// <summary>
/// What each level of a track needs and what each claim pays. Built once per process (they are constants);
/// every panel and the game-over screen read the same tables.
/// </summary>
public static class AchievementTables
{
    /// <summary>Levels of a score track, and the longest a score track's list runs.</summary>
    public const int ScoreLevels = 16;

    /// <summary>Levels of the friend track.</summary>
    public const int FriendLevels = AchievementLevel.FriendLevels;

    private static readonly int[] ClassicRewards = { 5, 5, 10, 20, 30, 30, 30, 30, 30, 30, 30, 50, 50, 50, 50, 100 };

    private static readonly int[] FriendRewards =
        { 20, 30, 40, 50, 50, 50, 50, 50, 50, 60, 70, 80, 90, 100, 200, 200, 200, 200, 200, 200, 200, 200, 200, 200, 200 };

    /// <summary>High score a score track's level needs (level 1 to 16).</summary>
    public static int ScoreThreshold(int level) => AchievementLevel.Thresholds[level - 1];

    /// <summary>Friends who play that the friend track's level needs: 1, then 5 more for each level after it.</summary>
    public static int FriendThreshold(int level) => level == 1 ? 1 : 5 * (level - 1);

    /// <summary>Diamonds the n-th claim of a score track pays (all three score tracks share the table).</summary>
    public static int ScoreReward(int claim) => ClassicRewards[claim - 1];

    /// <summary>Diamonds the n-th claim of the friend track pays.</summary>
    public static int FriendReward(int claim) => FriendRewards[claim - 1];
}

using Tessera.Platform;

namespace Tessera.Game.Shell.MainMenu;

/// <summary>The level a score track has reached, derived from the mode's high score.</summary>
public static class AchievementLevel
{
    /// <summary>High score needed for each level of a score track; index 0 is level 1.</summary>
    public static readonly int[] Thresholds =
    {
        200, 1000, 2000, 3000, 4000, 5000, 6000, 7000, 8000, 9000, 10000, 15000, 20000, 25000, 50000, 100000,
    };

    /// <summary>Writes the highest level whose threshold the high score reaches; below the first, nothing.</summary>
    public static void Derive(Runtime rt, IntKey highScoreName, IntKey achieNumName)
    {
        int highScore = rt.Prefs.Get(highScoreName);
        if (highScore < Thresholds[0]) return;
        int level = 0;
        while (level < Thresholds.Length && Thresholds[level] <= highScore) level++;
        rt.Prefs.Set(achieNumName, level);
    }

    /// <summary>
    /// Rewards reached but not yet taken, summed over the four tracks. A track whose level fell below its
    /// claimed count (fewer friends than before) owes nothing, and must not hide what the others owe.
    /// </summary>
    public static int Unclaimed(Preferences p) =>
        Owed(p, Keys.SurvivalAchievementLevel, Keys.SurvivalRewardsClaimed) + Owed(p, Keys.ClassicAchievementLevel, Keys.ClassicRewardsClaimed)
        + Owed(p, Keys.TimeAttackAchievementLevel, Keys.TimeAttackRewardsClaimed) + Owed(p, Keys.FriendAchievementLevel, Keys.FriendRewardsClaimed);

    private static int Owed(Preferences p, IntKey level, IntKey claimed) => Math.Max(0, p.Get(level) - p.Get(claimed));

    /// <summary>
    /// The friend track's level for a number of friends who play: 1 from one friend, then one more for every
    /// five; never past the track's last level, so no reward is counted that no item can pay.
    /// </summary>
    public static int FromFriends(int friends) =>
        friends <= 0 ? 0 : friends < 5 ? 1 : Math.Min(FriendLevels, friends / 5 + 1);

    /// <summary>Levels of the friend track.</summary>
    public const int FriendLevels = 21;
}

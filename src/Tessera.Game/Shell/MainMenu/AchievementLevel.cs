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

    /// <summary>Rewards reached but not yet taken, summed over the four tracks.</summary>
    public static int Unclaimed(Preferences p) =>
        p.Get(Keys.SurvivalAchievementLevel) + p.Get(Keys.ClassicAchievementLevel) + p.Get(Keys.TimeAttackAchievementLevel) + p.Get(Keys.FriendAchievementLevel)
        - (p.Get(Keys.SurvivalRewardsClaimed) + p.Get(Keys.ClassicRewardsClaimed) + p.Get(Keys.TimeAttackRewardsClaimed) + p.Get(Keys.FriendRewardsClaimed));
}

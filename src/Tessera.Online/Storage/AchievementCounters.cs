namespace Tessera.Online.Storage;

/// <summary>Per achievement track, the level reached and the rewards claimed.</summary>
public sealed record AchievementCounters(
    int FriendClaimed, int FriendLevel,
    int SurvivalClaimed, int SurvivalLevel,
    int ClassicClaimed, int ClassicLevel,
    int TimeAttackClaimed, int TimeAttackLevel)
{
    public static readonly AchievementCounters Empty = new(0, 0, 0, 0, 0, 0, 0, 0);
}

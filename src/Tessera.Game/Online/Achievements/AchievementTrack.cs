using Tessera.Game.Modes;
using Tessera.Game.Shell;

namespace Tessera.Game.Online.Achievements;

/// <summary>
/// One of the four achievement tracks: its stored level and claimed count, what its progress is measured by,
/// how long its list of items runs, what its claims pay and the name of the container that shows its item.
/// Item names are the prefix, "Reached" or "NotReach", and the position counted from 1 ("ClassicReached3").
/// </summary>
public sealed record AchievementTrack(
    string Prefix,
    string Title,
    IntKey Level,
    IntKey Claimed,
    IntKey Progress,
    int Length,
    string Container,
    bool IsFriend)
{
    public static readonly AchievementTrack Survival = new("Bomb", "SURVIVAL", Keys.SurvivalAchievementLevel,
        Keys.SurvivalRewardsClaimed, Keys.HighScoreSurvival, AchievementTables.ScoreLevels, "PanelBomb", false);

    public static readonly AchievementTrack Classic = new("Classic", "CLASSIC", Keys.ClassicAchievementLevel,
        Keys.ClassicRewardsClaimed, Keys.HighScoreClassic, AchievementTables.ScoreLevels, "PanelClassic", false);

    public static readonly AchievementTrack TimeAttack = new("Rush", "TIME ATTACK", Keys.TimeAttackAchievementLevel,
        Keys.TimeAttackRewardsClaimed, Keys.HighScoreTimeAttack, AchievementTables.ScoreLevels, "PanelRush", false);

    public static readonly AchievementTrack Friend = new("Friend", "FRIENDS", Keys.FriendAchievementLevel,
        Keys.FriendRewardsClaimed, Keys.FriendCount, AchievementTables.FriendLevels, "PanelFriend", true);

    /// <summary>The three score tracks, in the order their levels are derived: Survival, Classic, Time Attack.</summary>
    public static IReadOnlyList<AchievementTrack> ScoreTracks { get; } = new[] { Survival, Classic, TimeAttack };

    /// <summary>All four, in the order the server lists their levels: friend, Survival, Classic, Time Attack.</summary>
    public static IReadOnlyList<AchievementTrack> ServerOrder { get; } = new[] { Friend, Survival, Classic, TimeAttack };

    /// <summary>The score track of a mode of play.</summary>
    public static AchievementTrack Of(GameMode mode) =>
        mode == GameMode.Survival ? Survival : mode == GameMode.TimeAttack ? TimeAttack : Classic;

    /// <summary>Diamonds the n-th claim of this track pays.</summary>
    public int Reward(int claim) => IsFriend ? AchievementTables.FriendReward(claim) : AchievementTables.ScoreReward(claim);

    /// <summary>What the item at a position (from 0) asks for: a high score, or a number of friends.</summary>
    public int Goal(int position) =>
        IsFriend ? AchievementTables.FriendThreshold(position + 1) : AchievementTables.ScoreThreshold(position + 1);

    public string ReachedName(int position) => Prefix + "Reached" + (position + 1);

    public string NotReachedName(int position) => Prefix + "NotReach" + (position + 1);
}

/*
 * Maps the protocol's profile and counter fields to local integer preference keys through two
 * overloads of one name, chosen by the enum type passed in.
 */
using Tessera.Game.Shell;
using Tessera.Rules.Protocol;

namespace Tessera.Game.Online;

/// <summary>The preference each value the game server keeps for a player is stored under on this device.</summary>
public static class ProtocolKeys
{
    /// <summary>
    /// Names differ across the two sides: Diamonds is stored under TotalGems. The discard arm means
    /// a newly added field still compiles and throws only when it is looked up.
    /// </summary>
    public static IntKey Of(ProfileField field) => field switch
    {
        ProfileField.Diamonds => Keys.TotalGems,
        ProfileField.SurvivalScore => Keys.HighScoreSurvival,
        ProfileField.ClassicScore => Keys.HighScoreClassic,
        ProfileField.TimeAttackScore => Keys.HighScoreTimeAttack,
        ProfileField.Rated => Keys.Rated,
        _ => throw new ArgumentOutOfRangeException(nameof(field)),
    };

    /// <summary>
    /// Each kind of achievement has two separate keys, so FriendClaimed gives FriendRewardsClaimed
    /// while FriendLevel gives FriendAchievementLevel.
    /// </summary>
    public static IntKey Of(CounterField field) => field switch
    {
        CounterField.FriendClaimed => Keys.FriendRewardsClaimed,
        CounterField.FriendLevel => Keys.FriendAchievementLevel,
        CounterField.SurvivalClaimed => Keys.SurvivalRewardsClaimed,
        CounterField.SurvivalLevel => Keys.SurvivalAchievementLevel,
        CounterField.ClassicClaimed => Keys.ClassicRewardsClaimed,
        CounterField.ClassicLevel => Keys.ClassicAchievementLevel,
        CounterField.TimeAttackClaimed => Keys.TimeAttackRewardsClaimed,
        CounterField.TimeAttackLevel => Keys.TimeAttackAchievementLevel,
        _ => throw new ArgumentOutOfRangeException(nameof(field)),
    };
}

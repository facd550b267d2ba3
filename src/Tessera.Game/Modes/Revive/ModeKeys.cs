using Tessera.Game.Shell;

namespace Tessera.Game.Modes.Revive;

/// <summary>The keys and event names that differ between the three modes of play.</summary>
public sealed record ModeKeys(
    string GameMode,
    IntKey HighScore,
    IntKey UpdateFlag,
    IntKey EndCounter,
    string ContinueEvent,
    string ShopEvent)
{
    public static readonly ModeKeys Classic = new(GameModes.Classic, Keys.HighScoreClassic, Keys.UpdateClassic, Keys.ClassicEnd,
        "classic_continue", "show_shop_classic_saveMe");
    public static readonly ModeKeys Survival = new(GameModes.Survival, Keys.HighScoreSurvival, Keys.UpdateBomb, Keys.BombEnd,
        "bomb_continue", "show_shop_bomb_saveMe");
    public static readonly ModeKeys TimeAttack = new(GameModes.TimeAttack, Keys.HighScoreTimeAttack, Keys.UpdateRush, Keys.RushEnd,
        "rush_continue", "show_shop_rush_saveMe");

    /// <summary>The keys of a "GameMode" value, or null for anything that is not one of the three modes.</summary>
    public static ModeKeys? For(string gameMode) => gameMode switch
    {
        GameModes.Classic => Classic,
        GameModes.Survival => Survival,
        GameModes.TimeAttack => TimeAttack,
        _ => null,
    };
}

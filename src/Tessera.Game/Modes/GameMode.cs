using Tessera.Game.Shell;

namespace Tessera.Game.Modes;

/// <summary>
/// Everything that differs between the three modes of play outside the board's own rules: the "GameMode"
/// value, the board scene, the title the screens show, the preference keys of its high score and counters,
/// and its event names. The tutorial is no mode of play: it has its own scene and no score, keys or events.
/// </summary>
public sealed record GameMode(
    string Id,
    string Scene,
    string Title,
    IntKey HighScore,
    IntKey UpdateFlag,
    IntKey StartCounter,
    string StartStem,
    IntKey EndCounter,
    string ClickEvent,
    string ContinueEvent,
    string ShopEvent)
{
    public static readonly GameMode Classic = new(GameModes.Classic, SceneNames.Gameplay, "CLASSIC",
        Keys.HighScoreClassic, Keys.ClassicBestChanged, Keys.ClassicStarts, "classic_start_", Keys.ClassicEnds,
        "click_classic", "classic_continue", "show_shop_classic_saveMe");

    public static readonly GameMode Survival = new(GameModes.Survival, SceneNames.GameplaySurvival, "SURVIVAL",
        Keys.HighScoreSurvival, Keys.SurvivalBestChanged, Keys.SurvivalStarts, "bomb_start_", Keys.SurvivalEnds,
        "click_bomb", "bomb_continue", "show_shop_bomb_saveMe");

    public static readonly GameMode TimeAttack = new(GameModes.TimeAttack, SceneNames.GameplayTimeAttack, "TIME ATTACK",
        Keys.HighScoreTimeAttack, Keys.TimeAttackBestChanged, Keys.TimeAttackStarts, "rush_start_", Keys.TimeAttackEnds,
        "click_rush", "rush_continue", "show_shop_rush_saveMe");

    /// <summary>The mode of the rules this mode is played under.</summary>
    public Tessera.Rules.Modes.GameMode Rules => Id switch
    {
        GameModes.Survival => Tessera.Rules.Modes.GameMode.Survival,
        GameModes.TimeAttack => Tessera.Rules.Modes.GameMode.TimeAttack,
        _ => Tessera.Rules.Modes.GameMode.Classic,
    };

    public static IReadOnlyList<GameMode> All { get; } = new[] { Classic, Survival, TimeAttack };

    /// <summary>The mode of a "GameMode" value, or null for anything else ("Tutorial", "MainMenu", "").</summary>
    public static GameMode? ById(string? id) => All.FirstOrDefault(m => m.Id == id);

    /// <summary>The mode whose board scene this is, or null.</summary>
    public static GameMode? ByScene(string? scene) => All.FirstOrDefault(m => m.Scene == scene);

    /// <summary>The scene a "GameMode" value opens: a mode's board, the tutorial, or null for anything else.</summary>
    public static string? SceneOf(string? id) => ById(id)?.Scene ?? (id == GameModes.Tutorial ? SceneNames.Tutorial : null);
}

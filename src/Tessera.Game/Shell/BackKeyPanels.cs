using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>
/// The scene-fixed panels that the back key hides, as the scene's builder built them. The builder fills these
/// in; the back key added once the scene is built takes them over. A panel left out is looked up by its name.
/// </summary>
public sealed class BackKeyPanels
{
    private sealed class Pending { public BackKeyPanels? Panels; }

    public SceneObject? Setting { get; set; }
    public SceneObject? Leaderboard { get; set; }
    public SceneObject? Achievement { get; set; }
    public SceneObject? SharePopup { get; set; }
    public SceneObject? RatePopup { get; set; }
    /// <summary>The menu's question before a new game replaces a saved one.</summary>
    public MainMenu.NewGamePrompt? NewGamePrompt { get; set; }
    /// <summary>The game-over screen's achievements popup.</summary>
    public SceneObject? GameOverAchievements { get; set; }

    /// <summary>The panels of the scene being built.</summary>
    public static BackKeyPanels OfSceneBeingBuilt(Runtime rt) => rt.ClassState<Pending>().Panels ??= new();

    /// <summary>Hands the panels of the scene just built over, once; the next scene starts with none.</summary>
    internal static BackKeyPanels? TakeOver(Runtime rt)
    {
        var pending = rt.ClassState<Pending>();
        var panels = pending.Panels;
        pending.Panels = null;
        return panels;
    }
}

using Tessera.Platform;

namespace Tessera.Game.Shell.InGame;

/// <summary>
/// The in-game bar of a board scene: the pause button and the shop button, and the panels they open.
/// </summary>
public sealed class InGameBarController : Behaviour
{
    public SceneObject PauseMenuTemplate { get; set; } = null!;
    public SceneObject PanelParent { get; set; } = null!;
    public SceneObject ShopTemplate { get; set; } = null!;
    /// <summary>
    /// The first board scene ever opened sends the player through the tutorial first; the mode they chose
    /// waits in "GameMode1" and follows the tutorial.
    /// </summary>
    public override void Start()
    {
        if (Prefs.Get(Keys.FirstGamePlayed) != 0) return;
        Prefs.Set(Keys.FirstGamePlayed, 1);
        Prefs.Set(Keys.Rated, 0);
        Prefs.Set(Keys.RateDeclined, 0);
        Prefs.Set(Keys.ModeAfterTutorial, Prefs.Get(Keys.GameMode));
        Prefs.Set(Keys.GameMode, GameModes.Tutorial);
        Runtime.LoadScene(SceneNames.LoadingClassic);
    }

    public void OpenPauseMenu()
    {
        if (GamePanels.AnyOpen(Runtime)) return;
        Runtime.Instantiate(PauseMenuTemplate, PanelParent).GetBehaviour<PauseMenu>()!.ShowToggles();
        ScreenState.Enter(Runtime, ScreenNames.PauseMenu, ClockChange.Freeze, TrayChange.Dim);
    }

    /// <summary>
    /// The shop grows in from nothing, so for its first frames it covers none of the bar; until it does, the
    /// bar itself refuses to open a second panel over it.
    /// </summary>
    public void OpenShop()
    {
        if (GamePanels.AnyOpen(Runtime)) return;
        var canvas = Find("Canvas");
        Runtime.Instantiate(ShopTemplate, canvas);
        ScreenState.Enter(Runtime, ScreenNames.Shop, tray: TrayChange.Dim);
        EventLog.Log(Runtime, "open_shop_AP");
    }
}

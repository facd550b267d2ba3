/*
 * Checks which scene a chosen game mode opens and what state a new game starts from. The routing
 * tests write the mode to the preferences, load the loading scene, run a frame and read the
 * current scene. The other tests use a BoardGame: one spoils its state and reopens it through
 * GameLoader.OpenMode, the other resizes the screen before a drag.
 */
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Session;

public class GameLoaderTests
{
    /// <summary>
    /// The smallest scene that can be opened: one named object, enough for a route to end there.
    /// </summary>
    private sealed class Marker(string name) : ISceneBuilder
    {
        public string Name => name;
        public void Build(Runtime rt) => rt.Create("Marker:" + name);
    }

    /// <summary>
    /// "Gameplay" is the name of a scene, not of a mode, so like an empty mode it leads to the main
    /// menu.
    /// </summary>
    [Theory]
    [InlineData("Classic", "Gameplay")]
    [InlineData("Survival", "GameplaySurvival")]
    [InlineData("TimeAttack", "GameplayTimeAttack")]
    [InlineData("Tutorial", "Tutorial")]
    [InlineData("", "MainMenu")]
    [InlineData("MainMenu", "MainMenu")]
    [InlineData("Gameplay", "MainMenu")]
    public void The_loading_scene_routes_by_game_mode(string mode, string scene)
    {
        var host = new HeadlessHost();
        host.Runtime.Prefs.Set(Keys.FirstGamePlayed, 1);
        TesseraGame.Install(host.Runtime);
        // Only names that Install left free get a marker; scenes already registered stay as they
        // are.
        foreach (var s in new[] { "MainMenu", "GameplaySurvival", "GameplayTimeAttack", "Tutorial" })
            if (!host.Runtime.HasScene(s)) host.Runtime.RegisterScene(new Marker(s));
        host.Runtime.Prefs.Set(Keys.GameMode, mode);
        host.LoadScene(SceneNames.LoadingClassic);
        host.Frame();
        Assert.Equal(scene, host.Runtime.CurrentScene);
    }

    [Fact]
    public void A_mode_whose_scene_is_missing_opens_what_exists_and_says_so()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        // Registered by hand instead of through Install, so that GameplaySurvival is surely
        // missing and Gameplay is there to fall back on.
        rt.RegisterScene(new Tessera.Game.Scenes.LoadingClassicScene(GameSession.Of(rt)));
        rt.RegisterScene(new Marker("Gameplay"));
        rt.Prefs.Set(Keys.GameMode, "Survival");
        host.LoadScene(SceneNames.LoadingClassic);
        host.Frame();
        Assert.Equal("Gameplay", rt.CurrentScene);
        Assert.Contains(((ListLog)host.Log).Lines, l => l.Contains("GameplaySurvival"));
    }

    [Fact]
    public void The_game_load_resets_the_game_state_after_a_crowded_game()
    {
        // The three flags start at 1, so the zeros read at the end can only come from the reset.
        var g = new BoardGame(prefs: p =>
        {
            p.Set(Keys.ShareScorePending, 1);
            p.Set(Keys.VideoReviveUsed, 1);
            p.Set(Keys.VideoRevivePending, 1);
        });
        g.FillAllBut(5);
        g.Session.Score = 777;
        g.Session.ReviveOffers = 3;

        GameLoader.OpenMode(g.Rt, GameModes.Classic);
        // The load passes through several frames before the new board stands.
        for (int i = 0; i < 4; i++) g.Host.Frame();

        Assert.Equal(SceneNames.Gameplay, g.Rt.CurrentScene);
        Assert.Equal((0, 0), (g.Session.Score, g.Session.ReviveOffers));
        // Ten free cells in each row and column mean that nothing of the crowded board is left.
        Assert.Equal(Enumerable.Repeat(10, 10), g.Rows);
        Assert.Equal(Enumerable.Repeat(10, 10), g.Columns);
        Assert.Equal((0, 0, 0), (g.Rt.Prefs.Get(Keys.ShareScorePending), g.Rt.Prefs.Get(Keys.VideoReviveUsed), g.Rt.Prefs.Get(Keys.VideoRevivePending)));
        Assert.Equal((720f, 1f, 1f), (g.Session.Screen.LayoutWidth, g.Session.Screen.UnitsPerPixelX, g.Session.Screen.UnitsPerPixelY));
        Assert.Equal(8, g.Session.CellImages.Count);
        Assert.Equal("element0", g.Session.EmptyCellImage.Name);
    }

    [Fact]
    public void Pointer_ratios_follow_a_resized_screen()
    {
        var g = new BoardGame();
        g.Rt.SetScreenSize(540, 960);
        g.Run("tray I1 I1 I1", "drag 1 55");
        // 720 layout units over 540 pixels give 1.3333 units a pixel; the drag lands and scores
        // only if the pointer is converted by the new ratio.
        Assert.Equal(720f / 540f, g.Session.Screen.UnitsPerPixelX, 4);
        Assert.Equal(1, g.Session.Score);
    }
}

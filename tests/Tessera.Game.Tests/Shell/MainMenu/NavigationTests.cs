/*
 * Checks how MainMenuController.OpenScene turns its argument into a game mode, logged events, an
 * end counter and a clock scale, and that the menu's mode buttons lead to the same results. The
 * table test calls it directly with prepared preferences; the button test goes through pointer
 * input. Both end in the loading scene, whatever the argument.
 */
using Tessera.Game.Shell;
using Tessera.Game.Shell.MainMenu;

namespace Tessera.Game.Tests.Shell.MainMenu;

public class NavigationTests
{
    // argument, mode before, end counter before, mode after, events (name highscore=N), end counter after, clock after
    public static TheoryData<string?, string, int, string, string[], int, double> Cases => new()
    {
        { "Gameplay", "MainMenu", 4, "Classic", new[] { "click_classic" }, 4, 0 },
        { "GameplaySurvival", "MainMenu", 4, "Survival", new[] { "click_bomb" }, 4, 0 },
        { "GameplayTimeAttack", "MainMenu", 4, "TimeAttack", new[] { "click_rush" }, 4, 0 },
        { "Tutorial", "MainMenu", 4, "Tutorial", new string[0], 4, 0 },
        { "MainMenu", "Classic", 4, "MainMenu", new[] { "classic_end_5 highscore=1200", "classic_leave_5 highscore=1200" }, 5, 1 },
        { "MainMenu", "Survival", 0, "MainMenu", new[] { "bomb_end_1 highscore=300", "bomb_leave_1 highscore=300" }, 1, 1 },
        { "MainMenu", "TimeAttack", 9, "MainMenu", new[] { "rush_end_10 highscore=4500", "rush_leave_10 highscore=4500" }, 10, 1 },
        { "MainMenu", "Tutorial", 4, "MainMenu", new string[0], 4, 1 },
        { "MainMenu", "MainMenu", 4, "MainMenu", new string[0], 4, 1 },
        { "MainMenu1", "Classic", 5, "MainMenu", new[] { "classic_leave_5 highscore=1200" }, 5, 1 },
        { "MainMenu1", "TimeAttack", 2, "MainMenu", new[] { "rush_leave_2 highscore=4500" }, 2, 1 },
        { "GameOver", "Survival", 4, "Survival", new string[0], 4, 1 },
        { null, "Classic", 4, "Classic", new string[0], 4, 1 },
    };

    /// <summary>
    /// "MainMenu" from a Classic game with the counter at 4 raises it to 5 first, then logs an end
    /// and a leave numbered 5. "MainMenu1" with the counter at 5 logs only the leave and keeps 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void OpenClassic_sets_the_mode_logs_and_goes_through_the_loading_scene(
        string? argument, string modeBefore, int endBefore, string modeAfter, string[] events, int endAfter, double clock)
    {
        var f = new MenuFixture();
        f.Host.Frame();
        // Menu and tutorial rows fall to the classic counter, which must then stay unchanged.
        var end = modeBefore switch { "Survival" => Keys.SurvivalEnds, "TimeAttack" => Keys.TimeAttackEnds, _ => Keys.ClassicEnds };
        f.Prefs.Set(Keys.GameMode, modeBefore);
        f.Prefs.Set(Keys.ModeAfterTutorial, "Survival");
        f.Prefs.Set(end, endBefore);
        f.Prefs.Set(Keys.HighScoreClassic, 1200);
        f.Prefs.Set(Keys.HighScoreSurvival, 300);
        f.Prefs.Set(Keys.HighScoreTimeAttack, 4500);
        // Starts from a stopped clock, so a row expecting 1 proves that the call restarted it, and
        // a row expecting 0 that it did not touch it.
        f.Rt.Clock.TimeScale = 0;
        f.Host.TakeEvents();

        // The null row passes through here too: it changes neither mode nor counter and logs
        // nothing, but still restarts the clock and loads.
        MainMenuController.OpenScene(f.Rt, argument!);

        Assert.Equal(modeAfter, f.Prefs.Get(Keys.GameMode));
        Assert.Equal(events, f.EventNames());
        Assert.Equal(endAfter, f.Prefs.Get(end));
        Assert.Equal(clock, f.Rt.Clock.TimeScale);
        Assert.Equal("Survival", f.Prefs.Get(Keys.ModeAfterTutorial));
        // The call only requests the load; the scene changes in the next frame.
        Assert.True(f.Rt.IsSceneLoadPending);
        f.Host.Frame();
        Assert.Equal(SceneNames.LoadingClassic, f.Rt.CurrentScene);
    }

    [Theory]
    [InlineData("BtnClassic", "Classic", "click_classic")]
    [InlineData("BtnSurvival", "Survival", "click_bomb")]
    [InlineData("BtnTimeAttack", "TimeAttack", "click_rush")]
    [InlineData("BtnTutorial", "Tutorial", null)]
    public void Each_mode_button_opens_its_mode(string button, string mode, string? evt)
    {
        var f = new MenuFixture().OpenMenu();
        f.Host.Step(0.3); // a new screen's buttons take no click at first
        f.Host.TakeEvents();
        // Press and release fall in separate frames, and the click counts on the release.
        f.Host.PointerDown(ToVec(f.Obj(button)));
        f.Host.Frame();
        f.Host.PointerUp(ToVec(f.Obj(button)));
        f.Host.Frame(); // the click and the load happen in this frame

        Assert.Equal(mode, f.Prefs.Get(Keys.GameMode));
        Assert.Equal(evt == null ? new string[0] : new[] { evt }, f.EventNames());
        Assert.Equal(SceneNames.LoadingClassic, f.Rt.CurrentScene);
    }

    private static System.Numerics.Vector2 ToVec(Platform.SceneObject o) => new(o.WorldPosition.X, o.WorldPosition.Y);
}

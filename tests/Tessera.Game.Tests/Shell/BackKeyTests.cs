/*
 * Checks how the back key changes the screen state and the objects in the scene. One table drives
 * two theories: the first presses the key with the row's object present and compares state,
 * object, clock and tray, while the second leaves that object out and expects the state to stay
 * put. A third theory covers states in which the key must do nothing. A test builds its scene
 * through SceneWith, enters the state, presses the key once and lets time pass before it looks at
 * animated results. The last test counts the controllers across a scene change.
 */
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Game.Shell.InGame;
using Tessera.Platform;

namespace Tessera.Game.Tests.Shell;

public class BackKeyTests
{
    /// <summary>What the key is expected to do besides changing the state.</summary>
    public enum Effect { Hide, Remove, OpenQuit, CloseQuit, OpenPause, CloseGamePanel, RemoveClockFrozen }

    // state before, the object the row acts on, state after, what else changes
    public static TheoryData<string, string, string, Effect> Table => new()
    {
        { "MainMenu", "", "Quit", Effect.OpenQuit },
        { "Quit", "QuitConfirmPanel(Clone)", "MainMenu", Effect.CloseQuit },
        { "Setting", "Setting", "MainMenu", Effect.Hide },
        { "Leaderboard", "Leaderboard", "MainMenu", Effect.Hide },
        { "Achievement", "Achievement", "MainMenu", Effect.Hide },
        { "LBMMNoConnect", "ConnectionNotification(Clone)", "MainMenu", Effect.Remove },
        { "ActionPhase", "IGMPanel", "IGM", Effect.OpenPause },
        { "IGM", "IGMPanel(Clone)", "ActionPhase", Effect.CloseGamePanel },
        { "AchieInGO", "PanelAchievement", "ShareEndGame", Effect.Hide },
        { "ShareEndGame", "FBPopup", "GameOver", Effect.Hide },
        { "RateNoConnInGO", "ConnectionNotification(Clone)", "RatePopup", Effect.Remove },
        { "RatePopup", "RatePopup", "GameOver", Effect.Hide },
        { "Shop", "Shop(Clone)", "ActionPhase", Effect.CloseGamePanel },
        { "ShopRevival", "Shop1(Clone)", "Revival", Effect.RemoveClockFrozen },
        { "SettingLoginNoConn", "ConnectionNotification(Clone)", "Setting", Effect.Remove },
        { "ShareMMLoginNoConn", "ConnectionNotification(Clone)", "MainMenu", Effect.Remove },
        { "ShareEndGameLoginNoConn", "ConnectionNotification(Clone)", "ShareEndGame", Effect.Remove },
        { "AchieLoginNoConn", "ConnectionNotification(Clone)", "Achievement", Effect.Remove },
        { "AchieInGOLoginNoConn", "ConnectionNotification(Clone)", "AchieInGO", Effect.Remove },
        { "MainMenuRateLoginNoConn", "ConnectionNotification(Clone)", "MainMenu", Effect.Remove },
    };

    /// <summary>
    /// Serves both as the starting colour of a dimmed tray and as the colour expected once the
    /// pause menu opens.
    /// </summary>
    private static readonly Rgba Dimmed = new(0.5f, 0.5f, 0.5f, 0.5f);

    /// <summary>A scene with a tray of three pieces and, when given, the one object a row acts on.</summary>
    private static MenuFixture SceneWith(string target, bool trayDimmed = false)
    {
        var f = new MenuFixture();
        f.OpenScene("BackKeyScene", rt =>
        {
            var canvas = rt.Create("Canvas");
            canvas.Size = new Vector2(720, 1280);
            // Pieces carry the tags MovingItem1 to MovingItem3, by which TrayColours finds them.
            // The image sits on a child, so a colour change has to reach below the tagged object.
            for (int i = 1; i <= 3; i++)
            {
                var piece = rt.Create("Piece" + i, canvas);
                piece.Tag = "MovingItem" + i;
                rt.Create("Square", piece).Image = new Image { Color = trayDimmed ? Dimmed : Rgba.White };
            }
            // The pause menu row needs only a template, because the key itself must make the copy
            // that is checked later as "IGMPanel(Clone)". Other names are created directly under
            // the canvas, and an empty name adds nothing.
            if (target == "IGMPanel") rt.RegisterTemplate(InGameBar.PauseMenuTemplate());
            else if (target != "") rt.Create(target, canvas);
        });
        return f;
    }

    /// <summary>
    /// Reads the colour of the images at or below the tagged pieces. The query is lazy, so the
    /// colours are those at the moment an assertion walks it.
    /// </summary>
    private static IEnumerable<Rgba> TrayColours(MenuFixture f) =>
        Enumerable.Range(1, 3).SelectMany(i => f.Rt.FindAllWithTag("MovingItem" + i))
            .SelectMany(p => p.SelfAndDescendants()).Where(o => o.Image != null).Select(o => o.Image!.Color);

    [Theory]
    [MemberData(nameof(Table))]
    public void Back_key_acts_on_the_screen_in_front(string before, string target, string after, Effect effect)
    {
        // These effects start with a stopped clock. Closing the quit panel or a game panel must
        // set it back to 1, while RemoveClockFrozen must leave it at 0, since that row returns to
        // the revive offer.
        bool frozen = effect is Effect.CloseQuit or Effect.CloseGamePanel or Effect.RemoveClockFrozen;
        var f = SceneWith(target, trayDimmed: effect == Effect.CloseGamePanel);
        ScreenState.Enter(f.Rt, before);
        // The two settings differ on purpose: toggles that ignored the stored values, or mixed
        // them up, would show the wrong icon in the OpenPause case.
        f.Prefs.Set(Keys.MusicOn, 0);
        f.Prefs.Set(Keys.EffectsOn, 1);
        if (frozen) f.Rt.Clock.TimeScale = 0;

        f.Host.Back();
        // The new state must be there straight after the key press. Only the checks on objects,
        // clock and colours wait the 0.3 s that the animations are given.
        Assert.Equal(after, f.Screen);
        f.Seconds(0.3);

        switch (effect)
        {
            case Effect.Hide:
                // A hidden object is shrunk to nothing but stays in the scene, so it is looked up
                // and measured, whereas a removed one must no longer be found.
                Assert.Equal(0, f.Obj(target).LocalScale.X);
                break;
            case Effect.Remove:
                Assert.Null(f.Rt.Find(target));
                break;
            case Effect.OpenQuit:
                Assert.NotNull(f.Rt.Find("QuitConfirmPanel(Clone)"));
                break;
            case Effect.CloseQuit:
            case Effect.CloseGamePanel:
                // Only the CloseGamePanel rows start with a dimmed tray, so for them white means
                // restored. For the quit panel the tray was white already and must stay so.
                Assert.Null(f.Rt.Find(target));
                Assert.Equal(1, f.Rt.Clock.TimeScale);
                Assert.All(TrayColours(f), c => Assert.Equal(Rgba.White, c));
                break;
            case Effect.RemoveClockFrozen:
                Assert.Null(f.Rt.Find(target));
                Assert.Equal(0, f.Rt.Clock.TimeScale);
                break;
            case Effect.OpenPause:
                Assert.NotNull(f.Rt.Find("IGMPanel(Clone)"));
                Assert.All(TrayColours(f), c => Assert.Equal(Dimmed, c));
                // The copy's own toggles show the stored choices, not its template's.
                var toggles = f.Obj("IGMPanel(Clone)").GetBehaviour<PauseMenu>()!;
                Assert.Equal("icon_music_off", toggles.MusicToggle.Image!.Sprite!.Name);
                Assert.Equal("icon_sound_on", toggles.EffectsToggle.Image!.Sprite!.Name);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Back_key_changes_nothing_when_the_object_of_its_row_is_missing(string before, string target, string after, Effect effect)
    {
        // Both theories share the table's four columns, so the expected state arrives here too,
        // but this test compares with the state before the key press.
        _ = after;
        if (target == "") return; // the quit panel is always at hand
        // No object is created and no pause template is registered, so the ActionPhase row has
        // nothing to copy and must stay in ActionPhase.
        var f = SceneWith("");
        ScreenState.Enter(f.Rt, before);
        // A stopped clock shows whether the key released it without a panel to close; it must
        // still read 0 at the end.
        if (effect == Effect.CloseQuit) f.Rt.Clock.TimeScale = 0;

        f.Host.Back();
        f.Seconds(0.3);

        Assert.Equal(before, f.Screen);
        Assert.Null(f.Rt.Find("IGMPanel(Clone)"));
        if (effect == Effect.CloseQuit) Assert.Equal(0, f.Rt.Clock.TimeScale);
    }

    [Theory]
    [InlineData("Tutorial")]
    [InlineData("Revival")]
    [InlineData("GameOver")]
    [InlineData("UpdateVersion")]
    [InlineData("ShareFBPopup")]
    [InlineData("LoginNotificationLogin")]
    [InlineData("")]
    public void Back_key_does_nothing_in_other_states(string state)
    {
        // The scene holds a notification that other states do remove on the back key. It is the
        // bait here: its scale and the object count must not change.
        var f = SceneWith("ConnectionNotification(Clone)");
        ScreenState.Enter(f.Rt, state);
        // Counted after the state is entered, so that only the key press and the time after it can
        // alter the number.
        var objects = f.Rt.Hierarchy().Count();

        f.Host.Back();
        f.Seconds(0.1);

        Assert.Equal(state, f.Screen);
        Assert.Equal(objects, f.Rt.Hierarchy().Count());
        Assert.Equal(1, f.Obj("ConnectionNotification(Clone)").LocalScale.X);
    }

    [Fact]
    public void Every_scene_gets_its_own_back_key_controller()
    {
        var f = new MenuFixture().OpenMenu();
        // Assert.Single fails on none as well as on two, so the check after the load catches both
        // a scene without a controller and a leftover beside the new one.
        Assert.Single(f.Rt.Hierarchy(), o => o.Name == "ControllHardware");
        f.Host.LoadScene(SceneNames.Gameplay);
        Assert.Single(f.Rt.Hierarchy(), o => o.Name == "ControllHardware");
    }
}

using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Shell.InGame;

/// <summary>
/// The pause menu and the shop stay modal while they grow in and shrink away: quick presses around an open or
/// a close never leave two panels, a panel over a running clock, or a state that does not match the screen.
/// </summary>
public class PanelModalityTests
{
    // A script is words and numbers: a word is one press (a click takes two frames, the back key one), a number
    // that many frames of waiting. "pause 30" lets the pause menu settle before the next press.
    [Theory]
    // A back key just after Resume opens a new pause menu, and the next one closes that menu, not the old one.
    [InlineData("pause 30 resume 3 back", 1, 0, ScreenNames.PauseMenu, 0)]
    [InlineData("pause 30 resume 3 back 3 back", 0, 0, ScreenNames.Playing, 1)]
    [InlineData("pause 30 resume 0 back 0 back", 0, 0, ScreenNames.Playing, 1)]
    // The shop blocks the bar from its first frame, although it is still too small to cover it.
    [InlineData("shop 0 shop", 0, 1, ScreenNames.Shop, 0)]
    [InlineData("shop 2 shop 30 close", 0, 0, ScreenNames.Playing, 1)]
    [InlineData("shop 2 pause", 0, 1, ScreenNames.Shop, 0)]
    // Reopened while the last one shrinks: its late "ActionPhase" must not land under the new shop.
    [InlineData("shop 30 close 3 shop", 0, 1, ScreenNames.Shop, 0)]
    [InlineData("shop 30 close 6 shop 30 back", 0, 0, ScreenNames.Playing, 1)]
    [InlineData("shop 30 close 20 shop", 0, 1, ScreenNames.Shop, 0)]
    // The back key does not reach for a shop that is already going.
    [InlineData("shop 30 close 0 back", 0, 0, ScreenNames.Playing, 1)]
    public void Quick_presses_around_a_panel_leave_one_panel_and_a_matching_state(
        string script, int pauseMenus, int shops, string screen, double timeScale)
    {
        var f = new BarFixture();
        foreach (var word in script.Split(' '))
        {
            if (int.TryParse(word, out int frames)) { f.Host.Frames(frames); continue; }
            if (word == "back") { f.Host.Back(); continue; }
            string button = word switch
            {
                "pause" => "BtnPause",
                "resume" => "BtnResume",
                "shop" => "BtnShop",
                "close" => "BtnCloseShop",
                _ => throw new ArgumentException(word),
            };
            Assert.True(f.Host.Click(button), button + " is not on screen");
        }
        f.Host.Step(0.5);

        Assert.Equal(pauseMenus, f.Rt.Hierarchy().Count(o => o.Name == PopupNames.PauseMenu));
        Assert.Equal(shops, f.Rt.Hierarchy().Count(o => o.Name == PopupNames.Shop));
        Assert.Equal(screen, f.Screen);
        Assert.Equal(timeScale, f.Rt.Clock.TimeScale);
        // The tray is dimmed exactly while a panel is in front.
        Assert.All(f.TrayColours(), c => Assert.Equal(pauseMenus + shops > 0 ? 0.5f : 1f, c.A));
    }
}

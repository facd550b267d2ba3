/*
 * Follows the quit panel from the back key to its three ways out: back again, the No button and
 * the Yes button. Along the way the tests watch the stored screen name, the clock and the
 * interstitial that opening the panel asks for.
 */
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Tests.Shell;

public class QuitPanelTests
{
    [Fact]
    public void Back_twice_opens_and_closes_the_quit_panel_and_asks_for_one_interstitial()
    {
        var f = new MenuFixture();
        // With no fill the request stays pending, so the test can see that it was made and that
        // nothing is shown after the panel has closed.
        f.Host.Ads.InterstitialFills = false;
        f.OpenMenu();
        var states = new List<string> { f.Screen };

        f.Host.Back();
        states.Add(f.Screen);
        Assert.NotNull(f.Rt.Find("QuitConfirmPanel(Clone)"));
        f.Seconds(0.1);
        Assert.True(f.Rt.Find("AdsManager")!.GetBehaviour<Tessera.Game.Shell.Ads.AdsManager>()!.IsInterstitialPending);

        f.Host.Back();
        states.Add(f.Screen);
        f.Seconds(0.1);

        Assert.Equal(new[] { "MainMenu", "Quit", "MainMenu" }, states);
        Assert.Null(f.Rt.Find("QuitConfirmPanel(Clone)"));
        Assert.Equal(0, f.Count("ShowInterstitial"));
    }

    [Theory]
    [InlineData("MainMenu", false)]
    [InlineData("Classic", true)]
    public void Cancel_runs_the_clock_shrinks_the_panel_and_returns_to_the_menu(string gameMode, bool undimsTray)
    {
        var f = new MenuFixture().OpenMenu();
        f.Host.Back();
        var piece = f.Rt.Create("Piece", f.Obj("Canvas"));
        // Cancel looks at the stored game mode: with "Classic" the piece with this tag goes back
        // to white, with "MainMenu" it keeps its half-grey, half-transparent colour. The mode is
        // set after the panel opens, so it is read at the click.
        piece.Tag = "MovingItem2";
        piece.Image = new Image { Color = new Rgba(0.5f, 0.5f, 0.5f, 0.5f) };
        f.Prefs.Set(Keys.GameMode, gameMode);

        f.Click("BtnQuitNo");
        Assert.Equal(1, f.Rt.Clock.TimeScale);
        Assert.Equal("Quit", f.Screen); // written once the shrink has finished
        f.Seconds(0.2);

        Assert.Null(f.Rt.Find("QuitConfirmPanel(Clone)"));
        Assert.Equal("MainMenu", f.Screen);
        Assert.Equal(undimsTray ? Rgba.White : new Rgba(0.5f, 0.5f, 0.5f, 0.5f), piece.Image.Color);
    }

    [Fact]
    public void Confirm_quits_with_everything_saved()
    {
        var f = new MenuFixture().OpenMenu();
        f.Host.Back();
        f.Click("BtnQuitYes");

        Assert.True(f.Host.Application.QuitRequested);
        var saved = ((MemoryPreferenceStorage)f.Host.Storage).Data;
        // Quitting does not pass through the menu, so "Quit" remains the last screen written.
        // Reading the storage's own data proves that the values left the preferences in memory.
        Assert.Equal("Quit", saved.Strings["ScreenName"]);
        Assert.Equal("13", saved.Strings["GameVer"]);
    }

    [Fact]
    public void An_interstitial_already_loaded_is_shown_over_the_quit_panel_after_a_moment()
    {
        var f = new MenuFixture().OpenMenu();
        f.Seconds(0.1); // the first interstitial has loaded
        f.Host.Back();
        // Back itself shows no ad; it follows within the next three frames, once the panel is up.
        Assert.Equal(0, f.Count("ShowInterstitial"));
        f.Host.Frames(3);
        Assert.Equal(1, f.Count("ShowInterstitial"));
        Assert.NotNull(f.Rt.Find("QuitConfirmPanel(Clone)"));
    }
}

/*
 * Checks when the adverts manager asks the advert service for banners and interstitials, by
 * comparing the calls recorded in f.Host.Ads. A test opens the menu, changes scene or lets time
 * pass, and then counts calls, which add up over the whole test. With InterstitialFills off no
 * load finishes, so requests stay pending until LoadFinishes turns it on and asks the service
 * again.
 */
using System.Numerics;
using Tessera.Game.Shell;
using Tessera.Game.Shell.Ads;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Shell.Ads;

public class AdsManagerTests
{
    private static AdsManager Manager(MenuFixture f) => AdsManager.Instance(f.Rt)!;

    [Fact]
    public void Banner_appears_one_and_a_half_seconds_after_the_menu_starts_and_goes_with_the_menu()
    {
        var f = new MenuFixture().OpenMenu();
        // 1.4 s is just short of the delay and the further 0.15 s makes 1.55 s, just past it.
        f.Seconds(1.4);
        Assert.Equal(0, f.Count("ShowBanner"));
        f.Seconds(0.15);
        Assert.Equal(new[] { "RequestBanner", "ShowBanner" }, f.Host.Ads.Calls.Where(c => c.Contains("Banner")));

        MainMenuClassic_Open(f, "Gameplay");
        f.RunUntilScene(SceneNames.Gameplay);
        // The filter keeps call order, so the banner must be hidden before it is destroyed.
        Assert.Equal(new[] { "RequestBanner", "ShowBanner", "HideBanner", "DestroyBanner" },
            f.Host.Ads.Calls.Where(c => c.Contains("Banner")));
        Assert.False(Manager(f).HasBanner);

        MainMenuClassic_Open(f, "MainMenu");
        f.RunUntilScene(SceneNames.MainMenu);
        // The delay starts afresh on the second visit. The count still includes the first banner,
        // so it goes from 1 to 2.
        f.Seconds(1.4);
        Assert.Equal(1, f.Count("ShowBanner"));
        f.Seconds(0.15);
        Assert.Equal(2, f.Count("ShowBanner"));
    }

    [Fact]
    public void Leaving_the_menu_before_the_banner_shows_leaves_no_banner()
    {
        var f = new MenuFixture().OpenMenu();
        f.Seconds(0.5);
        MainMenuClassic_Open(f, "Gameplay");
        // Makes 2.5 s since the menu opened, well past the time the banner was due; having never
        // been requested, it needs no hiding either.
        f.Seconds(2);
        Assert.Equal(0, f.Count("RequestBanner"));
        Assert.Equal(0, f.Count("HideBanner"));
    }

    [Fact]
    public void Two_requests_while_nothing_loads_leave_one_pending_request_served_once()
    {
        var f = new MenuFixture();
        f.Host.Ads.InterstitialFills = false;
        f.OpenMenu();
        // True lets the request wait for a load; false, as used further down, drops it when
        // nothing is ready.
        Manager(f).ShowInterstitial(true);
        f.Host.LoadScene(SceneNames.GameOver);
        Manager(f).ShowInterstitial(true);
        f.Seconds(0.5);
        Assert.Equal(0, f.Count("ShowInterstitial"));

        LoadFinishes(f);

        Assert.Equal(1, f.Count("ShowInterstitial"));
        Assert.False(Manager(f).IsInterstitialPending);
    }

    [Fact]
    public void Each_game_over_screen_asks_for_an_interstitial_and_two_in_a_row_without_fill_are_served_once()
    {
        // Loaded already: the game-over screen shows it as it starts.
        var f = new MenuFixture();
        f.OpenMenu();
        // Gives the load a frame to arrive before the game-over screen asks for it.
        f.Host.Frame();
        f.Host.LoadScene(SceneNames.GameOver);
        Assert.Equal(1, f.Count("ShowInterstitial"));

        // Nothing loads: two game overs leave one pending request, shown once when a load finishes.
        f = new MenuFixture();
        f.Host.Ads.InterstitialFills = false;
        f.OpenMenu();
        f.Host.LoadScene(SceneNames.GameOver);
        f.Host.LoadScene(SceneNames.GameOver);
        Assert.True(Manager(f).IsInterstitialPending);
        Assert.Equal(0, f.Count("ShowInterstitial"));
        LoadFinishes(f);
        Assert.Equal(1, f.Count("ShowInterstitial"));
    }

    [Fact]
    public void A_request_that_does_not_wait_is_dropped()
    {
        var f = new MenuFixture();
        f.Host.Ads.InterstitialFills = false;
        f.OpenMenu();
        Manager(f).ShowInterstitial(false);
        f.Host.Ads.InterstitialFills = true;
        f.Host.Ads.RequestInterstitial();
        f.Seconds(0.2);
        Assert.Equal(0, f.Count("ShowInterstitial"));
        // The load did finish, so the missing show comes from the dropped request and not from a
        // lack of fill.
        Assert.True(Manager(f).IsInterstitialReady());
    }

    [Fact]
    public void Each_closing_of_a_shown_interstitial_loads_exactly_one_more()
    {
        var f = new MenuFixture().OpenMenu();
        f.Host.Frame();
        Assert.Equal(1, f.Count("RequestInterstitial"));
        for (int i = 1; i <= 3; i++)
        {
            Manager(f).ShowInterstitial(false);
            f.Host.Frames(2); // closed, reloaded
            Assert.Equal(i, f.Count("ShowInterstitial"));
            // One load came with the menu and one follows each closing: after the third show there
            // are 3 shows and 4 requests.
            Assert.Equal(i + 1, f.Count("RequestInterstitial"));
        }
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_its_state()
    {
        var f = new MenuFixture();
        f.Host.Ads.InterstitialFills = false;
        f.OpenMenu();
        var first = Manager(f);
        first.ShowInterstitial(true);

        // Opening the menu again brings a second manager, and the next frame gives it time to
        // remove itself.
        f.OpenMenu();
        f.Host.Frame();

        Assert.Same(first, Manager(f));
        Assert.True(first.IsInterstitialPending);
        Assert.Single(f.Rt.Hierarchy(), o => o.Name == "AdsManager");
        // Still the first manager's request: the second one must not have asked for a load before
        // it went.
        Assert.Equal(1, f.Count("RequestInterstitial"));
    }

    /// <summary>
    /// Opens whichever scene is passed, the main menu included, without clicking a button.
    /// </summary>
    private static void MainMenuClassic_Open(MenuFixture f, string arg) =>
        Tessera.Game.Shell.MainMenu.MainMenuController.OpenScene(f.Rt, arg);

    /// <summary>The network is back and the service finishes a load.</summary>
    private static void LoadFinishes(MenuFixture f)
    {
        f.Host.Ads.InterstitialFills = true;
        // Goes straight to the service and not through the manager, which must notice the finished
        // load by itself. Fills are switched on first so that this request can succeed.
        f.Host.Ads.RequestInterstitial();
        f.Seconds(0.5);
    }
}

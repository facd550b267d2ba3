/*
 * Runs the house adverts on a bare runtime, without the game's scenes, and checks how
 * interstitials and banners load, show and close. Each test builds a Rig, which ties HouseAds to a
 * switchable network and counts its loaded and closed events. Frames run only inside Seconds, so a
 * test calls a service method or Back first and looks for the effect after stepping. Many checks
 * come in pairs, one just before a delay ends and one just after.
 */
using System.Numerics;
using Tessera.Game.Shell;
using Tessera.Game.Shell.Ads;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Shell.Ads;

public class HouseAdsTests
{
    /// <summary>A bare runtime whose advert service is the house one, stepped in exact 1/60 s frames.</summary>
    private sealed class Rig
    {
        public readonly SwitchableNetwork Network = new();
        public readonly HouseAds Ads;
        public readonly Runtime Rt;
        public int Loaded, Closed;
        /// <summary>
        /// Holds a back press until the next frame takes it.
        /// </summary>
        private bool _back;

        public Rig(bool network)
        {
            Network.HasNetwork = network;
            Runtime? rt = null;
            // The service needs the runtime and the runtime needs the service. The lambda breaks
            // the circle by reading rt only when called, which must not happen before the next
            // statement has assigned it.
            Ads = new HouseAds(() => rt!);
            rt = new Runtime(new Services
            {
                Audio = new RecordingAudio(),
                Analytics = new RecordingAnalytics(),
                Log = new ListLog(),
                Random = new SplitMixRandom(1),
                Application = new ManualApplication(),
                Network = Network,
                Ads = Ads,
            }, new Preferences(new MemoryPreferenceStorage()));
            Rt = rt;
            // No scene is loaded here, so the rig has to supply the canvas itself.
            rt.Create("Canvas").Size = new Vector2(720, 1280);
            Ads.InterstitialLoaded += () => Loaded++;
            Ads.InterstitialClosed += () => Closed++;
        }

        public void Back() => _back = true;

        public void Seconds(double s)
        {
            // Rounding keeps a product just under a whole number from losing a frame: 0.05 s gives
            // 3 frames and 1.1 s gives 66.
            for (int i = 0; i < (int)Math.Round(s * 60); i++)
            {
                Rt.Step(1 / 60.0, new InputState.Sample(Vector2.Zero, false, false, false, _back));
                // Cleared after one frame, so one call to Back is one press, however long the
                // step.
                _back = false;
            }
        }

        /// <summary>
        /// Gives null both for an object that does not exist and for one that is hidden.
        /// </summary>
        public SceneObject? Shown(string name) => Rt.Find(name) is { IsShown: true } o ? o : null;
    }

    [Fact]
    public void The_interstitial_fills_after_a_moment_only_with_a_network_and_keeps_trying()
    {
        var r = new Rig(network: false);
        r.Ads.RequestInterstitial();
        r.Seconds(2);
        Assert.False(r.Ads.IsInterstitialLoaded);

        r.Network.HasNetwork = true;
        // There is no second request: the service must try again by itself once the network is
        // back.
        r.Seconds(HouseAds.RetrySeconds + 0.1);
        Assert.True(r.Ads.IsInterstitialLoaded);
        Assert.Equal(1, r.Loaded);
    }

    [Fact]
    public void The_interstitial_loads_on_real_time_while_the_game_clock_is_frozen()
    {
        var r = new Rig(network: true);
        // Game time stands still from here, so only real time can bring the load in, between 0.9 s
        // and 1.1 s.
        r.Rt.Clock.TimeScale = 0;
        r.Ads.RequestInterstitial();
        r.Seconds(0.9);
        Assert.False(r.Ads.IsInterstitialLoaded);
        r.Seconds(0.2);
        Assert.True(r.Ads.IsInterstitialLoaded);
    }

    [Fact]
    public void A_shown_interstitial_covers_the_screen_until_closed_by_its_button_or_the_back_key()
    {
        var r = new Rig(network: true);
        r.Ads.RequestInterstitial();
        r.Seconds(1.1);
        r.Ads.ShowInterstitial();
        r.Seconds(0.1);
        Assert.NotNull(r.Shown(HouseAds.InterstitialName));
        // Showing uses up the loaded advert, so the second round below has to request another.
        Assert.False(r.Ads.IsInterstitialLoaded);
        var close = r.Shown("BtnCloseAd")!;
        // Hit-tests the centre of the button to prove that nothing lies over it, since Click below
        // bypasses the pointer.
        Assert.Same(close, r.Rt.ButtonAt(new Vector2(close.WorldPosition.X, close.WorldPosition.Y)));

        close.Button!.Click();
        r.Seconds(0.05);
        Assert.Null(r.Rt.Find(HouseAds.InterstitialName));
        Assert.Equal(1, r.Closed);

        r.Ads.RequestInterstitial();
        r.Seconds(1.1);
        r.Ads.ShowInterstitial();
        r.Seconds(0.05);
        r.Back();
        r.Seconds(0.05);
        Assert.Null(r.Rt.Find(HouseAds.InterstitialName));
        Assert.Equal(2, r.Closed);
    }

    [Fact]
    public void The_back_key_closes_the_advert_and_nothing_behind_it()
    {
        var r = new Rig(network: true);
        BackKeyController.AddTo(r.Rt);
        // With the back key handler running on the main menu, a press that got past the advert
        // could open the quit panel or change the stored screen; both are checked below.
        ScreenState.Enter(r.Rt, ScreenNames.MainMenu);
        r.Ads.RequestInterstitial();
        r.Seconds(1.1);
        r.Ads.ShowInterstitial();
        r.Seconds(0.05);

        r.Back();
        r.Seconds(0.05);

        Assert.Null(r.Rt.Find(HouseAds.InterstitialName));
        Assert.Null(r.Rt.Find(PopupNames.QuitConfirmPanel));
        Assert.Equal(ScreenNames.MainMenu, r.Rt.Prefs.Get(Keys.ScreenName));
    }

    [Fact]
    public void Showing_before_anything_loaded_shows_nothing()
    {
        var r = new Rig(network: true);
        r.Ads.ShowInterstitial();
        r.Seconds(0.1);
        Assert.Null(r.Rt.Find(HouseAds.InterstitialName));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_banner_strip_shows_at_the_bottom_once_loaded_with_a_network(bool network, bool shown)
    {
        var r = new Rig(network);
        r.Ads.RequestBanner();
        // Called before the banner has loaded; the wish to show it must be kept until the load
        // finishes, between 0.3 s and 0.6 s.
        r.Ads.ShowBanner();
        r.Seconds(0.3);
        Assert.Null(r.Shown(HouseAds.BannerName));
        r.Seconds(0.3);
        // A missing or hidden banner makes the pattern false, which is what the case without a
        // network expects. Y0 of 0 is the bottom edge of the screen.
        Assert.Equal(shown, r.Shown(HouseAds.BannerName) is { } b && b.WorldRect.Y0 == 0);

        r.Ads.HideBanner();
        r.Ads.DestroyBanner();
        r.Seconds(0.1);
        Assert.Null(r.Rt.Find(HouseAds.BannerName));
    }

    [Fact]
    public void A_banner_destroyed_while_loading_never_appears()
    {
        var r = new Rig(network: true);
        r.Ads.RequestBanner();
        r.Ads.ShowBanner();
        // Still inside the load time, as the banner test above finds nothing shown at 0.3 s; the
        // full second afterwards would reveal a late arrival.
        r.Seconds(0.2);
        r.Ads.HideBanner();
        r.Ads.DestroyBanner();
        r.Seconds(1);
        Assert.Null(r.Rt.Find(HouseAds.BannerName));
    }
}

using Tessera.Game.Shell;
using Tessera.Game.Shell.Ads;
using Tessera.Game.Shell.Video;
using Tessera.Platform;

namespace Tessera.Game.Tests.Shell.Ads;

/// <summary>
/// The house adverts over a Time Attack game: while one is in front, the clock stands still and the game hears
/// neither the pointer nor the back key; when it goes, the time scale it found comes back.
/// </summary>
public class AdvertInFrontTests
{
    private const string Placement = "rewardedVideo";

    private static ModeGame Game() => new(GameModes.TimeAttack);

    private static string Clock(ModeGame g) => g.Text("TextCountDown");

    private static HouseAds InterstitialReady(ModeGame g)
    {
        g.Host.Network.HasNetwork = true;
        var ads = new HouseAds(() => g.Rt);
        ads.RequestInterstitial();
        g.Step(HouseAds.InterstitialLoadSeconds + 0.1);
        Assert.True(ads.IsInterstitialLoaded);
        return ads;
    }

    private static HouseRewardedVideo VideoReady(ModeGame g)
    {
        var video = new HouseRewardedVideo(g.Rt);
        g.Step(HouseRewardedVideo.ReadyDelay);
        return video;
    }

    [Fact]
    public void The_back_key_during_the_shop_s_video_leaves_the_shop_and_the_clock_alone()
    {
        var g = Game();
        var video = VideoReady(g);
        g.Click("BtnShop");
        g.Step(0.1); // before the shop's own freeze
        var results = new List<AdResult>();
        video.Show(Placement, results.Add);
        g.Host.Frame();
        string at = Clock(g);

        g.Host.Back();
        g.Step(1);
        g.Host.Back();
        g.Step(2);

        Assert.NotNull(g.Rt.Find(PopupNames.Shop));
        Assert.Equal(ScreenNames.Shop, g.Screen);
        Assert.Null(g.Rt.Find(PopupNames.PauseMenu));
        Assert.Equal(at, Clock(g));
        Assert.Equal(0, g.Rt.Clock.TimeScale);
        g.Step(2.5);
        Assert.Equal(new[] { AdResult.Finished }, results);
        Assert.NotNull(g.Rt.Find(PopupNames.Shop));
    }

    [Fact]
    public void An_interstitial_served_mid_game_stops_the_clock_and_takes_all_input_until_closed()
    {
        var g = Game();
        var ads = InterstitialReady(g);
        // A piece in hand when the advert comes goes back to its slot.
        g.Host.Press(120, 135);
        g.Host.Move(300, 600);
        var held = g.Rt.FindWithTag("MovingItem1")!;
        Assert.NotEqual(10f, held.LocalScale.X);

        ads.ShowInterstitial();
        g.Host.Frame();
        Assert.Equal(10f, held.LocalScale.X);
        Assert.Equal(135f, held.LocalPosition.Y);
        string at = Clock(g);
        g.Host.Release(300, 600);
        g.Host.Press(120, 135);
        g.Host.Move(300, 600);
        Assert.Equal(10f, held.LocalScale.X); // the drag does not reach the board
        g.Host.Release(300, 600);
        g.Step(5);
        Assert.Equal(at, Clock(g));
        Assert.Equal(0, g.Rt.Clock.TimeScale);

        g.Host.Back(); // closes the advert, and nothing of the game
        g.Host.Frame();
        Assert.Null(g.Rt.Find(HouseAds.InterstitialName));
        Assert.Null(g.Rt.Find(PopupNames.PauseMenu));
        Assert.Equal(ScreenNames.Playing, g.Screen);
        Assert.Equal(1, g.Rt.Clock.TimeScale);
        g.Step(1.1);
        Assert.NotEqual(at, Clock(g));
    }

    [Fact]
    public void The_time_scale_found_when_the_advert_came_comes_back_when_the_last_one_goes()
    {
        var g = Game();
        var video = VideoReady(g);
        var ads = InterstitialReady(g);
        g.Click("BtnShop");
        g.Step(0.5);
        Assert.Equal(0, g.Rt.Clock.TimeScale); // the shop froze the game

        video.Show(Placement, _ => { });
        ads.ShowInterstitial(); // a pending request served while the video plays
        g.Step(HouseRewardedVideo.Length + 0.1);
        Assert.Null(g.Rt.Find(HouseRewardedVideo.OverlayName));
        Assert.Equal(0, g.Rt.Clock.TimeScale);
        g.Host.Back();
        g.Host.Frame();
        Assert.Equal(0, g.Rt.Clock.TimeScale);
        Assert.NotNull(g.Rt.Find(PopupNames.Shop));

        g.Click("BtnCloseShop");
        g.Step(HouseRewardedVideo.ReadyDelay);
        video.Show(Placement, _ => { });
        g.Host.Frame();
        Assert.Equal(0, g.Rt.Clock.TimeScale);
        g.Step(HouseRewardedVideo.Length + 0.1);
        Assert.Equal(1, g.Rt.Clock.TimeScale);
    }
}

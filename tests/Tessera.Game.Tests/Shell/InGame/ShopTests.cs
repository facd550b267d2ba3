/*
 * Checks the shop panel: how it opens and closes around the game clock, and what its rewarded
 * video pays. The tests open it from the bar of a BarFixture, or make the revive variant straight
 * from its template, then step the host through the animation. The freeze comes only after the
 * panel has grown in, so the order and length of the steps decide what a test can see. The video
 * tests set the result or readiness of the headless video service before clicking.
 */
using System.Numerics;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Tests.Shell.InGame;

public class ShopTests
{
    [Fact]
    public void The_shop_grows_in_then_freezes_the_clock_and_closing_releases_it()
    {
        var f = new BarFixture(rt => rt.Prefs.Set(Keys.TotalGems, 12));
        f.Host.TakeEvents();
        f.Click("BtnShop");

        Assert.NotNull(f.Find("Shop(Clone)"));
        Assert.Equal(ScreenNames.Shop, f.Screen);
        Assert.Contains(f.Host.TakeEvents(), e => e.Name == "open_shop_AP");
        Assert.All(f.TrayColours(), c => Assert.Equal(0.5f, c.A));
        // The balance text is read one frame after opening, once the shop has had a frame to fill
        // it in.
        f.Host.Frame();
        Assert.Equal("12", f.Text("GemShop"));

        f.Host.Step(0.2);
        Assert.Equal(Vector3.One, f.Find("Shop(Clone)")!.LocalScale);
        // At about 0.2 s the panel has its full size but the clock still runs; 0.1 s later it must
        // have stopped. The two steps pin the freeze between those moments.
        Assert.Equal(1, f.Rt.Clock.TimeScale);
        f.Host.Step(0.1);
        Assert.Equal(0, f.Rt.Clock.TimeScale);
        int ticks = f.Ticker.Ticks;
        f.Host.Step(2);
        Assert.Equal(ticks, f.Ticker.Ticks);

        // Changes the balance while the shop is open, so the bar can show 17 after closing only if
        // its text is refreshed.
        f.Rt.Prefs.Set(Keys.TotalGems, 17);
        f.Click("BtnCloseShop");
        Assert.Equal(1, f.Rt.Clock.TimeScale);
        Assert.Equal("17", f.Text("TotalGems"));
        Assert.All(f.TrayColours(), c => Assert.Equal(Rgba.White, c));
        Assert.Equal(ScreenNames.Shop, f.Screen); // written once the shrink is over
        f.Host.Step(0.2);
        Assert.Null(f.Find("Shop(Clone)"));
        Assert.Equal(ScreenNames.Playing, f.Screen);
    }

    [Fact]
    public void Closing_the_shop_before_its_freeze_leaves_the_clock_running()
    {
        var f = new BarFixture();
        f.Click("BtnShop");
        // At 0.1 s the freeze is still to come. The full second after closing runs past its
        // moment, so a freeze left pending would show up as a stopped clock.
        f.Host.Step(0.1);
        f.Click("BtnCloseShop");
        f.Host.Step(1);
        Assert.Equal(1, f.Rt.Clock.TimeScale);
        int ticks = f.Ticker.Ticks;
        f.Host.Step(0.5);
        Assert.True(f.Ticker.Ticks > ticks);
    }

    [Fact]
    public void The_revive_shop_returns_to_the_revive_panel_and_leaves_the_tray_alone()
    {
        var f = new BarFixture(rt => rt.Prefs.Set(Keys.TotalGems, 3));
        var shop1 = f.Rt.Instantiate(f.Rt.Template("Shop1")!, f.Find("Canvas"));
        Assert.Equal("Shop1(Clone)", shop1.Name);
        // The shop is created directly here, not through the bar, so the test dims the tray
        // itself. It must still be dim at the end, as play does not go on when this shop closes.
        Tessera.Game.Shell.InGame.TrayLook.Dim(f.Rt);
        f.Host.Step(0.5);
        Assert.Equal(0, f.Rt.Clock.TimeScale);

        f.Click("BtnCloseShop");
        Assert.Equal(1, f.Rt.Clock.TimeScale);
        f.Host.Step(0.2);
        Assert.Null(f.Find("Shop1(Clone)"));
        Assert.Equal(ScreenNames.ReviveOffer, f.Screen);
        Assert.All(f.TrayColours(), c => Assert.Equal(0.5f, c.A));
    }

    [Fact]
    public void Each_finished_video_pays_five_diamonds_and_the_balance_follows()
    {
        var f = new BarFixture(rt => rt.Prefs.Set(Keys.TotalGems, 2));
        f.Click("BtnShop");
        f.Host.Step(0.5);
        // Drops the event logged on opening the shop, because the list below is compared exactly.
        f.Host.TakeEvents();

        f.Click("BtnWatchVideo");
        f.Host.Frame();
        // The balance goes 2, 7, 12: five for each finished video, paid again on the second click
        // without reopening the shop.
        Assert.Equal(7, f.Rt.Prefs.Get(Keys.TotalGems));
        Assert.Equal("7", f.Text("GemShop"));
        Assert.Equal(1, f.Rt.Prefs.Get(Keys.ProfileUploadPending));
        f.Click("BtnWatchVideo");
        f.Host.Frame();
        Assert.Equal(12, f.Rt.Prefs.Get(Keys.TotalGems));
        Assert.Equal("12", f.Text("GemShop"));
        Assert.Equal(new[] { "click_ads_in_shop", "click_ads_in_shop" }, f.Host.TakeEvents().Select(e => e.Name));
        Assert.Equal(new[] { "rewardedVideo", "rewardedVideo" }, f.Host.Video.Shown);
    }

    [Theory]
    [InlineData(AdResult.Failed, "error: The ad failed to be shown.")]
    [InlineData(AdResult.Skipped, "warning: The ad was skipped before reaching the end.")]
    public void A_video_that_does_not_finish_pays_nothing_and_says_why(AdResult result, string line)
    {
        var f = new BarFixture(rt => rt.Prefs.Set(Keys.TotalGems, 2));
        // The result is chosen before the click that shows the video. Neither outcome may change
        // the balance of 2, and each must leave its own log line, one an error and the other a
        // warning.
        f.Host.Video.NextResult = result;
        f.Click("BtnShop");
        f.Host.Step(0.5);
        f.Click("BtnWatchVideo");
        f.Host.Frame();
        Assert.Equal(2, f.Rt.Prefs.Get(Keys.TotalGems));
        Assert.Equal("2", f.Text("GemShop"));
        Assert.Contains(line, ((Platform.Headless.ListLog)f.Host.Log).Lines);
    }

    [Fact]
    public void No_video_ready_means_the_button_does_nothing()
    {
        var f = new BarFixture();
        f.Host.Video.Ready = false;
        f.Click("BtnShop");
        f.Host.Step(0.5);
        // Clears the opening event, so the empty list below proves that a click without a ready
        // video is not even logged.
        f.Host.TakeEvents();
        f.Click("BtnWatchVideo");
        f.Host.Frame();
        Assert.Empty(f.Host.Video.Shown);
        Assert.Empty(f.Host.TakeEvents());
        Assert.Equal(0, f.Rt.Prefs.Get(Keys.TotalGems));
    }
}

/*
 * Steps the house rewarded video through its life: a one-second wait, five seconds of play under
 * an overlay, one result, and another wait. Each test gets its own fixture and a list that
 * collects the callback's results, so a result that is missing, repeated or wrong shows up in the
 * list.
 */
using Tessera.Game.Shell.Video;
using Tessera.Platform;

namespace Tessera.Game.Tests.Shell.Video;

public class HouseVideoTests
{
    private static (BarFixture F, HouseRewardedVideo Video, List<AdResult> Results) Setup()
    {
        var f = new BarFixture();
        return (f, new HouseRewardedVideo(f.Rt), new List<AdResult>());
    }

    [Fact]
    public void It_is_ready_one_second_after_start_up_and_fails_before()
    {
        var (f, video, results) = Setup();
        Assert.False(video.IsReady("rewardedVideo"));
        video.Show("rewardedVideo", results.Add);
        Assert.Null(f.Find(HouseRewardedVideo.OverlayName));
        // The result is checked after a frame has run, and the refused showing must leave no
        // overlay behind.
        f.Host.Frame();
        Assert.Equal(new[] { AdResult.Failed }, results);

        f.Host.Step(1);
        Assert.True(video.IsReady("rewardedVideo"));
    }

    [Fact]
    public void It_plays_five_seconds_on_unscaled_time_in_front_of_everything_then_finishes_once()
    {
        var (f, video, results) = Setup();
        f.Host.Step(1);
        // With game time stopped, a video counting scaled seconds would never end.
        f.Rt.Clock.TimeScale = 0; // as in a shop
        video.Show("rewardedVideo", results.Add);
        Assert.False(video.IsReady("rewardedVideo"));
        video.Show("rewardedVideo", results.Add); // a second showing while one plays
        f.Host.Frame();
        // The one failure belongs to the second call; the first showing goes on and has reported
        // nothing yet.
        Assert.Equal(new[] { AdResult.Failed }, results);
        results.Clear();

        var late = f.Rt.Create("LateButton"); // a root made after the video started
        // A full-screen button in a newer root would take the click at the centre unless the
        // overlay moves itself back to the end of the roots.
        late.LocalPosition = new(360, 640, 0);
        late.Size = new(720, 1280);
        late.Button = new Button();
        f.Host.Frame();
        Assert.NotSame(late, f.Rt.ButtonAt(new(360, 640)));
        Assert.Same(f.Rt.Roots[^1], f.Find(HouseRewardedVideo.OverlayName));

        // Together with the two single frames before, this stops just short of five seconds; the
        // next 0.2 s crosses the end.
        f.Host.Step(4.8);
        Assert.Empty(results);
        Assert.InRange(f.Find("HouseVideoProgress")!.Size.X, 500, 560);
        f.Host.Step(0.2);
        Assert.Equal(new[] { AdResult.Finished }, results);
        f.Host.Frame();
        Assert.Null(f.Find(HouseRewardedVideo.OverlayName));
        Assert.Equal(new[] { AdResult.Finished }, results);

        // The wait starts again after a showing, so a second video cannot follow at once.
        Assert.False(video.IsReady("rewardedVideo"));
        f.Host.Step(1);
        Assert.True(video.IsReady("rewardedVideo"));
    }

    [Fact]
    public void The_skip_button_reports_skipped_and_removes_the_overlay()
    {
        var (f, video, results) = Setup();
        f.Host.Step(1);
        video.Show("rewardedVideo", results.Add);
        f.Host.Step(1);
        f.Click("BtnSkipVideo");
        Assert.Equal(new[] { AdResult.Skipped }, results);
        // Runs past the moment the video would have ended by itself; a Finished after the skip
        // would be a second result.
        f.Host.Step(5);
        Assert.Equal(new[] { AdResult.Skipped }, results);
        Assert.Null(f.Find(HouseRewardedVideo.OverlayName));
    }
}

/*
 * Checks how frame time turns into fixed steps of 0.02 seconds. CountingHost returns a host
 * together with a closure over the counter that its behaviour raises; each test then advances time
 * and compares the count.
 */
using Tessera.Platform.Headless;

namespace Tessera.Platform.Tests;

public class FixedStepTests
{
    private static (HeadlessHost Host, Func<int> Count) CountingHost()
    {
        var host = new HeadlessHost();
        int n = 0;
        host.Runtime.Obj("Physics").AddBehaviour(new Recorder("p", new()) { OnFixed = _ => n++ });
        host.Runtime.Step(0); // a frame of no time: the counter starts, no fixed step runs
        return (host, () => n);
    }

    /// <summary>
    /// For 2 seconds at scale 0.5, the 120 frames hold one scaled second, hence 50 steps.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0, 50)]
    [InlineData(10, 1.0, 500)]
    [InlineData(600, 1.0, 30000)]
    [InlineData(1, 0.0, 0)]
    [InlineData(2, 0.5, 50)]
    public void There_are_exactly_50_fixed_steps_per_second_of_scaled_time_at_60_frames_a_second(int seconds, double scale, int expected)
    {
        var (host, count) = CountingHost();
        host.Runtime.Clock.TimeScale = scale;
        host.Frames(60 * seconds);
        Assert.Equal(expected, count());
    }

    /// <summary>
    /// 0.5 seconds would hold 25 steps; 5 run and 20 are dropped, so the next 0.02 adds just one.
    /// </summary>
    [Fact]
    public void A_long_frame_runs_at_most_5_fixed_steps_and_does_not_carry_the_rest_over()
    {
        var (host, count) = CountingHost();
        var rt = host.Runtime;
        rt.Step(0.5);
        Assert.Equal(5, count());
        rt.Step(0.02);
        Assert.Equal(6, count());
    }

    [Theory]
    [InlineData(0.02, 1)]
    [InlineData(0.04, 2)]
    [InlineData(0.1, 5)]
    [InlineData(0.019, 0)]
    public void A_frame_runs_as_many_fixed_steps_as_its_scaled_time_holds(double dt, int expected)
    {
        var (host, count) = CountingHost();
        host.Runtime.Step(dt);
        Assert.Equal(expected, count());
    }
}

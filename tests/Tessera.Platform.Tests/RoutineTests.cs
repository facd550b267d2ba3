/*
 * Checks when routines resume, stop and leave the schedule. Starting a routine runs it at once to
 * its first yield; after that it moves on only while the host runs frames, so the tests count
 * frames and compare frame numbers. Timed waits follow scaled time at 60 frames a second, while
 * frame and condition waits go on even at time scale 0. Routines end when their body finishes,
 * when they are stopped through the handle, or when their owner is removed.
 */
using Tessera.Platform.Headless;

namespace Tessera.Platform.Tests;

public class RoutineTests
{
    private readonly HeadlessHost _host = new();
    private Runtime Rt => _host.Runtime;

    /// <summary>Starts a routine that yields the given wait once and records the frame it resumed in.</summary>
    private List<long> Resumes(Func<Wait?> wait, out Routine handle)
    {
        // Returned while still empty; the running routine goes on adding to this same list as the
        // test runs frames.
        var resumed = new List<long>();
        handle = Rt.Driver().StartRoutine(Kit.Routine(() => Body()));
        return resumed;

        IEnumerable<Wait?> Body()
        {
            while (true)
            {
                // The wait is asked for again on each pass, so a routine that is not stopped adds
                // a number each time a wait ends.
                yield return wait();
                resumed.Add(Rt.Clock.FrameCount);
            }
        }
    }

    /// <summary>
    /// One frame is 1/60 s, about 0.0167. A wait of 0.02 is not over after one frame but is after
    /// two (0.0333); 0.051 just misses the third (0.05) and ends in the fourth (0.0667). A wait of
    /// 0 still takes one frame.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(1.0 / 60, 1)]
    [InlineData(0.02, 2)]
    [InlineData(0.05, 3)]   // exactly three frames: elapsed 0.05 ≥ 0.05 in the third
    [InlineData(0.051, 4)]
    [InlineData(0.2, 12)]
    [InlineData(1.0, 60)]
    public void A_timed_wait_resumes_in_the_first_frame_whose_elapsed_scaled_time_reaches_it(double seconds, int frames)
    {
        _host.Frames(5); // start mid-run, not at time 0
        var resumed = Resumes(() => Wait.Seconds(seconds), out _);
        _host.Frames(frames);
        // Frames are counted from the start of the run: a wait of 0.2 s begun after frame 5 ends
        // in frame 17. The list holds one number because the next wait has only just begun.
        Assert.Equal(new long[] { 5 + frames }, resumed);
    }

    /// <summary>
    /// Functions rather than ready waits, since the routine asks for a new one on each pass.
    /// </summary>
    public static TheoryData<string, Func<Wait?>> NextFrameWaits => new()
    {
        { "Seconds(0)", () => Wait.Seconds(0) },
        { "Frame", () => Wait.Frame },
        { "null", () => null },
        { "Until(true)", () => Wait.Until(() => true) },
    };

    [Theory]
    [MemberData(nameof(NextFrameWaits))]
    public void Zero_and_frame_waits_resume_in_the_next_frame_every_frame_even_at_time_scale_0(string name, Func<Wait?> wait)
    {
        _ = name;
        var resumed = Resumes(wait, out _);
        Assert.Empty(resumed); // never in the frame (or moment) it yielded
        _host.Frame();
        // Frame 1 ran at normal speed; frames 2 and 3 run with scaled time standing still and must
        // resume the routine all the same.
        Rt.Clock.TimeScale = 0;
        _host.Frames(2);
        Assert.Equal(new long[] { 1, 2, 3 }, resumed);
    }

    [Fact]
    public void A_timed_wait_stands_still_at_time_scale_0_and_goes_on_from_where_it_was_at_1()
    {
        var resumed = Resumes(() => Wait.Seconds(0.05), out _);
        _host.Frames(2);                  // 2 of 3 frames' worth elapsed
        Rt.Clock.TimeScale = 0;
        _host.Frames(100);
        Assert.Empty(resumed);
        Rt.Clock.TimeScale = 1;
        _host.Frame();
        // 2 frames of progress, 100 standing still and 1 more give 103. The frame count rises at
        // time scale 0; only the elapsed time of the wait does not.
        Assert.Equal(new long[] { 103 }, resumed);
    }

    [Fact]
    public void Stop_through_the_handle_ends_the_routine_for_good()
    {
        var resumed = Resumes(() => Wait.Frame, out var handle);
        _host.Frames(2);
        handle.Stop();
        _host.Frames(3);
        Assert.Equal(new long[] { 1, 2 }, resumed);
        Assert.False(handle.IsRunning);
        // The stopped routine is also gone from the schedule, not just marked as ended.
        Assert.Equal(0, Rt.Routines.Count);
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_a_finished_routine_is_no_longer_running()
    {
        var steps = new List<string>();
        var d = Rt.Driver();
        var r = d.StartRoutine(Kit.Routine(() => Body()));
        IEnumerable<Wait?> Body() { steps.Add("a"); yield return Wait.Frame; steps.Add("b"); }

        // No frame has run yet, so the first step was taken inside StartRoutine.
        Assert.Equal(new[] { "a" }, steps);
        Assert.True(r.IsRunning);
        _host.Frame();
        Assert.Equal(new[] { "a", "b" }, steps);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Until_resumes_in_the_first_later_frame_in_which_the_condition_holds()
    {
        bool ready = false;
        int checks = 0;
        var resumed = new List<long>();
        Rt.Driver().StartRoutine(Kit.Routine(() => Body()));
        IEnumerable<Wait?> Body()
        {
            yield return Wait.Until(() => { checks++; return ready; });
            resumed.Add(Rt.Clock.FrameCount);
        }

        _host.Frames(4);
        // Four frames, four checks: the condition is not tried at the moment of the yield, which
        // would have made it five.
        Assert.Equal(4, checks); // once a frame
        ready = true;
        _host.Frames(3);
        // The condition turns true after frame 4, so frame 5 is the first to see it. The two
        // frames after that add nothing, as the body has ended.
        Assert.Equal(new long[] { 5 }, resumed);
    }

    [Fact]
    public void A_pending_reply_releases_its_waiting_routine()
    {
        var reply = new Pending<string>();
        string? got = null;
        Rt.Driver().StartRoutine(Kit.Routine(() => Body()));
        IEnumerable<Wait?> Body() { yield return reply.Wait(); got = reply.Value; }

        _host.Frames(3);
        Assert.Null(got);
        // The posted action runs early enough in the next frame for the waiting routine to resume
        // in that same frame.
        Rt.Post(() => reply.Complete("ok"));
        _host.Frame();
        Assert.Equal("ok", got);
    }

    [Fact]
    public void A_behaviour_of_a_removed_object_cannot_start_a_routine()
    {
        var d = Rt.Driver();
        Rt.Destroy(d.Owner);
        // The removal takes effect at the end of this frame; before that the owner still counts as
        // present.
        _host.Frame();

        int steps = 0;
        // Say, a late server reply handled by a panel that has closed meanwhile.
        var r = d.StartRoutine(Kit.Routine(() => Body()));
        IEnumerable<Wait?> Body() { while (true) { steps++; yield return Wait.Frame; } }
        _host.Frames(3);

        // Not even the part before the first yield ran, which a normal start would run at once.
        // The caller still gets a handle it can ask.
        Assert.Equal(0, steps);
        Assert.False(r.IsRunning);
        Assert.Equal(0, Rt.Routines.Count);
    }

    private sealed class StartsOnDestroy : Behaviour
    {
        public int Steps;
        public override void OnDestroy() => StartRoutine(Body());
        /// <summary>
        /// Counts after the yield, so Steps rises only if a later frame resumes the routine.
        /// </summary>
        private IEnumerator<Wait?> Body() { while (true) { yield return Wait.Frame; Steps++; } }
    }

    [Fact]
    public void A_routine_started_by_OnDestroy_stops_with_the_object()
    {
        var b = Rt.Obj("Dying").AddBehaviour(new StartsOnDestroy());
        Rt.Destroy(b.Owner);
        // The object goes at the end of the first frame; the other three would give a surviving
        // routine time to count.
        _host.Frames(4);
        Assert.Equal(0, b.Steps);
        Assert.Equal(0, Rt.Routines.Count);
    }
}

namespace Tessera.Platform.Tests;

/// <summary>Routines written as objects that play again: one handle for good, one place in the schedule.</summary>
public class RoutineStepsTests
{
    private readonly Headless.HeadlessHost _host = new();
    private Runtime Rt => _host.Runtime;

    /// <summary>Counts its steps into a log, one a frame, <see cref="Steps"/> of them.</summary>
    private sealed class Counter : RoutineSteps
    {
        public readonly List<string> Log = new();
        public int Steps = 3;
        private int _done;
        public string Run = "";

        public Counter For(string run) { Run = run; _done = 0; return this; }

        public override bool MoveNext()
        {
            if (_done == Steps) return false;
            Log.Add($"{Run}{_done++}");
            Current = null;
            return true;
        }
    }

    [Fact]
    public void Started_again_it_keeps_its_handle_and_a_run_still_going_starts_over_without_running_twice()
    {
        var owner = Rt.Driver();
        var steps = new Counter();
        var first = owner.StartRoutine(steps.For("a"));
        _host.Frames(1);
        // Started over mid-run: the old run's steps end, and it is scheduled once, not twice.
        var again = owner.StartRoutine(steps.For("b"));
        Assert.Same(first, again);
        Assert.Equal(1, Rt.Routines.Count);
        _host.Frames(5);
        Assert.Equal(new[] { "a0", "a1", "b0", "b1", "b2" }, steps.Log);
        Assert.False(again.IsRunning);
        Assert.Equal(0, Rt.Routines.Count);

        // Stopped, then started again in the same frame (before the schedule drops it): it runs once more.
        steps.Log.Clear();
        owner.StartRoutine(steps.For("c"));
        owner.StopRoutine(first);
        owner.StartRoutine(steps.For("d"));
        _host.Frames(5);
        Assert.Equal(new[] { "c0", "d0", "d1", "d2" }, steps.Log);
        Assert.Equal(0, Rt.Routines.Count);
    }

    [Fact]
    public void A_pool_hands_out_only_steps_whose_run_is_over_and_a_removed_owner_stops_them()
    {
        var owner = Rt.Driver();
        var pool = new RoutinePool<Counter>();
        var a = pool.Next();
        owner.StartRoutine(a.For("a"));
        var b = pool.Next();
        Assert.NotSame(a, b);
        owner.StartRoutine(b.For("b"));
        _host.Frames(5);
        Assert.Same(a, pool.Next());

        owner.StartRoutine(a.For("x"));
        Rt.Destroy(owner.Owner); // at the end of the next frame, after its routines have resumed
        _host.Frames(3);
        Assert.False(a.IsRunning);
        Assert.Contains("x1", a.Log);
        Assert.DoesNotContain("x2", a.Log);
        // Asked for after the owner went, it never runs.
        Assert.False(owner.StartRoutine(a.For("y")).IsRunning);
        Assert.DoesNotContain("y0", a.Log);
    }
}

/*
 * Checks what destroying a scene object does and when it takes effect. Each test builds a scene on
 * a headless host, destroys something directly or from inside a frame, runs frames, and then
 * examines the lookups, the behaviour log and what is left running. The rule behind the tests is
 * that Destroy is deferred: the object can be found until the end of the frame, and then goes with
 * its whole subtree. xUnit makes a new instance for each case, so the host field carries nothing
 * over.
 */
using System.Numerics;
using Tessera.Platform.Headless;

namespace Tessera.Platform.Tests;

public class DestroyTests
{
    private readonly HeadlessHost _host = new();
    private Runtime Rt => _host.Runtime;

    /// <summary>
    /// Each case calls Destroy from a different phase. In the Start and Update cases the killer is
    /// created before the watcher, so the watcher's Update looks after the call; the other two look
    /// again right after it themselves.
    /// </summary>
    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("Routine")]
    [InlineData("TweenDone")]
    public void A_destroyed_object_is_found_by_name_and_tag_until_the_end_of_its_frame(string destroyWhere)
    {
        var log = new List<string>();
        var victim = Rt.Obj("Victim", tag: "Piece");
        var seen = new List<string>();
        void Look(string phase) =>
            seen.Add($"{phase}:{Rt.Find("Victim") != null}/{Rt.FindWithTag("Piece") != null}/{Rt.FindAllWithTag("Piece").Count}");

        var killer = Rt.Create("Killer").AddBehaviour(new Recorder("k", log));
        Rt.Obj("Watcher").AddBehaviour(new Recorder("w", log) { OnUpdate = _ => Look("update") });
        var d = Rt.Driver();
        switch (destroyWhere)
        {
            case "Start": killer.OnStart = _ => Rt.Destroy(victim); break;
            case "Update": killer.OnUpdate = _ => Rt.Destroy(victim); break;
            case "Routine":
                // StartRoutine runs Body up to its first yield at once, so the destroy falls in
                // the one frame run below.
                d.StartRoutine(Kit.Routine(() => Body()));
                IEnumerable<Wait?> Body() { yield return Wait.Frame; Rt.Destroy(victim); Look("routine"); }
                break;
            case "TweenDone":
                // 0.01 seconds is shorter than a frame of 1/60, so the tween completes within that
                // frame.
                Rt.Tweens.ScaleTo(Rt.Obj("Panel"), Vector3.Zero, 0.01).OnComplete(() => { Rt.Destroy(victim); Look("tween"); });
                break;
        }

        _host.Frame();

        Assert.True(victim.IsDestroyed);
        Assert.Null(Rt.Find("Victim"));
        Assert.Null(Rt.FindWithTag("Piece"));
        Assert.Empty(Rt.FindAllWithTag("Piece"));
        // Everything that looked during the frame, after the destroy call too, still saw it.
        Assert.NotEmpty(seen);
        Assert.All(seen, s => Assert.EndsWith("True/True/1", s));
    }

    [Theory]
    [InlineData("Root")]
    [InlineData("Middle")]
    public void Destroy_takes_the_subtree_stops_its_routines_kills_its_tweens_and_runs_OnDestroy(string which)
    {
        var log = new List<string>();
        var root = Rt.Obj("Root");
        var middle = Rt.Obj("Middle", root);
        var leaf = Rt.Obj("Leaf", middle, tag: "LeafTag");
        var sibling = Rt.Obj("Sibling", root);
        var leafBehaviour = leaf.AddBehaviour(new Recorder("leaf", log));
        middle.AddBehaviour(new Recorder("middle", log));
        sibling.AddBehaviour(new Recorder("sibling", log));

        int routineSteps = 0;
        leafBehaviour.StartRoutine(Kit.Routine(() => Forever()));
        IEnumerable<Wait?> Forever() { while (true) { routineSteps++; yield return Wait.Frame; } }

        bool moveDone = false, sequenceDone = false;
        // One plain tween and one inside a looping sequence, both on the leaf: neither may
        // complete once it is gone.
        Rt.Tweens.MoveTo(leaf, new Vector2(500, 500), 1).OnComplete(() => moveDone = true);
        Rt.Tweens.Play(Rt.Tweens.Sequence().Insert(0, Tween.MoveY(leaf, 300, 0.5f)).SetLoops(2, LoopType.Yoyo))
            .OnComplete(() => sequenceDone = true);

        _host.Frames(3);
        Rt.Destroy(which == "Root" ? root : middle);
        _host.Frame();
        // Read after the destroying frame, because the routine may still step in it before the
        // removal at its end.
        int stepsAtDestroy = routineSteps;
        var leafAt = leaf.LocalPosition;
        // 120 frames are two seconds, longer than the one second move and the two half-second
        // loops, so a surviving tween would have completed by now.
        _host.Frames(120);

        Assert.Null(Rt.Find("Leaf"));
        Assert.Null(Rt.FindWithTag("LeafTag"));
        Assert.Null(Rt.Find("Middle"));
        // The sibling hangs under Root, not under Middle, so it goes only in the Root case.
        Assert.Equal(which == "Root", Rt.Find("Sibling") == null);
        Assert.Equal(stepsAtDestroy, routineSteps);
        Assert.Equal(leafAt, leaf.LocalPosition);
        Assert.False(moveDone);
        Assert.False(sequenceDone);
        Assert.Equal(0, Rt.Routines.Count);
        Assert.Equal(0, Rt.Tweens.Count);
        Assert.Single(log, "leaf.Destroy");
        Assert.Single(log, "middle.Destroy");
        Assert.Equal(which == "Root" ? 1 : 0, log.Count(l => l == "sibling.Destroy"));
    }

    [Fact]
    public void Destroying_an_object_and_its_parent_in_one_frame_runs_each_OnDestroy_once()
    {
        var log = new List<string>();
        var parent = Rt.Obj("P");
        var child = Rt.Obj("C", parent);
        parent.AddBehaviour(new Recorder("p", log));
        child.AddBehaviour(new Recorder("c", log));
        // The child is marked three times over: directly, through its parent, and directly again.
        Rt.Destroy(child);
        Rt.Destroy(parent);
        Rt.Destroy(child);
        _host.Frame();

        Assert.Equal(1, log.Count(l => l == "p.Destroy"));
        Assert.Equal(1, log.Count(l => l == "c.Destroy"));
        Assert.Empty(Rt.Roots);
    }

    [Fact]
    public void An_OnDestroy_that_destroys_another_object_takes_effect_in_the_same_frame()
    {
        var other = Rt.Obj("Other");
        var first = Rt.Obj("First");
        first.AddBehaviour(new ChainDestroy(other));
        // Other is destroyed from inside the removal of First, so the removal has to go on with
        // objects added while it is running.
        Rt.Destroy(first);
        _host.Frame();
        Assert.True(other.IsDestroyed);
        Assert.Null(Rt.Find("Other"));
    }

    [Fact]
    public void Renaming_or_retagging_an_object_after_its_removal_does_not_bring_it_back()
    {
        var piece = Rt.Obj("I31", tag: "MovingItem1");
        Rt.Destroy(piece);
        _host.Frame();

        // On a live object these setters change what the lookups return; on a removed one they
        // must not enter it again.
        piece.Tag = "Untagged";
        piece.Name = "Renamed";
        Assert.Null(Rt.FindWithTag("Untagged"));
        Assert.Null(Rt.Find("Renamed"));
        Assert.Null(Rt.Find("I31"));
    }

    [Fact]
    public void A_copy_made_under_a_removed_parent_never_enters_the_scene()
    {
        var live = Rt.Obj("Notice");
        var gone = Rt.Obj("OldPanel");
        Rt.Destroy(gone);
        _host.Frame();

        var copy = Rt.Instantiate(new SceneObject("Notice"), gone); // through a stale reference
        Assert.Same(live, Rt.Find("Notice"));
        Assert.Null(Rt.Find("Notice(Clone)"));
        Assert.DoesNotContain(copy, Rt.Hierarchy());
        // No frame has run since the copy was made: it counts as destroyed at once, without
        // waiting for the end of a frame.
        Assert.True(copy.IsDestroyed);

        gone.AddChild(live); // a live object moved there goes too, at the end of the frame
        _host.Frame();
        Assert.True(live.IsDestroyed);
        Assert.Null(Rt.Find("Notice"));
    }

    [Fact]
    public void A_copy_made_under_a_parent_that_is_being_destroyed_goes_with_it()
    {
        var panel = Rt.Obj("Panel");
        Rt.Destroy(panel);
        var copy = Rt.Instantiate(new SceneObject("Row"), panel);
        Assert.Same(copy, Rt.Find("Row(Clone)")); // until the end of the frame, like its parent
        _host.Frame();
        Assert.True(copy.IsDestroyed);
        Assert.Null(Rt.Find("Row(Clone)"));
    }

    private sealed class ChainDestroy(SceneObject next) : Behaviour
    {
        public override void OnDestroy() => Runtime.Destroy(next);
    }
}

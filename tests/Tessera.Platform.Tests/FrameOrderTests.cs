/*
 * Pins down the order of work inside a frame, using a log that behaviours, routines, tweens and
 * scene callbacks write to. The first class compares a whole frame with an exact list and checks
 * that preferences are saved last; the second switches a parent off mid-frame; the third posts
 * callbacks from another thread. Several tests first run a very short or zero-length step so that
 * behaviours have started, and then clear the log so that it holds only the frames under test.
 */
using System.Numerics;

namespace Tessera.Platform.Tests;

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_fixed_steps_and_overlaps_then_Start_clicks_Update_routines_tweens_destroys_and_the_scene_load()
    {
        var log = new List<string>();
        var rt = new Headless.HeadlessHost().Runtime;
        rt.RegisterScene(new LambdaScene("Next", _ => log.Add("scene.Build")));

        var old = rt.Obj("Old");
        old.AddBehaviour(new Recorder("old", log));
        var cell = rt.Obj("Cell", at: new(100, 100), size: new(50, 50));
        cell.Collider = new Collider { Size = new(50, 50) };
        cell.AddBehaviour(new Recorder("cell", log));
        // The probe has no recorder, so the log shows only the cell's side of the overlap.
        var probe = rt.Obj("Probe", at: new(100, 100));
        probe.Collider = new Collider { Size = new(10, 10), IsProbe = true };
        rt.Button("Btn", new(400, 400), new(100, 100), () => log.Add("click"));
        rt.Step(0.001); // everything so far has started
        log.Clear();

        // Set up one of everything for the next frame.
        rt.Obj("Fresh").AddBehaviour(new Recorder("fresh", log));
        rt.Driver().StartRoutine(Kit.Routine(() => Body()));
        // The part before the yield runs inside StartRoutine, so the log entry falls in the next
        // frame.
        IEnumerable<Wait?> Body() { yield return Wait.Frame; log.Add("routine"); }
        rt.Tweens.ScaleTo(rt.Obj("Panel"), Vector3.Zero, 0.01).OnComplete(() => log.Add("tween.Complete"));
        // Both requests are made before the frame, yet old still gets its fixed steps and Update:
        // removal and loading wait for the end. The load then removes cell and fresh before it
        // builds the new scene.
        rt.Destroy(old);
        rt.LoadScene("Next");

        rt.TapFrame(0.04, new(400, 400)); // two fixed steps of 0.02

        Assert.Equal(new[]
        {
            "old.Fixed", "cell.Fixed", "cell.Stay(Probe)",
            "old.Fixed", "cell.Fixed", "cell.Stay(Probe)",
            "fresh.Start", "click",
            "old.Update", "cell.Update", "fresh.Update",
            "routine", "tween.Complete",
            "old.Destroy", "cell.End(Probe)", "cell.Destroy", "fresh.Destroy", "scene.Build",
        }, log);
    }

    [Fact]
    public void Preferences_are_saved_after_everything_else_and_only_in_frames_that_changed_them()
    {
        var storage = new MemoryPreferenceStorage();
        var host = new Headless.HeadlessHost(storage);
        var rt = host.Runtime;
        var seenInFrame = new List<int>();
        var writer = rt.Obj("W").AddBehaviour(new Recorder("w", new()));
        int value = 0;
        writer.OnUpdate = _ => rt.Prefs.SetInt("K", value);
        rt.Tweens.ScaleTo(rt.Obj("P"), Vector3.Zero, 100).OnComplete(() => { });
        rt.Driver().StartRoutine(Kit.Routine(() => Watch()));
        // StartRoutine adds the first entry at once and each of the six frames adds one more,
        // which gives seven.
        IEnumerable<Wait?> Watch() { while (true) { seenInFrame.Add(storage.SaveCount); yield return Wait.Frame; } }

        host.Frame();                 // K: absent -> 0 is a change
        value = 0; host.Frames(3);    // same value: no save
        value = 7; host.Frame();
        rt.Prefs.SetString("S", "a"); // between frames: saved at the end of the next one
        rt.Prefs.SetString("S", "b");
        host.Frame();

        Assert.Equal(3, storage.SaveCount);
        Assert.Equal(7, storage.Data.Ints["K"]);
        Assert.Equal("b", storage.Data.Strings["S"]);
        // A routine in the frame of a change still sees the count from before it: the save comes last.
        Assert.Equal(new[] { 0, 0, 1, 1, 1, 1, 2 }, seenInFrame);
    }
}

public class ActiveFlagTests
{
    /// <summary>
    /// First is created before Panel, so its call comes before Inner's in the phase under test.
    /// Inner is switched off only through its parent.
    /// </summary>
    [Theory]
    [InlineData("Update")]
    [InlineData("Start")]
    [InlineData("Fixed")]
    public void An_object_switched_off_earlier_in_the_frame_gets_no_more_calls_in_it(string phase)
    {
        var log = new List<string>();
        var rt = new Headless.HeadlessHost().Runtime;
        var first = rt.Obj("First").AddBehaviour(new Recorder("first", log));
        var panel = rt.Obj("Panel");
        rt.Obj("Inner", panel).AddBehaviour(new Recorder("inner", log));
        // The Start case needs both behaviours unstarted; the others need Start out of the way.
        if (phase != "Start") rt.Step(0);
        log.Clear();

        void Off(Recorder _) => panel.ActiveSelf = false;
        switch (phase)
        {
            case "Update": first.OnUpdate = Off; break;
            case "Start": first.OnStart = Off; break;
            case "Fixed": first.OnFixed = Off; break;
        }
        rt.Step(phase == "Fixed" ? 0.02 : 0.01); // a fixed step only where it is the phase under test

        Assert.DoesNotContain(log, l => l.StartsWith("inner."));
        // Without this, Off would switch the panel off again in the next step. In the Start case
        // the Start that was held back must then still come.
        first.OnStart = first.OnUpdate = first.OnFixed = null;
        panel.ActiveSelf = true;
        rt.Step(0.02);
        Assert.Contains(phase == "Start" ? "inner.Start" : "inner.Update", log);
    }
}

public class PostTests
{
    [Fact]
    public void Posted_callbacks_run_at_the_start_of_the_next_frame_and_one_posted_by_a_callback_waits_a_frame_more()
    {
        var host = new Headless.HeadlessHost();
        var rt = host.Runtime;
        var log = new List<string>();
        rt.Obj("U").AddBehaviour(new Recorder("u", log));
        rt.Step(0);
        log.Clear();

        // A service that answers every request with a failure, and a caller that asks again on each failure.
        void Ask() => rt.Post(() => { log.Add("reply"); Ask(); });
        var worker = new Thread(Ask);
        worker.Start();
        // Join makes sure the first post is queued before the first step. Ask posts again from
        // inside its own callback, so a frame that kept going until the queue was empty would
        // never finish.
        worker.Join();

        for (int i = 0; i < 3; i++) rt.Step(0.005); // no fixed steps, to keep the log short
        Assert.Equal(new[] { "reply", "u.Update", "reply", "u.Update", "reply", "u.Update" }, log);
    }
}

/*
 * Checks how scenes replace one another and what outlives them. Asking the runtime for a scene
 * only marks the load as pending; at the end of the frame the old objects are destroyed, then the
 * new scene is built. Recorders and the second scene's build function write to one shared log,
 * which makes the order of these steps visible. Roots marked as long-lived and class-wide state
 * are carried over, while templates are not.
 */
using Tessera.Platform.Headless;

namespace Tessera.Platform.Tests;

public class SceneLoadTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();
    private Runtime Rt => _host.Runtime;

    public SceneLoadTests()
    {
        // Builds two roots, Canvas with Board and Manager with Channel, so that one tree can be
        // kept while the other goes. The function runs when the scene is loaded, not when it is
        // registered.
        Rt.RegisterScene(new LambdaScene("First", rt =>
        {
            var canvas = rt.Obj("Canvas");
            rt.Obj("Board", canvas).AddBehaviour(new Recorder("board", _log));
            var manager = rt.Obj("Manager");
            rt.Obj("Channel", manager).AddBehaviour(new Recorder("channel", _log));
            rt.RegisterTemplate(new SceneObject("Popup"));
        }));
        Rt.RegisterScene(new LambdaScene("Second", rt =>
        {
            _log.Add("Second.Build");
            rt.Obj("Canvas").AddBehaviour(new Recorder("canvas2", _log));
        }));
    }

    [Fact]
    public void A_load_takes_effect_at_the_end_of_the_frame_and_keeps_only_long_lived_objects()
    {
        _host.LoadScene("First");
        int ticks = 0;
        var channel = Rt.Find("Channel")!;
        channel.GetBehaviour<Recorder>()!.StartRoutine(Kit.Routine(() => Tick()));
        IEnumerable<Wait?> Tick() { while (true) { ticks++; yield return Wait.Frame; } }
        Rt.DontDestroyOnLoad(channel); // on a child: its whole root stays
        Assert.NotNull(Rt.Template("Popup"));
        // Drops what the first scene logged, so the checks below see only the effects of the
        // second load.
        _log.Clear();

        Rt.LoadScene("Second");
        Assert.True(Rt.IsSceneLoadPending);
        Assert.NotNull(Rt.Find("Board"));   // nothing happens before the end of the frame
        _host.Frame();

        Assert.Equal("Second", Rt.CurrentScene);
        Assert.Null(Rt.Find("Board"));
        Assert.Same(channel, Rt.Find("Channel"));
        Assert.NotNull(Rt.Find("Manager"));
        // The kept root comes first and the new scene's follows. This Canvas is the second
        // scene's; the first one went with Board.
        Assert.Equal(new[] { "Manager", "Canvas" }, Rt.Roots.Select(r => r.Name));
        Assert.Null(Rt.Template("Popup"));
        Assert.Single(_log, "board.Destroy");
        Assert.DoesNotContain("channel.Destroy", _log);
        Assert.True(_log.IndexOf("board.Destroy") < _log.IndexOf("Second.Build"));

        // Taken after the load, so the three further ticks show the routine still running once per
        // frame in the new scene.
        int before = ticks;
        _host.Frames(3);
        Assert.Equal(before + 3, ticks);  // the kept object's routine goes on
        Assert.Single(_log, "canvas2.Start");
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused_at_once()
    {
        // The exception comes from the call itself rather than at the end of the frame, and no
        // load is left pending.
        var e = Assert.Throws<ArgumentException>(() => Rt.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
        Assert.False(Rt.IsSceneLoadPending);
    }

    private sealed class Counter { public int Value; }

    [Fact]
    public void Class_wide_state_is_one_per_runtime_and_survives_scene_loads()
    {
        // A second runtime in the same process, whose counter must stay at 0 while the first one's
        // is set to 5.
        var other = new HeadlessHost().Runtime;
        Rt.ClassState<Counter>().Value = 5;
        _host.LoadScene("First");
        _host.LoadScene("Second");

        Assert.Equal(5, Rt.ClassState<Counter>().Value);
        Assert.Same(Rt.ClassState<Counter>(), Rt.ClassState<Counter>());
        Assert.Equal(0, other.ClassState<Counter>().Value);
    }
}

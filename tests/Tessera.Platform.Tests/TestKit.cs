using System.Numerics;
using Tessera.Platform.Headless;

namespace Tessera.Platform.Tests;

/// <summary>A behaviour that writes every call it receives into a shared log, as "id.Call".</summary>
public class Recorder : Behaviour
{
    public Recorder(string id, List<string> log) { Id = id; Log = log; }

    public string Id;
    public List<string> Log;
    public Action<Recorder>? OnStart, OnUpdate, OnFixed;

    public override void Start() { Log.Add(Id + ".Start"); OnStart?.Invoke(this); }
    public override void Update() { Log.Add(Id + ".Update"); OnUpdate?.Invoke(this); }
    public override void FixedUpdate() { Log.Add(Id + ".Fixed"); OnFixed?.Invoke(this); }
    public override void OnOverlapStay(Collider other) => Log.Add($"{Id}.Stay({other.Owner.Name})");
    public override void OnOverlapEnd(Collider other) => Log.Add($"{Id}.End({other.Owner.Name})");
    public override void OnDestroy() => Log.Add(Id + ".Destroy");
}

/// <summary>A scene built by a lambda, for throwaway scenes inside a test.</summary>
public sealed class LambdaScene(string name, Action<Runtime> build) : ISceneBuilder
{
    public string Name => name;
    public void Build(Runtime runtime) => build(runtime);
}

public static class Kit
{
    /// <summary>One frame of exactly dt seconds with no pointer activity.</summary>
    public static void Step(this Runtime rt, double dt) => rt.Step(dt, default);

    /// <summary>One frame in which the pointer went down and up at a layout point (screen = layout at 720 wide).</summary>
    public static void TapFrame(this Runtime rt, double dt, Vector2 at) =>
        rt.Step(dt, new InputState.Sample(rt.LayoutToScreen(at), false, true, true, false));

    public static SceneObject Obj(this Runtime rt, string name, SceneObject? parent = null, string? tag = null,
        Vector2? at = null, Vector2? size = null)
    {
        var o = rt.Create(name, parent);
        if (tag != null) o.Tag = tag;
        if (at is { } p) o.LocalPosition = new Vector3(p, 0);
        if (size is { } s) o.Size = s;
        return o;
    }

    public static SceneObject Button(this Runtime rt, string name, Vector2 at, Vector2 size, Action onClick, SceneObject? parent = null)
    {
        var o = rt.Obj(name, parent, at: at, size: size);
        o.Button = new Button();
        o.Button.OnClick(onClick);
        return o;
    }

    /// <summary>A behaviour that only gives routines an owner.</summary>
    public sealed class Host : Behaviour;

    public static Host Driver(this Runtime rt, string name = "Driver") => rt.Create(name).AddBehaviour(new Host());

    public static IEnumerator<Wait?> Routine(Func<IEnumerable<Wait?>> body) => body().GetEnumerator();
}

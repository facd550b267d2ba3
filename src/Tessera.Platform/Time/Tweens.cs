using System.Numerics;

namespace Tessera.Platform;

public enum Ease { OutQuad, Linear, InQuad, InOutQuad, OutBack }

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A move or scale of one object toward a target over a duration, on scaled time. The start value is taken
/// when the tween first advances. A killed tween stops where it is and its completion callback never runs.
/// </summary>
public class Tween
{
    private enum Kind { Position, WorldPosition, Scale, None }

    private readonly Kind _kind;
    private readonly bool _x, _y;
    private Vector3 _from, _to;
    private bool _captured;
    private Action? _onComplete;

    protected Tween(SceneObject? target, double duration) { Target = target; Duration = duration; _kind = Kind.None; }

    private Tween(SceneObject target, Kind kind, Vector3 to, double duration, bool x, bool y)
    {
        Target = target; _kind = kind; _to = to; Duration = duration; _x = x; _y = y;
    }

    public SceneObject? Target { get; }
    public double Duration { get; protected set; }
    public Ease Ease { get; set; } = Ease.OutQuad;
    public bool IsKilled { get; private set; }
    public bool IsComplete { get; protected set; }
    internal double Elapsed;

    public static Tween Scale(SceneObject o, Vector3 to, double duration) => new(o, Kind.Scale, to, duration, true, true);
    public static Tween Move(SceneObject o, Vector2 to, double duration) => new(o, Kind.Position, new Vector3(to, 0), duration, true, true);
    public static Tween MoveX(SceneObject o, float x, double duration) => new(o, Kind.Position, new Vector3(x, 0, 0), duration, true, false);
    public static Tween MoveY(SceneObject o, float y, double duration) => new(o, Kind.Position, new Vector3(0, y, 0), duration, false, true);
    public static Tween MoveWorldY(SceneObject o, float y, double duration) => new(o, Kind.WorldPosition, new Vector3(0, y, 0), duration, false, true);

    public Tween OnComplete(Action action) { _onComplete = action; return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public void Kill() => IsKilled = true;

    internal void Restart() { Elapsed = 0; IsComplete = false; _captured = false; }

    /// <summary>Moves the tween to local time t (0..Duration), optionally played backwards.</summary>
    internal virtual void Evaluate(double t, bool backwards = false)
    {
        if (Target == null || _kind == Kind.None) return;
        if (!_captured) { _from = Read(); _captured = true; }
        double p = Duration <= 0 ? 1 : Math.Clamp(t / Duration, 0, 1);
        if (backwards) p = 1 - p;
        float e = (float)Apply(Ease, p);
        var v = Vector3.Lerp(_from, _to, e);
        var cur = Read();
        Write(new Vector3(_x ? v.X : cur.X, _y ? v.Y : cur.Y, _kind == Kind.Scale ? v.Z : cur.Z));
    }

    private Vector3 Read() => _kind switch
    {
        Kind.Scale => Target!.LocalScale,
        Kind.WorldPosition => Target!.WorldPosition,
        _ => Target!.LocalPosition,
    };

    private void Write(Vector3 v)
    {
        switch (_kind)
        {
            case Kind.Scale: Target!.LocalScale = v; break;
            case Kind.WorldPosition: Target!.WorldPosition = v; break;
            default: Target!.LocalPosition = v; break;
        }
    }

    internal void Finish()
    {
        IsComplete = true;
        _onComplete?.Invoke();
    }

    public static double Apply(Ease ease, double p) => ease switch
    {
        Ease.Linear => p,
        Ease.InQuad => p * p,
        Ease.InOutQuad => p < 0.5 ? 2 * p * p : 1 - Math.Pow(-2 * p + 2, 2) / 2,
        Ease.OutBack => 1 + 2.70158 * Math.Pow(p - 1, 3) + 1.70158 * Math.Pow(p - 1, 2),
        _ => 1 - (1 - p) * (1 - p),
    };
}

/// <summary>Tweens inserted at given times, played together, optionally looped (restart or yoyo).</summary>
public sealed class Sequence : Tween
{
    private readonly List<(double At, Tween Tween)> _items = new();
    private int _loops = 1;
    private LoopType _loopType;

    internal Sequence() : base(null, 0) { }

    public Sequence Insert(double at, Tween tween)
    {
        _items.Add((at, tween));
        Duration = Math.Max(Duration, at + tween.Duration);
        return this;
    }

    public Sequence SetLoops(int loops, LoopType type) { _loops = Math.Max(1, loops); _loopType = type; return this; }

    public double TotalDuration => Duration * _loops;

    /// <summary>True when one of the inserted tweens (at any depth) moves or scales the object.</summary>
    internal bool Animates(SceneObject o)
    {
        // A loop, not a query: every removal asks this of every playing sequence.
        foreach (var (_, tween) in _items)
            if (tween.Target == o || tween is Sequence s && s.Animates(o)) return true;
        return false;
    }

    internal override void Evaluate(double t, bool backwards = false)
    {
        int loop = Duration <= 0 ? _loops - 1 : Math.Min((int)(t / Duration), _loops - 1);
        double local = t - loop * Duration;
        bool back = _loopType == LoopType.Yoyo && loop % 2 == 1;
        foreach (var (at, tw) in _items)
        {
            if (tw.IsKilled) continue;
            tw.Evaluate(Math.Clamp(local - at, 0, tw.Duration), back);
        }
    }
}

/// <summary>Advances every playing tween in step 5 of the frame, on scaled time.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _playing = new();
    private readonly List<Tween> _snapshot = new();

    public int Count => _playing.Count;

    public T Play<T>(T tween) where T : Tween { _playing.Add(tween); return tween; }

    public Sequence Sequence() => new();

    /// <summary>Scale an object to a target; the usual way panels open and close.</summary>
    public Tween ScaleTo(SceneObject o, Vector3 to, double duration) => Play(Tween.Scale(o, to, duration));

    public Tween MoveTo(SceneObject o, Vector2 to, double duration) => Play(Tween.Move(o, to, duration));

    /// <summary>True while a playing tween moves or scales the object or one of its parents.</summary>
    public bool IsAnimating(SceneObject o)
    {
        foreach (var t in _playing)
        {
            if (t.IsKilled || t.IsComplete) continue;
            for (var x = o; x != null; x = x.Parent)
                if (t.Target == x || t is Sequence s && s.Animates(x)) return true;
        }
        return false;
    }

    /// <summary>Kills the object's tweens, and every sequence that animates it (its callback must not run either).</summary>
    internal void KillAllOf(SceneObject o)
    {
        foreach (var t in _playing)
            if (t.Target == o || t is Sequence s && s.Animates(o)) t.Kill();
    }

    internal void Advance(double dt)
    {
        if (_playing.Count == 0) return;
        // Taken first: a completion callback may start tweens, which begin in the next frame.
        var snapshot = _snapshot;
        snapshot.Clear();
        snapshot.AddRange(_playing);
        foreach (var t in snapshot)
        {
            if (t.IsKilled || t.IsComplete) continue;
            if (t.Target is { IsDestroyed: true }) { t.Kill(); continue; }
            t.Elapsed += dt;
            double total = t is Sequence s ? s.TotalDuration : t.Duration;
            t.Evaluate(Math.Min(t.Elapsed, total));
            if (t.Elapsed >= total - 1e-9) t.Finish();
        }
        snapshot.Clear();
        _playing.RemoveAll(static t => t.IsKilled || t.IsComplete);
    }
}

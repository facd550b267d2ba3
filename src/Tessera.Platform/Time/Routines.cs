namespace Tessera.Platform;

/// <summary>What a routine yields: how long it sleeps before its next step.</summary>
public abstract class Wait
{
    /// <summary>Sleep for s seconds of scaled game time (frozen while the time scale is 0).</summary>
    public static Wait Seconds(double s) => new SecondsWait(s);

    /// <summary>Continue in the next frame, whatever the time scale. Yielding null means the same.</summary>
    public static readonly Wait Frame = new FrameWait();

    /// <summary>Continue in the first frame in which the condition holds (checked once a frame).</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class SecondsWait(double seconds) : Wait { public double Duration { get; } = seconds; }
    internal sealed class FrameWait : Wait;
    internal sealed class UntilWait(Func<bool> condition) : Wait { public Func<bool> Condition { get; } = condition; }
}

/// <summary>A reply that arrives later (a form post, a social request); a routine waits on it with <see cref="Wait"/>.</summary>
public sealed class Pending<T>
{
    public bool IsDone { get; private set; }
    public T? Value { get; private set; }

    public void Complete(T value) { Value = value; IsDone = true; }

    public Wait Wait() => Platform.Wait.Until(() => IsDone);
}

/// <summary>Handle of a running routine.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait?> body) { Owner = owner; Body = body; }

    internal Behaviour Owner { get; }
    internal IEnumerator<Wait?> Body { get; }
    internal double ResumeAt;
    internal long YieldFrame;
    internal Func<bool>? Until;

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>
/// Runs timed routines. A routine runs at once up to its first yield; afterwards it resumes in step 4 of a
/// later frame, once its wait has elapsed on the scaled clock (a wait of 0 resumes in the next frame).
/// </summary>
public sealed class RoutineScheduler
{
    private const double Epsilon = 1e-7;
    private readonly GameClock _clock;
    private readonly List<Routine> _running = new();
    // The routines due this frame are taken before any resumes (one may start another), into a list kept for reuse.
    private readonly List<Routine> _snapshot = new();

    internal RoutineScheduler(GameClock clock) => _clock = clock;

    public int Count => _running.Count;

    public Routine Start(Behaviour owner, IEnumerator<Wait?> body)
    {
        var r = new Routine(owner, body);
        // Routines stop with their object; one asked for after the object was removed never runs.
        if (owner.Owner is { IsDestroyed: true })
        {
            r.IsRunning = false;
            return r;
        }
        _running.Add(r);
        Advance(r);
        return r;
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in _running)
            if (r.Owner.Owner == obj) r.IsRunning = false;
    }

    internal void Resume()
    {
        var snapshot = _snapshot;
        snapshot.Clear();
        snapshot.AddRange(_running);
        foreach (var r in snapshot)
        {
            if (!r.IsRunning || r.YieldFrame >= _clock.FrameCount) continue;
            if (r.Until != null ? !r.Until() : _clock.Time + Epsilon < r.ResumeAt) continue;
            Advance(r);
        }
        snapshot.Clear();
        _running.RemoveAll(static r => !r.IsRunning);
    }

    private void Advance(Routine r)
    {
        if (!r.IsRunning) return;
        if (!r.Body.MoveNext()) { r.IsRunning = false; return; }
        r.YieldFrame = _clock.FrameCount;
        r.Until = null;
        switch (r.Body.Current)
        {
            case Wait.SecondsWait s: r.ResumeAt = _clock.Time + s.Duration; break;
            case Wait.UntilWait u: r.Until = u.Condition; break;
            default: r.ResumeAt = _clock.Time; break;
        }
    }
}

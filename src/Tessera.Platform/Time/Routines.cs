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

    internal Behaviour Owner { get; set; }
    internal IEnumerator<Wait?> Body { get; }
    internal double ResumeAt;
    internal long YieldFrame;
    internal Func<bool>? Until;
    // In the scheduler's list: a handle started again before the list dropped it must not be listed twice.
    internal bool Listed;

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>
/// A routine written as an object that plays again each time it is started, for the animations of every turn:
/// an iterator method makes a new object, and the scheduler a new handle, at every start. The object keeps
/// one handle for good, so starting it again returns the same handle, and a run still going is started over.
/// A subclass sets its state for a new run before it is started, and steps it in <see cref="MoveNext"/>.
/// </summary>
public abstract class RoutineSteps : IEnumerator<Wait?>
{
    // Made with the object, so that not even its first start allocates.
    internal readonly Routine Handle;

    protected RoutineSteps() => Handle = new Routine(null!, this) { IsRunning = false };

    /// <summary>True while a run of these steps is going (started, not ended or stopped).</summary>
    public bool IsRunning => Handle.IsRunning;

    public Wait? Current { get; protected set; }
    object? System.Collections.IEnumerator.Current => Current;

    /// <summary>Runs to the next wait (set <see cref="Current"/> and return true), or ends the run (false).</summary>
    public abstract bool MoveNext();

    void System.Collections.IEnumerator.Reset() => throw new NotSupportedException();
    void IDisposable.Dispose() { }
}

/// <summary>Steps objects of one kind for routines that can overlap: the next one is any whose run is over.</summary>
public sealed class RoutinePool<T> where T : RoutineSteps, new()
{
    private readonly List<T> _steps = new();

    /// <summary>Makes objects up front, so that the first runs that overlap need none.</summary>
    public void Reserve(int count)
    {
        while (_steps.Count < count) _steps.Add(new T());
    }

    public T Next()
    {
        for (int i = 0; i < _steps.Count; i++)
            if (!_steps[i].IsRunning) return _steps[i];
        var made = new T();
        _steps.Add(made);
        return made;
    }
}

/// <summary>
/// Runs timed routines. A routine runs at once up to its first yield; afterwards it resumes in step 4 of a
/// later frame, once its wait has elapsed on the scaled clock (a wait of 0 resumes in the next frame).
/// </summary>
public sealed class RoutineScheduler
{
    private const double Epsilon = 1e-7;
    private readonly GameClock _clock;
    // Room for the routines of a busy board from the start: a list that grows does so at a start, mid-turn.
    private readonly List<Routine> _running = new(64);
    // The routines due this frame are taken before any resumes (one may start another), into a list kept for reuse.
    private readonly List<Routine> _snapshot = new(64);

    internal RoutineScheduler(GameClock clock) => _clock = clock;

    public int Count => _running.Count;

    public Routine Start(Behaviour owner, IEnumerator<Wait?> body)
    {
        Routine r;
        if (body is RoutineSteps steps)
        {
            r = steps.Handle;
            r.Owner = owner;
        }
        else r = new Routine(owner, body);
        // Routines stop with their object; one asked for after the object was removed never runs.
        if (owner.Owner is { IsDestroyed: true })
        {
            r.IsRunning = false;
            return r;
        }
        r.IsRunning = true;
        if (!r.Listed)
        {
            r.Listed = true;
            _running.Add(r);
        }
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
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsRunning) _running[kept++] = r;
            else r.Listed = false;
        }
        _running.RemoveRange(kept, _running.Count - kept);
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

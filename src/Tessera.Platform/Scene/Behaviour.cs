namespace Tessera.Platform;

/// <summary>
/// Game logic attached to a scene object. The runtime calls, in each frame: <see cref="FixedUpdate"/> and the
/// overlap handlers during the fixed steps, then <see cref="Start"/> once before the first <see cref="Update"/>,
/// then <see cref="Update"/>; all in hierarchy order and only while the object is active.
/// Routines started here stop when the object is destroyed.
/// </summary>
public abstract class Behaviour
{
    public SceneObject Owner { get; internal set; } = null!;
    public Runtime Runtime { get; internal set; } = null!;
    internal bool Started { get; set; }

    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void OnOverlapStay(Collider other) { }
    public virtual void OnOverlapEnd(Collider other) { }
    /// <summary>Called when the object is actually removed, at the end of the frame of its destroy.</summary>
    public virtual void OnDestroy() { }

    /// <summary>A copy for a template copy; fields that point into the copied tree are remapped afterwards.</summary>
    protected internal virtual Behaviour CloneForCopy()
    {
        var b = (Behaviour)MemberwiseClone();
        b.Started = false;
        b.Runtime = null!;
        return b;
    }

    // Short forms that keep game code close to what it says.
    protected Preferences Prefs => Runtime.Prefs;
    protected GameClock Clock => Runtime.Clock;
    protected InputState Input => Runtime.Input;
    protected Services Services => Runtime.Services;
    protected SceneObject? Find(string name) => Runtime.Find(name);
    protected SceneObject? FindWithTag(string tag) => Runtime.FindWithTag(tag);

    public Routine StartRoutine(IEnumerator<Wait?> routine) => Runtime.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) => routine?.Stop();
}

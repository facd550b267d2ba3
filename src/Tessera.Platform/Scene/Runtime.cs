using System.Numerics;

namespace Tessera.Platform;

/// <summary>Builds one named scene: creates its objects, wires its controllers and registers its templates.</summary>
public interface ISceneBuilder
{
    string Name { get; }
    void Build(Runtime runtime);
}

/// <summary>
/// The 2D runtime: the scene tree, time, input, overlaps, routines, tweens, preferences and services.
/// One <see cref="Step"/> is one frame, in this order:
/// 1. input is sampled; 2. fixed steps of 0.02 s of scaled time (at most 5), each running every
/// behaviour's fixed-step handler and then the overlap pass (ends, then stays); 3. Start of new behaviours,
/// button clicks, then every Update, in hierarchy order; 4. routines whose wait elapsed resume;
/// 5. tweens advance; 6. deferred destroys, then a pending scene load; 7. the preferences are saved if changed.
/// </summary>
public sealed class Runtime
{
    private readonly List<SceneObject> _roots = new();
    // With room from the start: a turn destroys a piece, and a list growing would be the turn's only garbage.
    private List<SceneObject> _pendingDestroy = new(16), _destroyBatch = new(16);
    private readonly Dictionary<string, ISceneBuilder> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, object> _classState = new();
    private readonly Queue<Action> _posted = new();
    private readonly object _postLock = new();
    private readonly OverlapPass _overlaps;
    private double _fixedAccumulator;
    private string? _pendingScene;
    private SceneObject? _pressedButton;

    public Runtime(Services services, Preferences prefs)
    {
        Services = services;
        Prefs = prefs;
        Index = new ObjectIndex();
        Routines = new RoutineScheduler(Clock);
        _overlaps = new OverlapPass(this);
    }

    public Services Services { get; }
    public Preferences Prefs { get; }
    public GameClock Clock { get; } = new();
    public InputState Input { get; } = new();
    public RoutineScheduler Routines { get; }
    public TweenRunner Tweens { get; } = new();
    internal ObjectIndex Index { get; }

    public string? CurrentScene { get; private set; }
    public bool IsSceneLoadPending => _pendingScene != null;
    public IReadOnlyList<SceneObject> Roots => _roots;
    public IEnumerable<string> SceneNames => _scenes.Keys;

    /// <summary>Raised after a scene has been built (its behaviours start in the next frame).</summary>
    public event Action<string>? SceneLoaded;

    // ---------------------------------------------------------------- class-wide state

    /// <summary>
    /// State shared by all instances of a class for the life of the process ("class-wide fields"), kept per
    /// runtime so that two games in one process (tests) never see each other's values.
    /// </summary>
    public T ClassState<T>() where T : class, new()
    {
        if (!_classState.TryGetValue(typeof(T), out var s)) _classState[typeof(T)] = s = new T();
        return (T)s;
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Creates an object under parent (or at the root) in the current scene.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) parent.AddChild(o); else AddRoot(o);
        return o;
    }

    /// <summary>Adds a detached tree to the scene under parent (or at the root).</summary>
    public SceneObject Adopt(SceneObject tree, SceneObject? parent = null)
    {
        if (parent != null) parent.AddChild(tree); else AddRoot(tree);
        return tree;
    }

    /// <summary>Deep-copies a template's current state into the scene, named after it + "(Clone)".</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null) =>
        Instantiate(template, parent, CloneNameOf(template.Name));

    /// <summary>
    /// Deep-copies a template into the scene under the given name (and tag, else the template's): the same as
    /// renaming and retagging a copy, without filing it in the lookups under names it would not keep.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent, string name, string? tag = null)
    {
        var copy = template.CloneTree();
        copy.Name = name;
        if (tag != null) copy.Tag = tag;
        // A copied template is a panel or a pop-up coming in: its buttons wait a moment before they take clicks.
        _newScreen = true;
        try
        {
            return Adopt(copy, parent);
        }
        finally
        {
            _newScreen = false;
        }
    }

    /// <summary>
    /// Brings back a copy of <paramref name="template"/> that has been removed from the scene (or was never
    /// added), re-armed to the template's current state, under the given name and tag: what
    /// <see cref="Instantiate(SceneObject, SceneObject?, string, string?)"/> would give, without a new copy.
    /// False when the copy is still in the scene or no longer matches the template's shape.
    /// </summary>
    public bool TryRearm(SceneObject copy, SceneObject template, SceneObject? parent, string name, string? tag = null)
    {
        bool outside = copy.IsDestroyed || (copy.Runtime == null && copy.Parent == null && !copy.IsDestroyPending);
        if (!outside || copy.Parent != null || !copy.CanRearmFrom(template)) return false;
        copy.RearmFrom(template);
        copy.Name = name;
        if (tag != null) copy.Tag = tag;
        _newScreen = true;
        try
        {
            Adopt(copy, parent);
        }
        finally
        {
            _newScreen = false;
        }
        return true;
    }

    /// <summary>
    /// Makes room in the lookups for <paramref name="copies"/> more copies of a tree under the given name (and
    /// tag), for copies brought in during a turn: its lookups then need not grow while it plays. For names the
    /// tree shares with others (parts named alike), it is how many of all of them the scene holds at once.
    /// </summary>
    public void ReserveLookups(SceneObject tree, int copies, string name, string? tag = null)
        => Index.Reserve(tree, copies, name, tag ?? tree.Tag);

    /// <summary>Makes room in the tag lookup for <paramref name="objects"/> objects carrying the tag (a board's cells).</summary>
    public void ReserveTagLookup(string tag, int objects) => Index.ReserveTag(tag, objects);

    /// <summary>The name <see cref="Instantiate(SceneObject, SceneObject?)"/> gives a copy of the template.</summary>
    public string CopyNameOf(SceneObject template) => CloneNameOf(template.Name);

    // The copies' names, made once per template name rather than at every copy (a drop copies two templates).
    private readonly Dictionary<string, string> _cloneNames = new(StringComparer.Ordinal);

    private string CloneNameOf(string templateName)
    {
        if (_cloneNames.TryGetValue(templateName, out var name)) return name;
        name = templateName + "(Clone)";
        if (_cloneNames.Count < 1024) _cloneNames[templateName] = name;
        return name;
    }

    private void AddRoot(SceneObject o)
    {
        o.Detach();
        SceneObject.RemoveFrom(_roots, o); // adopting a root again moves it to the end rather than listing it twice
        SceneObject.Append(_roots, o);
        Attach(o);
    }

    // Reused by the tree walks of attach and of removal (apart: a removal's handlers may create objects), with
    // room for a large tree from the start: a turn attaches a piece, which must not be when the buffer grows.
    private readonly List<SceneObject> _attachBuffer = new(64), _removeBuffer = new(64);

    internal void Attach(SceneObject tree)
    {
        var all = _attachBuffer;
        all.Clear();
        tree.CollectSelfAndDescendants(all);
        foreach (var o in all)
        {
            if (o.Runtime == this) continue;
            o.Runtime = this;
            o.ShownSince = _newScreen ? Clock.UnscaledTime : double.NegativeInfinity;
            Index.Add(o);
            // Indexed, as everywhere on the turn's path: a foreach over the read-only view boxes its enumerator.
            var behaviours = o.BehaviourList;
            for (int i = 0; i < behaviours.Count; i++) behaviours[i].Runtime = this;
        }
    }

    /// <summary>Marks an object (and everything below it) for removal at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o == null || o.IsDestroyPending || o.IsDestroyed) return;
        o.IsDestroyPending = true;
        _pendingDestroy.Add(o);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject o)
    {
        var root = o;
        while (root.Parent != null) root = root.Parent;
        foreach (var x in root.SelfAndDescendants()) x.IsLongLived = true;
    }

    public SceneObject? Find(string name) => Index.FirstByName(name);
    public SceneObject? FindWithTag(string tag) => Index.FirstByTag(tag);
    public List<SceneObject> FindAllWithTag(string tag) => Index.AllByTag(tag);

    /// <summary>Every object of the scene, depth-first in creation order.</summary>
    public IEnumerable<SceneObject> Hierarchy()
    {
        foreach (var r in _roots.ToArray())
            foreach (var o in r.SelfAndDescendants())
                yield return o;
    }

    internal void RemoveRoot(SceneObject o) => SceneObject.RemoveFrom(_roots, o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        SceneObject.MoveWithin(_roots, o, index);
    }

    /// <summary>Depth-first creation order: an ancestor comes before what is below it, siblings by their index.</summary>
    internal static int CompareHierarchyOrder(SceneObject a, SceneObject b)
    {
        if (a == b) return 0;
        int da = a.Depth, db = b.Depth;
        var x = a;
        var y = b;
        for (int d = da; d > db; d--) x = x.Parent!;
        for (int d = db; d > da; d--) y = y.Parent!;
        if (x == y) return da.CompareTo(db);
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.IndexInParent.CompareTo(y.IndexInParent);
    }

    // ---------------------------------------------------------------- scenes and templates

    public void RegisterScene(ISceneBuilder builder) => _scenes[builder.Name] = builder;

    public bool HasScene(string name) => _scenes.ContainsKey(name);

    /// <summary>Loads a scene at the end of this frame: every object that is not long-lived goes.</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name)) throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
        _pendingScene = name;
    }

    /// <summary>Templates are trees kept outside the scene, registered by the scene that uses them.</summary>
    public SceneObject RegisterTemplate(SceneObject template)
    {
        _templates[template.Name] = template;
        return template;
    }

    public SceneObject? Template(string name) => _templates.GetValueOrDefault(name);

    // ---------------------------------------------------------------- cross-thread replies

    /// <summary>Queues a callback to run on the frame-loop thread at the start of the next frame.</summary>
    public void Post(Action action)
    {
        lock (_postLock) _posted.Enqueue(action);
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Raised when the run is about to end (the window's close button, a signal, a script's close-window).</summary>
    public event Action? Closing;

    /// <summary>What closing the window does: everything that keeps the player's progress runs, then the store is saved.</summary>
    public void Close()
    {
        Closing?.Invoke();
        Prefs.SaveIfDirty();
    }

    public void SetScreenSize(int width, int height)
    {
        Input.ScreenWidth = Math.Max(1, width);
        Input.ScreenHeight = Math.Max(1, height);
    }

    public void Step(double dt, InputState.Sample input)
    {
        RunPosted();
        Clock.BeginFrame(dt);
        Input.Apply(input);

        _fixedAccumulator += Clock.DeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= GameClock.FixedStep - 1e-9 && steps < GameClock.MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= GameClock.FixedStep;
            steps++;
            foreach (var r in ActiveBehaviours()) if (r.Behaviour is { Started: true } b && IsLive(b)) b.FixedUpdate();
            _overlaps.Run();
        }
        if (steps == GameClock.MaxFixedStepsPerFrame && _fixedAccumulator > GameClock.FixedStep) _fixedAccumulator = 0;

        foreach (var r in ActiveBehaviours())
            if (r.Behaviour is { Started: false } b && IsLive(b)) { b.Started = true; b.Start(); }
        HandleClicks();
        foreach (var r in ActiveBehaviours()) if (r.Behaviour is { Started: true } b && IsLive(b)) b.Update();

        Routines.Resume();
        Tweens.Advance(Clock.DeltaTime);

        FlushDestroys();
        if (_pendingScene != null) ApplySceneLoad();
        Prefs.SaveAtFrameEnd(Clock.UnscaledTime);
    }

    // The lists are taken before a pass; an object switched off (or removed) by an earlier call of the same
    // pass gets no further calls in it.
    private static bool IsLive(Behaviour b) => !b.Owner.IsDestroyed && b.Owner.ActiveInHierarchy;

    // Reused every phase: a frame walks the tree several times, and a fresh list each time is needless garbage.
    // The behaviours are held in a struct so that filling the list is a plain store (an array of an abstract
    // class type checks the element type of every store).
    private readonly List<BehaviourRef> _activeBuffer = new();

    private readonly record struct BehaviourRef(Behaviour Behaviour);

    /// <summary>
    /// The behaviours of active objects in hierarchy order, gathered before any of them runs, so objects created
    /// or removed by a handler do not change the pass in progress.
    /// </summary>
    private List<BehaviourRef> ActiveBehaviours()
    {
        _activeBuffer.Clear();
        for (int i = 0; i < _roots.Count; i++) Collect(_roots[i], _activeBuffer);
        return _activeBuffer;

        static void Collect(SceneObject o, List<BehaviourRef> into)
        {
            if (!o.ActiveSelf) return;
            var behaviours = o.BehaviourList;
            for (int i = 0; i < behaviours.Count; i++) into.Add(new BehaviourRef(behaviours[i]));
            var children = o.ChildList;
            for (int i = 0; i < children.Count; i++) Collect(children[i], into);
        }
    }

    private void RunPosted()
    {
        // Only what arrived before this frame: a callback that posts again is answered in the next frame, so a
        // caller that retries on every failed reply cannot hold the frame loop forever.
        int count;
        lock (_postLock) count = _posted.Count;
        for (int i = 0; i < count; i++)
        {
            Action a;
            lock (_postLock) a = _posted.Dequeue();
            a();
        }
    }

    /// <summary>The topmost shown button under a layout point, or null. Later in hierarchy order is on top.</summary>
    public SceneObject? ButtonAt(Vector2 layoutPoint)
    {
        SceneObject? hit = null;
        for (int i = 0; i < _roots.Count; i++) Visit(_roots[i], layoutPoint, ref hit);
        return hit;

        static void Visit(SceneObject o, Vector2 layoutPoint, ref SceneObject? hit)
        {
            if (!o.ActiveSelf || o.LocalScale.X == 0 || o.LocalScale.Y == 0 || o.IsDestroyed) return;
            if (o.Button is { Interactable: true })
            {
                var (x0, y0, x1, y1) = o.WorldRect;
                if (layoutPoint.X >= x0 && layoutPoint.X <= x1 && layoutPoint.Y >= y0 && layoutPoint.Y <= y1) hit = o;
            }
            var children = o.ChildList;
            for (int i = 0; i < children.Count; i++) Visit(children[i], layoutPoint, ref hit);
        }
    }

    /// <summary>Screen pixels (origin bottom-left) to layout units: the layout is 720 units wide.</summary>
    public Vector2 ScreenToLayout(Vector2 px) => px * (720f / Input.ScreenWidth);

    public Vector2 LayoutToScreen(Vector2 units) => units * (Input.ScreenWidth / 720f);

    // Objects attached while this is set belong to a screen that is just coming in (a scene load, a panel).
    private bool _newScreen;

    /// <summary>
    /// A button that has just appeared (with its scene or its panel) takes no click yet: a click meant for the
    /// screen before, a double click or a late tap, must not land on whatever took its place.
    /// </summary>
    public const double NewButtonGuardSeconds = 0.3;

    /// <summary>True while the button is too new to take a press (see <see cref="NewButtonGuardSeconds"/>).</summary>
    public bool IsTooNewToClick(SceneObject button) => Clock.UnscaledTime - button.ShownSince < NewButtonGuardSeconds - 1e-9;

    private void HandleClicks()
    {
        if (Input.PointerWentDown)
        {
            _pressedButton = ButtonAt(ScreenToLayout(Input.PointerPosition));
            if (_pressedButton != null && IsTooNewToClick(_pressedButton)) _pressedButton = null;
        }
        if (!Input.PointerWentUp) return;
        var pressed = _pressedButton;
        _pressedButton = null;
        if (pressed == null || pressed.IsDestroyed) return;
        if (ButtonAt(ScreenToLayout(Input.PointerPosition)) == pressed) pressed.Button!.Click();
    }

    private void FlushDestroys()
    {
        // A destroy handler may destroy more; keep going until nothing is pending.
        while (_pendingDestroy.Count > 0)
        {
            (_destroyBatch, _pendingDestroy) = (_pendingDestroy, _destroyBatch);
            foreach (var o in _destroyBatch) RemoveTree(o);
            _destroyBatch.Clear();
        }
    }

    private void RemoveTree(SceneObject root)
    {
        if (root.IsDestroyed) return;
        var all = _removeBuffer;
        all.Clear();
        root.CollectSelfAndDescendants(all);
        foreach (var o in all)
        {
            Routines.StopAllOf(o);
            Tweens.KillAllOf(o);
        }
        _overlaps.EndAllOf(root);
        foreach (var o in all)
        {
            var behaviours = o.BehaviourList;
            for (int i = 0; i < behaviours.Count; i++) behaviours[i].OnDestroy();
        }
        if (root.Parent == null) RemoveRoot(root); else root.Detach();
        foreach (var o in all)
        {
            o.IsDestroyed = true;
            o.IsDestroyPending = true;
            Index.Remove(o);
            Routines.StopAllOf(o); // any an OnDestroy handler started
        }
        if (_pressedButton != null && all.Contains(_pressedButton)) _pressedButton = null;
    }

    private void ApplySceneLoad()
    {
        var name = _pendingScene!;
        _pendingScene = null;
        foreach (var r in _roots.ToArray())
            if (!r.IsLongLived) Destroy(r);
        FlushDestroys();
        _templates.Clear();
        CurrentScene = name;
        _newScreen = true;
        try
        {
            _scenes[name].Build(this);
            SceneLoaded?.Invoke(name);
        }
        finally
        {
            _newScreen = false;
        }
    }
}

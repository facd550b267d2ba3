using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// A named, tagged node of the scene tree.
/// Rules: positions and scales are local to the parent and compose down the tree (no rotation);
/// an object that is inactive, or scaled 0 in x or y, is neither drawn nor clickable, and neither is
/// anything below it. An object created with <c>new</c> is detached (a template); one created through
/// <see cref="Runtime.Create"/> or <see cref="Runtime.Instantiate"/> belongs to the runtime's scene.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children;
    private readonly List<Behaviour> _behaviours;
    private string _name;
    private string _tag = "Untagged";
    private Collider? _collider;

    public SceneObject(string name) : this(name, 0, 0) { }

    // A copy knows how many children and behaviours it will hold: its lists are made that size at once.
    private SceneObject(string name, int children, int behaviours)
    {
        _name = name;
        _children = new List<SceneObject>(children);
        _behaviours = new List<Behaviour>(behaviours);
    }

    public Runtime? Runtime { get; internal set; }

    public string Name
    {
        get => _name;
        set { if (_name == value) return; if (!IsDestroyed) Runtime?.Index.Rename(this, _name, value); _name = value; }
    }

    public string Tag
    {
        get => _tag;
        // A removed object stays out of the lookups even when a stale reference renames or retags it.
        set { if (_tag == value) return; if (!IsDestroyed) Runtime?.Index.Retag(this, _tag, value); _tag = value; }
    }

    public bool ActiveSelf { get; set; } = true;
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;
    // The lists themselves, for the runtime's walks of the whole tree (no interface call per element).
    internal List<SceneObject> ChildList => _children;
    internal List<Behaviour> BehaviourList => _behaviours;

    public Vector3 LocalPosition { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;
    /// <summary>Width and height of the object's rectangle in local units, centred on its position.</summary>
    public Vector2 Size { get; set; }

    public Image? Image { get; set; }
    public Text? Text { get; set; }
    public Polyline? Polyline { get; set; }
    public Button? Button { get; set; }

    public Collider? Collider
    {
        get => _collider;
        set { _collider = value; if (value != null) value.Owner = this; }
    }

    /// <summary>True from <see cref="Runtime.Destroy"/> until the end of the frame, when it is removed.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>
    /// When the object came in with a new screen (a scene load, a copied template), in unscaled seconds: such a
    /// button waits a moment before it takes clicks. Minus infinity for objects added any other way.
    /// </summary>
    public double ShownSince { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    public bool IsLongLived { get; internal set; }

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.ActiveSelf) return false;
            return true;
        }
    }

    /// <summary>Active all the way up and not collapsed by a zero scale: what is drawn and clicked.</summary>
    public bool IsShown
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.ActiveSelf || o.LocalScale.X == 0 || o.LocalScale.Y == 0) return false;
            return true;
        }
    }

    public Vector3 WorldScale => Parent == null ? LocalScale : Parent.WorldScale * LocalScale;

    public Vector3 WorldPosition
    {
        get => Parent == null ? LocalPosition : Parent.WorldPosition + Parent.WorldScale * LocalPosition;
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            var s = Parent.WorldScale;
            var d = value - Parent.WorldPosition;
            LocalPosition = new Vector3(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y, s.Z == 0 ? 0 : d.Z / s.Z);
        }
    }

    /// <summary>The object's rectangle in world units: (min x, min y, max x, max y).</summary>
    public (float X0, float Y0, float X1, float Y1) WorldRect
    {
        get
        {
            var p = WorldPosition;
            var s = WorldScale;
            float hw = MathF.Abs(Size.X * s.X) / 2, hh = MathF.Abs(Size.Y * s.Y) / 2;
            return (p.X - hw, p.Y - hh, p.X + hw, p.Y + hh);
        }
    }

    // Kept up to date by every change to the parent's (or the scene's) list, so order comparisons are a walk up
    // the tree, never a search of siblings. -1 once taken out of the scene.
    internal int IndexInParent;

    // Where the object stands in the runtime's name and tag lookups (see ObjectIndex); -1 when in neither.
    internal int NameSlot = -1, TagSlot = -1;

    public int SiblingIndex => Parent != null || Runtime != null ? IndexInParent : 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { Runtime?.SetRootIndex(this, index); return; }
        MoveWithin(Parent._children, this, index);
    }

    /// <summary>Moves an object to a new place in its list, renumbering only the stretch that shifted.</summary>
    internal static void MoveWithin(List<SceneObject> list, SceneObject o, int index)
    {
        int from = o.IndexInParent;
        if (from < 0 || from >= list.Count || list[from] != o) from = list.IndexOf(o);
        if (from < 0) return;
        int to = Math.Clamp(index, 0, list.Count - 1);
        if (from == to) return;
        list.RemoveAt(from);
        list.Insert(to, o);
        Renumber(list, Math.Min(from, to), Math.Max(from, to));
    }

    internal static void RemoveFrom(List<SceneObject> list, SceneObject o)
    {
        int at = o.IndexInParent;
        if (at < 0 || at >= list.Count || list[at] != o) at = list.IndexOf(o);
        if (at < 0) return;
        list.RemoveAt(at);
        Renumber(list, at, list.Count - 1);
        o.IndexInParent = -1;
    }

    internal static void Append(List<SceneObject> list, SceneObject o)
    {
        o.IndexInParent = list.Count;
        list.Add(o);
    }

    private static void Renumber(List<SceneObject> list, int from, int to)
    {
        for (int i = from; i <= to; i++) list[i].IndexInParent = i;
    }

    /// <summary>Depth in the tree: 0 for a root.</summary>
    internal int Depth
    {
        get
        {
            int d = 0;
            for (var x = Parent; x != null; x = x.Parent) d++;
            return d;
        }
    }

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>First child (direct) with the given name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children) if (c.Name == name) return c;
        return null;
    }

    /// <summary>Every object below this one (not itself), depth-first in hierarchy order.</summary>
    public IEnumerable<SceneObject> Descendants()
    {
        foreach (var c in _children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    /// <summary>This object and every object below it, depth-first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var d in Descendants()) yield return d;
    }

    /// <summary>Adds this object and every object below it, depth-first, to a list (no iterator to allocate).</summary>
    internal void CollectSelfAndDescendants(List<SceneObject> into)
    {
        into.Add(this);
        for (int i = 0; i < _children.Count; i++) _children[i].CollectSelfAndDescendants(into);
    }

    /// <summary>Makes <paramref name="child"/> the last child of this object (detaching it from where it was).</summary>
    public SceneObject AddChild(SceneObject child)
    {
        // A root of the scene that moves under a parent stops being a root (else it would be visited twice).
        if (child.Parent == null) child.Runtime?.RemoveRoot(child);
        child.Detach();
        child.Parent = this;
        Append(_children, child);
        if (IsDestroyed)
        {
            // Added through a stale reference to a removed object: it goes where its parent went.
            if (child.Runtime != null) child.Runtime.Destroy(child);
            else foreach (var o in child.SelfAndDescendants()) o.IsDestroyed = o.IsDestroyPending = true;
            return child;
        }
        if (Runtime != null && child.Runtime == null) Runtime.Attach(child);
        return child;
    }

    internal void Detach()
    {
        if (Parent != null) { RemoveFrom(Parent._children, this); Parent = null; }
    }

    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        behaviour.Owner = this;
        _behaviours.Add(behaviour);
        if (Runtime != null) behaviour.Runtime = Runtime;
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in _behaviours) if (b is T t) return t;
        return null;
    }

    /// <summary>The behaviour of type T on this object or the nearest object below it.</summary>
    public T? GetBehaviourInChildren<T>() where T : class
    {
        foreach (var o in SelfAndDescendants())
            if (o.GetBehaviour<T>() is { } t) return t;
        return null;
    }

    /// <summary>Deep copy of this tree, detached. References between behaviours and objects inside the tree follow the copy.</summary>
    public SceneObject CloneTree()
    {
        // The working sets of a copy are kept per thread and reused: a drop copies two trees, and fresh ones
        // each time were most of what a copy cost. A copy made inside a copy (a behaviour's own clone) gets its own.
        var work = _cloneWork ?? new CloneWork();
        _cloneWork = null;
        try
        {
            var copy = CloneNode(this, work);
            // Only behaviours and button targets can point into the tree: a tree without them (a tray piece)
            // needs no table from originals to copies at all.
            if (work.Behaviours.Count > 0 || work.HasButtons)
            {
                work.FillMap();
                foreach (var b in work.Behaviours) CloneRemap.RemapFields(b, work.Map);
                foreach (var (_, o) in work.Nodes)
                    if (o.Button?.Target is { } t && work.Map.TryGetValue(t, out var mapped)) o.Button.Target = mapped;
            }
            return copy;
        }
        finally
        {
            work.Clear();
            _cloneWork = work;
        }
    }

    private sealed class CloneWork
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        /// <summary>Every copied object with its original, in the order of the copy.</summary>
        public readonly List<(SceneObject Source, SceneObject Copy)> Nodes = new();
        public readonly List<Behaviour> Behaviours = new();
        public bool HasButtons;

        /// <summary>Maps every original object, component and behaviour of the tree to its copy.</summary>
        public void FillMap()
        {
            foreach (var (src, o) in Nodes)
            {
                Map[src] = o;
                if (src.Image != null) Map[src.Image] = o.Image!;
                if (src.Text != null) Map[src.Text] = o.Text!;
                if (src.Button != null) Map[src.Button] = o.Button!;
                if (src._collider != null) Map[src._collider] = o._collider!;
                for (int i = 0; i < src._behaviours.Count; i++) Map[src._behaviours[i]] = o._behaviours[i];
            }
        }

        public void Clear()
        {
            Map.Clear();
            Nodes.Clear();
            Behaviours.Clear();
            HasButtons = false;
        }
    }

    [ThreadStatic] private static CloneWork? _cloneWork;

    private static SceneObject CloneNode(SceneObject src, CloneWork work)
    {
        var o = new SceneObject(src._name, src._children.Count, src._behaviours.Count)
        {
            _tag = src._tag,
            ActiveSelf = src.ActiveSelf,
            LocalPosition = src.LocalPosition,
            LocalScale = src.LocalScale,
            Size = src.Size,
            Image = src.Image?.Clone(),
            Text = src.Text?.Clone(),
            Polyline = src.Polyline?.Clone(),
            Button = src.Button?.Clone(),
            Collider = src._collider?.Clone(),
        };
        work.Nodes.Add((src, o));
        if (src.Button != null) work.HasButtons = true;
        foreach (var b in src._behaviours)
        {
            var bc = b.CloneForCopy();
            bc.Owner = o;
            o._behaviours.Add(bc);
            work.Behaviours.Add(bc);
        }
        foreach (var c in src._children)
        {
            var cc = CloneNode(c, work);
            cc.Parent = o;
            Append(o._children, cc);
        }
        return o;
    }

    /// <summary>
    /// True when this tree can be set back to <paramref name="src"/>'s state in place: the same shape (children,
    /// behaviours of the same types, the same components) and no buttons, whose targets would need remapping.
    /// </summary>
    internal bool CanRearmFrom(SceneObject src)
    {
        if (_children.Count != src._children.Count || _behaviours.Count != src._behaviours.Count) return false;
        if (Button != null || src.Button != null) return false;
        if (Polyline != null || src.Polyline != null) return false;
        if ((Image == null) != (src.Image == null) || (Text == null) != (src.Text == null) || (_collider == null) != (src._collider == null)) return false;
        for (int i = 0; i < _behaviours.Count; i++)
            if (_behaviours[i].GetType() != src._behaviours[i].GetType()) return false;
        for (int i = 0; i < _children.Count; i++)
            if (!_children[i].CanRearmFrom(src._children[i])) return false;
        return true;
    }

    /// <summary>
    /// Sets a removed (or never added) copy back to its template's current state, as a fresh copy would be:
    /// every value a copy takes, and behaviours that start again (they set their state in Start).
    /// </summary>
    internal void RearmFrom(SceneObject src)
    {
        _name = src._name;
        _tag = src._tag;
        Runtime = null;
        IsDestroyed = IsDestroyPending = IsLongLived = false;
        ActiveSelf = src.ActiveSelf;
        LocalPosition = src.LocalPosition;
        LocalScale = src.LocalScale;
        Size = src.Size;
        if (src.Image != null) Image!.CopyFrom(src.Image);
        if (src.Text != null) Text!.CopyFrom(src.Text);
        if (src._collider != null) _collider!.CopyFrom(src._collider);
        foreach (var b in _behaviours)
        {
            b.Started = false;
            b.Runtime = null!;
        }
        for (int i = 0; i < _children.Count; i++) _children[i].RearmFrom(src._children[i]);
    }

    public override string ToString() => $"{_name} ({_tag})";
}

namespace Tessera.Platform;

/// <summary>
/// Overlaps between probe colliders and plain colliders, run once per fixed step: first the end handling for
/// pairs that no longer overlap, then the stay handling for every pair that overlaps now. Both objects of a
/// pair hear about it. Rectangles that only touch at an edge do not overlap. A probe of size zero is a point:
/// it overlaps the one rectangle that contains it, so it can never rest on two neighbours at once.
/// </summary>
internal sealed class OverlapPass
{
    private readonly Runtime _runtime;
    private HashSet<(Collider Probe, Collider Other)> _current = new();
    // Working sets, reused every fixed step.
    private HashSet<(Collider Probe, Collider Other)> _next = new();
    private readonly List<Collider> _probes = new(), _others = new();
    private readonly List<(Collider, Collider)> _stays = new(), _ended = new();

    public OverlapPass(Runtime runtime) => _runtime = runtime;

    public void Run()
    {
        var probes = _probes;
        var others = _others;
        probes.Clear();
        others.Clear();
        foreach (var root in _runtime.Roots) CollectColliders(root);

        var now = _next;
        now.Clear();
        var stays = _stays;
        stays.Clear();
        foreach (var p in probes)
        {
            var pr = RectOf(p);
            bool point = p.Size.X == 0 && p.Size.Y == 0;
            foreach (var c in others)
            {
                if (!(point ? Contains(RectOf(c), pr.Item1, pr.Item2) : Overlaps(pr, RectOf(c)))) continue;
                now.Add((p, c));
                stays.Add((p, c));
            }
        }

        var ended = _ended;
        ended.Clear();
        foreach (var pair in _current) if (!now.Contains(pair)) ended.Add(pair);
        (_current, _next) = (now, _current);
        foreach (var (p, c) in ended) End(p, c);
        foreach (var (p, c) in stays)
        {
            if (p.Owner.IsDestroyed || c.Owner.IsDestroyed) continue;
            foreach (var b in c.Owner.Behaviours.ToArray()) b.OnOverlapStay(p);
            foreach (var b in p.Owner.Behaviours.ToArray()) b.OnOverlapStay(c);
        }
    }

    // Active objects only: an inactive object hides its whole subtree.
    private void CollectColliders(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.Collider is { } c) (c.IsProbe ? _probes : _others).Add(c);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectColliders(children[i]);
    }

    /// <summary>Objects being removed end their overlaps, and the end handling runs for them.</summary>
    public void EndAllOf(IReadOnlyCollection<SceneObject> objects)
    {
        var set = new HashSet<SceneObject>(objects);
        var ended = _current.Where(pair => set.Contains(pair.Probe.Owner) || set.Contains(pair.Other.Owner)).ToList();
        foreach (var pair in ended)
        {
            _current.Remove(pair);
            End(pair.Probe, pair.Other);
        }
    }

    private static void End(Collider p, Collider c)
    {
        foreach (var b in c.Owner.Behaviours.ToArray()) b.OnOverlapEnd(p);
        foreach (var b in p.Owner.Behaviours.ToArray()) b.OnOverlapEnd(c);
    }

    private static (float, float, float, float) RectOf(Collider c)
    {
        var o = c.Owner;
        var p = o.WorldPosition;
        var s = o.WorldScale;
        float cx = p.X + c.Offset.X * s.X, cy = p.Y + c.Offset.Y * s.Y;
        float hw = MathF.Abs(c.Size.X * s.X) / 2, hh = MathF.Abs(c.Size.Y * s.Y) / 2;
        return (cx - hw, cy - hh, cx + hw, cy + hh);
    }

    // Half-open, so a point on a shared edge belongs to exactly one of two neighbouring rectangles.
    private static bool Contains((float X0, float Y0, float X1, float Y1) r, float x, float y) =>
        r.X0 <= x && x < r.X1 && r.Y0 <= y && y < r.Y1;

    private static bool Overlaps((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;
}

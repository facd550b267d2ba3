using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// Overlaps between probe colliders and plain colliders, run once per fixed step: first the end handling for
/// pairs that no longer overlap, then the stay handling for every pair that overlaps now. Both objects of a
/// pair hear about it. Rectangles that only touch at an edge do not overlap. A probe of size zero is a point:
/// it overlaps the one rectangle that contains it, so it can never rest on two neighbours at once.
/// Each collider's world rectangle is worked out once per pass, on the way down the tree.
/// </summary>
internal sealed class OverlapPass
{
    private readonly record struct Placed(Collider Collider, float X0, float Y0, float X1, float Y1);

    private readonly Runtime _runtime;
    private HashSet<(Collider Probe, Collider Other)> _current = new();
    // Working sets, reused every fixed step.
    private HashSet<(Collider Probe, Collider Other)> _next = new();
    private readonly List<Placed> _probes = new(), _others = new();
    private readonly List<(Collider, Collider)> _stays = new(), _ended = new();

    public OverlapPass(Runtime runtime) => _runtime = runtime;

    public void Run()
    {
        _probes.Clear();
        _others.Clear();
        var roots = _runtime.Roots;
        for (int i = 0; i < roots.Count; i++) CollectColliders(roots[i], Vector3.Zero, Vector3.One);

        var now = _next;
        now.Clear();
        var stays = _stays;
        stays.Clear();
        foreach (var p in _probes)
        {
            bool point = p.Collider.Size.X == 0 && p.Collider.Size.Y == 0;
            foreach (var c in _others)
            {
                if (!(point ? Contains(c, p.X0, p.Y0) : Overlaps(p, c))) continue;
                now.Add((p.Collider, c.Collider));
                stays.Add((p.Collider, c.Collider));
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
            // Counted first: a behaviour added by a handler joins from the next pass on.
            var onOther = c.Owner.Behaviours;
            for (int i = 0, n = onOther.Count; i < n; i++) onOther[i].OnOverlapStay(p);
            var onProbe = p.Owner.Behaviours;
            for (int i = 0, n = onProbe.Count; i < n; i++) onProbe[i].OnOverlapStay(c);
        }
    }

    // Active objects only: an inactive object hides its whole subtree. World position and scale compose on the
    // way down exactly as the objects compose them, so the rectangles are the ones the objects report.
    private void CollectColliders(SceneObject o, Vector3 parentPosition, Vector3 parentScale)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var position = parentPosition + parentScale * o.LocalPosition;
        var scale = parentScale * o.LocalScale;
        if (o.Collider is { } c) (c.IsProbe ? _probes : _others).Add(Place(c, position, scale));
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) CollectColliders(children[i], position, scale);
    }

    /// <summary>The objects of a tree being removed end their overlaps, and the end handling runs for them.</summary>
    public void EndAllOf(SceneObject root)
    {
        var ended = _ended;
        ended.Clear();
        foreach (var pair in _current)
            if (IsWithin(pair.Probe.Owner, root) || IsWithin(pair.Other.Owner, root)) ended.Add(pair);
        foreach (var pair in ended)
        {
            _current.Remove(pair);
            End(pair.Item1, pair.Item2);
        }
        ended.Clear();
    }

    private static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x == root) return true;
        return false;
    }

    private static void End(Collider p, Collider c)
    {
        var onOther = c.Owner.Behaviours;
        for (int i = 0, n = onOther.Count; i < n; i++) onOther[i].OnOverlapEnd(p);
        var onProbe = p.Owner.Behaviours;
        for (int i = 0, n = onProbe.Count; i < n; i++) onProbe[i].OnOverlapEnd(c);
    }

    private static Placed Place(Collider c, Vector3 p, Vector3 s)
    {
        float cx = p.X + c.Offset.X * s.X, cy = p.Y + c.Offset.Y * s.Y;
        float hw = MathF.Abs(c.Size.X * s.X) / 2, hh = MathF.Abs(c.Size.Y * s.Y) / 2;
        return new Placed(c, cx - hw, cy - hh, cx + hw, cy + hh);
    }

    // Half-open, so a point on a shared edge belongs to exactly one of two neighbouring rectangles.
    private static bool Contains(in Placed r, float x, float y) => r.X0 <= x && x < r.X1 && r.Y0 <= y && y < r.Y1;

    private static bool Overlaps(in Placed a, in Placed b) => a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;
}

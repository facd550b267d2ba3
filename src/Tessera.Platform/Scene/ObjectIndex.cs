namespace Tessera.Platform;

/// <summary>
/// Name and tag lookups without walking the tree: each name and tag maps to the objects carrying it, and a
/// lookup picks the first active one in hierarchy order.
/// </summary>
internal sealed class ObjectIndex
{
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    public void Add(SceneObject o)
    {
        AddTo(_byName, o.Name, o);
        AddTo(_byTag, o.Tag, o);
    }

    public void Remove(SceneObject o)
    {
        RemoveFrom(_byName, o.Name, o);
        RemoveFrom(_byTag, o.Tag, o);
    }

    public void Rename(SceneObject o, string from, string to) { RemoveFrom(_byName, from, o); AddTo(_byName, to, o); }
    public void Retag(SceneObject o, string from, string to) { RemoveFrom(_byTag, from, o); AddTo(_byTag, to, o); }

    public SceneObject? FirstByName(string name) => First(_byName, name);
    public SceneObject? FirstByTag(string tag) => First(_byTag, tag);

    public List<SceneObject> AllByTag(string tag)
    {
        var result = new List<SceneObject>();
        if (!_byTag.TryGetValue(tag, out var list)) return result;
        foreach (var o in list) if (o.ActiveInHierarchy) result.Add(o);
        if (result.Count > 1) result.Sort(Runtime.CompareHierarchyOrder);
        return result;
    }

    private SceneObject? First(Dictionary<string, List<SceneObject>> map, string key)
    {
        if (!map.TryGetValue(key, out var list)) return null;
        SceneObject? best = null;
        foreach (var o in list)
        {
            if (!o.ActiveInHierarchy) continue;
            if (best == null || Runtime.CompareHierarchyOrder(o, best) < 0) best = o;
        }
        return best;
    }

    private static void AddTo(Dictionary<string, List<SceneObject>> map, string key, SceneObject o)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<SceneObject>(1);
        list.Add(o);
    }

    private static void RemoveFrom(Dictionary<string, List<SceneObject>> map, string key, SceneObject o)
    {
        if (map.TryGetValue(key, out var list)) list.Remove(o);
    }
}

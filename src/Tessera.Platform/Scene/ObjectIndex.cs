namespace Tessera.Platform;

/// <summary>
/// Name and tag lookups without walking the tree: each name and tag maps to the objects carrying it, and a
/// lookup picks the first active one in hierarchy order. The order within a list means nothing (a lookup
/// compares hierarchy positions), so an object leaves its list by swapping in the last one: each object
/// remembers where it stands in its name list and its tag list, and a drop's retags cost no searching.
/// </summary>
internal sealed class ObjectIndex
{
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    public void Add(SceneObject o)
    {
        o.NameSlot = AddTo(_byName, o.Name, o);
        o.TagSlot = AddTo(_byTag, o.Tag, o);
    }

    public void Remove(SceneObject o)
    {
        RemoveFrom(_byName, o.Name, o, byName: true);
        RemoveFrom(_byTag, o.Tag, o, byName: false);
    }

    public void Rename(SceneObject o, string from, string to)
    {
        RemoveFrom(_byName, from, o, byName: true);
        o.NameSlot = AddTo(_byName, to, o);
    }

    public void Retag(SceneObject o, string from, string to)
    {
        RemoveFrom(_byTag, from, o, byName: false);
        o.TagSlot = AddTo(_byTag, to, o);
    }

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

    private static int AddTo(Dictionary<string, List<SceneObject>> map, string key, SceneObject o)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<SceneObject>(1);
        list.Add(o);
        return list.Count - 1;
    }

    private static void RemoveFrom(Dictionary<string, List<SceneObject>> map, string key, SceneObject o, bool byName)
    {
        if (!map.TryGetValue(key, out var list)) return;
        int at = byName ? o.NameSlot : o.TagSlot;
        if (at < 0 || at >= list.Count || list[at] != o) at = list.IndexOf(o);
        if (at < 0) return;
        int last = list.Count - 1;
        if (at != last)
        {
            var moved = list[last];
            list[at] = moved;
            if (byName) moved.NameSlot = at; else moved.TagSlot = at;
        }
        list.RemoveAt(last);
        if (byName) o.NameSlot = -1; else o.TagSlot = -1;
    }
}

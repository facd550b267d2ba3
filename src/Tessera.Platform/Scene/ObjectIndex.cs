namespace Tessera.Platform;

/// <summary>
/// Name and tag lookups without walking the tree: each name and tag maps to the objects carrying it, and a
/// lookup picks the first active one in hierarchy order. The order within a list means nothing (a lookup
/// compares hierarchy positions), so an object leaves its list by swapping in the last one: each object
/// remembers where it stands in its name list and its tag list, and a drop's retags cost no searching.
/// </summary>
internal sealed class ObjectIndex
{
    private readonly KeyedLists _byName = new(), _byTag = new();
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

    /// <summary>
    /// Makes room in the name and tag lists for <paramref name="copies"/> more copies of a tree whose root takes
    /// the name and tag given: copies coming in later (one a drop) then add to lists that need not grow. A name
    /// that several trees share (their squares') gets room for that many copies of the largest of them, not
    /// their sum: <paramref name="copies"/> is then how many of all those trees the scene holds at once.
    /// </summary>
    public void Reserve(SceneObject tree, int copies, string rootName, string rootTag)
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal) { [rootName] = 1 };
        var tags = new Dictionary<string, int>(StringComparer.Ordinal) { [rootTag] = 1 };
        var children = tree.ChildList;
        for (int i = 0; i < children.Count; i++) CountKeys(children[i], names, tags);
        foreach (var (key, n) in names) ReserveKey(_byName, key, n * copies);
        foreach (var (key, n) in tags) ReserveKey(_byTag, key, n * copies);
    }

    /// <summary>Makes room in a tag's list for <paramref name="objects"/> objects in all.</summary>
    public void ReserveTag(string tag, int objects) => _byTag.FindOrAdd(tag).EnsureCapacity(objects);

    private static void CountKeys(SceneObject o, Dictionary<string, int> names, Dictionary<string, int> tags)
    {
        names[o.Name] = names.GetValueOrDefault(o.Name) + 1;
        tags[o.Tag] = tags.GetValueOrDefault(o.Tag) + 1;
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) CountKeys(children[i], names, tags);
    }

    private static void ReserveKey(KeyedLists map, string key, int room)
    {
        var list = map.FindOrAdd(key);
        list.EnsureCapacity(list.Count + room);
    }

    public SceneObject? FirstByName(string name) => First(_byName, name);
    public SceneObject? FirstByTag(string tag) => First(_byTag, tag);

    public List<SceneObject> AllByTag(string tag)
    {
        var result = new List<SceneObject>();
        if (_byTag.Find(tag) is not { } list) return result;
        foreach (var o in list) if (o.ActiveInHierarchy) result.Add(o);
        if (result.Count > 1) result.Sort(Runtime.CompareHierarchyOrder);
        return result;
    }

    private SceneObject? First(KeyedLists map, string key)
    {
        if (map.Find(key) is not { } list) return null;
        SceneObject? best = null;
        foreach (var o in list)
        {
            if (!o.ActiveInHierarchy) continue;
            if (best == null || Runtime.CompareHierarchyOrder(o, best) < 0) best = o;
        }
        return best;
    }

    private static int AddTo(KeyedLists map, string key, SceneObject o)
    {
        var list = map.FindOrAdd(key);
        list.Add(o);
        return list.Count - 1;
    }

    private static void RemoveFrom(KeyedLists map, string key, SceneObject o, bool byName)
    {
        if (map.Find(key) is not { } list) return;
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

    /// <summary>
    /// The lists by key, remembering the last two keys asked for: a drop retags cell after cell from one tag
    /// to another. A list, once made, stays its key's for good, so a remembered one never goes stale.
    /// </summary>
    private sealed class KeyedLists
    {
        private readonly Dictionary<string, List<SceneObject>> _map = new(StringComparer.Ordinal);
        private string? _key0, _key1;
        private List<SceneObject>? _list0, _list1;

        public List<SceneObject>? Find(string key)
        {
            if (ReferenceEquals(key, _key0)) return _list0;
            if (ReferenceEquals(key, _key1)) return _list1;
            if (!_map.TryGetValue(key, out var list)) return null;
            Remember(key, list);
            return list;
        }

        public List<SceneObject> FindOrAdd(string key)
        {
            if (Find(key) is { } found) return found;
            var list = new List<SceneObject>(1);
            _map[key] = list;
            Remember(key, list);
            return list;
        }

        private void Remember(string key, List<SceneObject> list)
        {
            (_key1, _list1) = (_key0, _list0);
            (_key0, _list0) = (key, list);
        }
    }
}

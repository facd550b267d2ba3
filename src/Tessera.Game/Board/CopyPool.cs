using Tessera.Platform;

namespace Tessera.Game.Board;

/// <summary>
/// A few copies of one template, used again once the scene has removed them. The game still destroys a copy
/// as it would any other (deferred to the end of the frame, found by name and tag until then); a removed copy
/// is outside the scene, found by nothing, until <see cref="Take"/> re-arms it to the template's current state.
/// When every copy is still in the scene, a new one is made, kept while the pool has room.
/// </summary>
public sealed class CopyPool
{
    private readonly SceneObject _template;
    private readonly SceneObject[] _copies;
    private int _count;

    public CopyPool(SceneObject template, int capacity)
    {
        _template = template;
        _copies = new SceneObject[capacity];
    }

    public SceneObject Template => _template;

    // One pool per template, found from the template itself: a scene load registers new templates, and the
    // old ones' pools go with them.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SceneObject, CopyPool> Pools = new();

    /// <summary>The pool of a template's copies, made on first use with room for <paramref name="capacity"/>.</summary>
    public static CopyPool For(SceneObject template, int capacity = 4) =>
        Pools.TryGetValue(template, out var pool) ? pool : Made(template, capacity);

    // Apart from For, which runs at every drop: a lambda there capturing the capacity would be allocated at every call.
    private static CopyPool Made(SceneObject template, int capacity)
    {
        var pool = new CopyPool(template, capacity);
        Pools.AddOrUpdate(template, pool);
        return pool;
    }

    /// <summary>
    /// Makes copies up front, outside the scene, and room in the scene's lookups for <paramref name="inScene"/>
    /// copies under the name (and tag) they will take, so the first turns need no copy and no lookup grows.
    /// </summary>
    public void Fill(Runtime rt, int copies, int inScene, string name, string? tag = null)
    {
        while (_count < Math.Min(copies, _copies.Length)) _copies[_count++] = _template.CloneTree();
        rt.ReserveLookups(_template, inScene, name, tag);
    }

    /// <summary>A copy in the scene under parent, named (and tagged) as given; see <see cref="Runtime.Instantiate(SceneObject, SceneObject?, string, string?)"/>.</summary>
    public SceneObject Take(Runtime rt, SceneObject? parent, string name, string? tag = null)
    {
        for (int i = 0; i < _count; i++)
            if (rt.TryRearm(_copies[i], _template, parent, name, tag)) return _copies[i];
        var copy = rt.Instantiate(_template, parent, name, tag);
        if (_count < _copies.Length) _copies[_count++] = copy;
        return copy;
    }
}

using System.Collections.Concurrent;
using System.Reflection;

namespace Tessera.Platform;

/// <summary>
/// After a tree is copied, a behaviour's fields that pointed into the original tree must point into the copy
/// (a pop-up's text object, a panel's buttons). References to objects outside the tree stay as they are;
/// arrays and lists of objects are copied, so a copy never shares a container with its template.
/// </summary>
internal static class CloneRemap
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static void RemapFields(Behaviour copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            switch (value)
            {
                case null:
                    break;
                case SceneObject[] arr:
                    var newArr = (SceneObject[])arr.Clone();
                    for (int i = 0; i < newArr.Length; i++)
                        if (newArr[i] != null && map.TryGetValue(newArr[i], out var m)) newArr[i] = (SceneObject)m;
                    f.SetValue(copy, newArr);
                    break;
                case List<SceneObject> list:
                    // A copy gets a list of its own: sharing the template's would let one copy edit all of them.
                    f.SetValue(copy, list.Select(x => x != null && map.TryGetValue(x, out var lm) ? (SceneObject)lm : x).ToList());
                    break;
                default:
                    if (map.TryGetValue(value, out var mapped) && f.FieldType.IsInstanceOfType(mapped)) f.SetValue(copy, mapped);
                    break;
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type t) => Fields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsRemappable(f.FieldType) && f.Name != "<Owner>k__BackingField") list.Add(f);
        return list.ToArray();
    });

    private static bool IsRemappable(Type t) =>
        t == typeof(SceneObject) || t == typeof(SceneObject[]) || t == typeof(List<SceneObject>) || typeof(Behaviour).IsAssignableFrom(t)
        || t == typeof(Image) || t == typeof(Text) || t == typeof(Button) || t == typeof(Collider);
}

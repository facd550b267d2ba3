using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Tessera.Platform;

/// <summary>
/// After a tree is copied, a behaviour's fields that pointed into the original tree must point into the copy
/// (a pop-up's text object, a panel's buttons). References to objects outside the tree stay as they are;
/// arrays and lists of objects are copied, so a copy never shares a container with its template.
/// The fields worth looking at are found once per behaviour type, with a compiled reader and writer each.
/// </summary>
internal static class CloneRemap
{
    private sealed record Slot(Type FieldType, Func<object, object?> Read, Action<object, object?> Write);

    private static readonly ConcurrentDictionary<Type, Slot[]> Slots = new();

    public static void RemapFields(Behaviour copy, Dictionary<object, object> map)
    {
        foreach (var slot in SlotsOf(copy.GetType()))
        {
            var value = slot.Read(copy);
            switch (value)
            {
                case null:
                    break;
                case SceneObject[] arr:
                    var newArr = (SceneObject[])arr.Clone();
                    for (int i = 0; i < newArr.Length; i++)
                        if (newArr[i] != null && map.TryGetValue(newArr[i], out var m)) newArr[i] = (SceneObject)m;
                    slot.Write(copy, newArr);
                    break;
                case List<SceneObject> list:
                    // A copy gets a list of its own: sharing the template's would let one copy edit all of them.
                    var newList = new List<SceneObject>(list.Count);
                    foreach (var x in list) newList.Add(x != null && map.TryGetValue(x, out var lm) ? (SceneObject)lm : x!);
                    slot.Write(copy, newList);
                    break;
                default:
                    if (map.TryGetValue(value, out var mapped) && slot.FieldType.IsInstanceOfType(mapped)) slot.Write(copy, mapped);
                    break;
            }
        }
    }

    private static Slot[] SlotsOf(Type t) => Slots.GetOrAdd(t, static type =>
    {
        var list = new List<Slot>();
        for (var x = type; x != null && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsRemappable(f.FieldType) && f.Name != "<Owner>k__BackingField") list.Add(new Slot(f.FieldType, Reader(f), Writer(f)));
        return list.ToArray();
    });

    private static bool IsRemappable(Type t) =>
        t == typeof(SceneObject) || t == typeof(SceneObject[]) || t == typeof(List<SceneObject>) || typeof(Behaviour).IsAssignableFrom(t)
        || t == typeof(Image) || t == typeof(Text) || t == typeof(Button) || t == typeof(Collider);

    // Every remappable field holds a reference, so neither side boxes. Written fields may be init-only
    // (required, init properties): a copy is still being made, exactly as the reflection write did.
    private static Func<object, object?> Reader(FieldInfo f)
    {
        var m = new DynamicMethod("read_" + f.Name, typeof(object), [typeof(object)], typeof(CloneRemap).Module, skipVisibility: true);
        var il = m.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, f.DeclaringType!);
        il.Emit(OpCodes.Ldfld, f);
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Func<object, object?>>();
    }

    private static Action<object, object?> Writer(FieldInfo f)
    {
        var m = new DynamicMethod("write_" + f.Name, null, [typeof(object), typeof(object)], typeof(CloneRemap).Module, skipVisibility: true);
        var il = m.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, f.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, f.FieldType);
        il.Emit(OpCodes.Stfld, f);
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Action<object, object?>>();
    }
}

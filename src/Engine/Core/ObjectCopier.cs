using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace BerryBrute.Engine;

/// <summary>
/// Deep copies of object hierarchies, as templates are copied into the scene. Every component
/// is made with its constructor, then gets the source's field values: values and structs as
/// they are, arrays and lists as new containers, [Serializable] records as new records, shared
/// assets as the same asset. References to objects, transforms and components inside the copied
/// hierarchy point to their copies; references outside it stay. Fields marked
/// [NonSerialized], delegates and other containers keep what the constructor gave them.
/// </summary>
public static class ObjectCopier
{
    static readonly Dictionary<Type, FieldInfo[]> plans = new();

    /// <summary>A detached copy of <paramref name="original"/> and its children.</summary>
    public static SceneObject Copy(SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(original, map);
        var records = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var (from, to) in map)
            if (from is Component src) CopyFields(src, (Component)to, map, records);
        foreach (var (from, to) in map)
            if (from is Component src) ((Component)to).OnCopied(src);
        return copy;
    }

    /// <summary>The component of <paramref name="copyRoot"/> that corresponds to
    /// <paramref name="original"/> (same place among the components of the same path).</summary>
    public static Component Counterpart(Component original, SceneObject copyRoot)
    {
        int index = original.SceneObject.components.IndexOf(original);
        return copyRoot.components[index];
    }

    static SceneObject CopyStructure(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name) { Layer = source.Layer };
        if (!source.ActiveSelf) copy.SetActive(false);
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.SceneObject = copy;
            copy.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in source.Transform.children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            var childCopy = CopyStructure(child.SceneObject, map);
            childCopy.Transform.AttachDetached(copy.Transform);
        }
        return copy;
    }

    static void CopyFields(object source, object target, Dictionary<object, object> map, Dictionary<object, object> records)
    {
        foreach (var field in PlanFor(source.GetType()))
        {
            var value = field.GetValue(source);
            if (TryCopyValue(value, field.FieldType, map, records, out var copied))
                field.SetValue(target, copied);
        }
        if (source is Component sc && target is Component tc) tc.Enabled = sc.Enabled;
    }

    static bool TryCopyValue(object? value, Type declared, Dictionary<object, object> map, Dictionary<object, object> records, out object? result)
    {
        result = null;
        if (typeof(Delegate).IsAssignableFrom(declared)) return false;
        if (value is null) return true;
        var type = value.GetType();
        if (type.IsValueType || value is string || value is ISharedAsset || value is Type) { result = value; return true; }
        if (value is SceneObject or Transform or Component)
        {
            result = map.TryGetValue(value, out var mapped) ? mapped : value;
            return true;
        }
        if (records.TryGetValue(value, out var done)) { result = done; return true; }
        if (value is Array array)
        {
            var elementType = type.GetElementType()!;
            var copy = Array.CreateInstance(elementType, array.Length);
            records[value] = copy;
            for (int i = 0; i < array.Length; i++)
                if (TryCopyValue(array.GetValue(i), elementType, map, records, out var e)) copy.SetValue(e, i);
            result = copy;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            records[value] = list;
            foreach (var item in (IList)value)
                list.Add(TryCopyValue(item, elementType, map, records, out var e) ? e : null);
            result = list;
            return true;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(IEnumerable).IsAssignableFrom(type))
        {
            var record = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor
                ? ctor.Invoke(null)
                : RuntimeHelpers.GetUninitializedObject(type);
            records[value] = record;
            CopyFields(value, record, map, records);
            result = record;
            return true;
        }
        return false;
    }

    /// <summary>The fields a copy takes over: instance fields of the class and its bases below
    /// the engine's own component classes, without [NonSerialized] ones.</summary>
    internal static FieldInfo[] PlanFor(Type type)
    {
        lock (plans)
        {
            if (plans.TryGetValue(type, out var plan)) return plan;
            var fields = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsDefined(typeof(NonSerializedAttribute), false) && !f.IsInitOnly) fields.Add(f);
            }
            plan = fields.ToArray();
            plans[type] = plan;
            return plan;
        }
    }
}

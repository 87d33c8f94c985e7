using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace BerryBrute.Engine.Levels;

/// <summary>What the level loader knows about a type, worked out once per type: how its values
/// are written and, for components and records, the members a level may set.</summary>
internal sealed class LevelTypeInfo
{
    static readonly ConcurrentDictionary<Type, LevelTypeInfo> cache = new();
    static readonly Dictionary<string, LevelMember> noMembers = new();

    readonly Dictionary<string, LevelMember> members;

    LevelTypeInfo(Type type)
    {
        Type = type;
        Kind = KindOf(type, out var element);
        ElementType = element;
        members = Kind is LevelValueKind.Record or LevelValueKind.RecordStruct || typeof(Component).IsAssignableFrom(type)
            || typeof(Assets.DataAsset).IsAssignableFrom(type)
            ? MembersOf(type)
            : noMembers;
        Requirements = typeof(Component).IsAssignableFrom(type)
            ? (RequiresInSceneAttribute[])type.GetCustomAttributes(typeof(RequiresInSceneAttribute), inherit: true)
            : [];
        DisplayName = NameOf(type);
        BuildIndexFields = typeof(Component).IsAssignableFrom(type) ? BuildIndexFieldsOf(members) : [];
        Checked = CheckedOf(members);
    }

    public static LevelTypeInfo For(Type type) => cache.GetOrAdd(type, static t => new LevelTypeInfo(t));

    public Type Type { get; }
    public LevelValueKind Kind { get; }

    /// <summary>Element type of an array or list; the underlying type of a nullable.</summary>
    public Type? ElementType { get; }

    /// <summary>Managers the component needs in its level.</summary>
    public RequiresInSceneAttribute[] Requirements { get; }

    /// <summary>The component's whole-number fields marked <see cref="BuildIndexAttribute"/>, by name.</summary>
    public KeyValuePair<string, LevelMember>[] BuildIndexFields { get; }

    /// <summary>What the loader looks at after OnValidate: the members marked
    /// <see cref="RequiredAttribute"/> and the record members whose own required members count.</summary>
    public (string Name, LevelMember Member, bool Required)[] Checked { get; }

    /// <summary>The type as messages write it: "int", "float", "List&lt;Transform&gt;".</summary>
    public string DisplayName { get; }

    /// <summary>The members a level may name, in the order the loader looks them up: fields of
    /// the most derived class first, then public settable properties.</summary>
    public IReadOnlyDictionary<string, LevelMember> Members => members;

    public bool TryGetMember(string name, out LevelMember member) => members.TryGetValue(name, out member!);

    static LevelValueKind KindOf(Type t, out Type? element)
    {
        element = null;
        if (Nullable.GetUnderlyingType(t) is { } underlying) { element = underlying; return LevelValueKind.Nullable; }
        if (t == typeof(bool)) return LevelValueKind.Bool;
        if (t == typeof(string)) return LevelValueKind.String;
        if (t.IsEnum) return LevelValueKind.Enum;
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.SByte: case TypeCode.Byte: case TypeCode.Int16: case TypeCode.UInt16:
            case TypeCode.Int32: case TypeCode.UInt32: case TypeCode.Int64: case TypeCode.UInt64:
            case TypeCode.Single: case TypeCode.Double: case TypeCode.Decimal:
                return LevelValueKind.Number;
        }
        if (t == typeof(Vector2)) return LevelValueKind.Vector2;
        if (t == typeof(Vector3)) return LevelValueKind.Vector3;
        if (t == typeof(Vector4)) return LevelValueKind.Vector4;
        if (t == typeof(Quaternion)) return LevelValueKind.Quaternion;
        if (t == typeof(Color)) return LevelValueKind.Color;
        if (t == typeof(Curve)) return LevelValueKind.Curve;
        if (t == typeof(SceneObject)) return LevelValueKind.SceneObject;
        if (t == typeof(Transform)) return LevelValueKind.Transform;
        if (typeof(ISharedAsset).IsAssignableFrom(t)) return LevelValueKind.Asset;
        if (typeof(Component).IsAssignableFrom(t)) return LevelValueKind.Component;
        if (t.IsArray && t.GetArrayRank() == 1) { element = t.GetElementType(); return LevelValueKind.Array; }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) { element = t.GetGenericArguments()[0]; return LevelValueKind.List; }
        if (t.IsDefined(typeof(SerializableAttribute), false) && !typeof(IEnumerable).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t))
            return t.IsValueType ? LevelValueKind.RecordStruct : LevelValueKind.Record;
        if (t.IsInterface && !typeof(IEnumerable).IsAssignableFrom(t)) return LevelValueKind.Component;
        return LevelValueKind.Unsupported;
    }

    // Fields first (the most derived class wins a name), then public settable properties for
    // names no field has. A field is a level's to set when it is public or marked [LevelField],
    // and not [NonSerialized]; the rest is run-time state. The engine's own component bases
    // hold only run-time state.
    static Dictionary<string, LevelMember> MembersOf(Type type)
    {
        var result = new Dictionary<string, LevelMember>(StringComparer.Ordinal);
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(declared))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.Name.Contains('<')) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(LevelFieldAttribute), false)) continue;
                result.TryAdd(f.Name, new LevelMember(f));
            }
        }
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (p.GetSetMethod() is not null && p.GetIndexParameters().Length == 0)
                    result.TryAdd(p.Name, new LevelMember(p));
        }
        return result;
    }

    static KeyValuePair<string, LevelMember>[] BuildIndexFieldsOf(Dictionary<string, LevelMember> members)
    {
        var found = new List<KeyValuePair<string, LevelMember>>();
        foreach (var pair in members)
        {
            if (!pair.Value.IsDefined(typeof(BuildIndexAttribute))) continue;
            if (pair.Value.Type != typeof(int))
                throw new InvalidOperationException($"{pair.Value.DeclaringType.Name}.{pair.Key}: only an int field can hold a build index");
            found.Add(pair);
        }
        return found.ToArray();
    }

    static (string, LevelMember, bool)[] CheckedOf(Dictionary<string, LevelMember> members)
    {
        var found = new List<(string, LevelMember, bool)>();
        foreach (var (name, member) in members)
        {
            bool required = member.IsDefined(typeof(RequiredAttribute));
            var kind = KindOf(member.Type, out _);
            bool record = kind is LevelValueKind.Record or LevelValueKind.RecordStruct;
            if (required || record) found.Add((name, member, required));
        }
        return found.ToArray();
    }

    static string NameOf(Type t)
    {
        if (t.IsEnum) return NestedName(t);
        if (Nullable.GetUnderlyingType(t) is { } u) return NameOf(u) + "?";
        if (t.IsArray) return NameOf(t.GetElementType()!) + "[]";
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Boolean: return "bool";
            case TypeCode.SByte: return "sbyte";
            case TypeCode.Byte: return "byte";
            case TypeCode.Int16: return "short";
            case TypeCode.UInt16: return "ushort";
            case TypeCode.Int32: return "int";
            case TypeCode.UInt32: return "uint";
            case TypeCode.Int64: return "long";
            case TypeCode.UInt64: return "ulong";
            case TypeCode.Single: return "float";
            case TypeCode.Double: return "double";
            case TypeCode.Decimal: return "decimal";
            case TypeCode.String: return "string";
        }
        if (t.IsGenericType)
        {
            string baseName = t.Name[..t.Name.IndexOf('`', StringComparison.Ordinal)];
            return baseName + "<" + string.Join(", ", Array.ConvertAll(t.GetGenericArguments(), NameOf)) + ">";
        }
        return NestedName(t);
    }

    static string NestedName(Type t) => t.DeclaringType is { } outer ? NestedName(outer) + "." + t.Name : t.Name;
}

/*
 * Converts JSON values into the .NET values that fields hold. ReadValue picks a reader by the
 * LevelTypeInfo kind of the wanted type and calls itself for nullables, arrays and lists, while
 * ReadRecord goes back through SetMember for each nested field. A path such as "waves[2].delay"
 * grows along the way, so a failure names the exact spot. The readers go on after Fail as if the
 * value were good, so they depend on Fail throwing. References and assets are looked up in the
 * builder's ids and registry, which must be filled before values are read.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace BerryBrute.Engine.Levels;

internal sealed partial class LevelBuilder
{
    /// <summary>Turns a JSON value into a value of <paramref name="type"/>. Records and structs
    /// start from <paramref name="current"/>, the value the field holds now.</summary>
    object? ReadValue(JsonElement e, Type type, object? current, string path)
    {
        var info = LevelTypeInfo.For(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null is accepted for a reference type or a Nullable and becomes a null value; a
            // plain struct, number or enum has no null to hold.
            if (type.IsValueType && info.Kind != LevelValueKind.Nullable) Fail(path, $"expected {Expected(info)}, got null");
            return null;
        }
        switch (info.Kind)
        {
            case LevelValueKind.Nullable:
                // A boxed nullable is either null or its bare inner value, so current can be
                // handed on unchanged: a nullable struct that has a value is updated, an empty one
                // starts fresh.
                return ReadValue(e, info.ElementType!, current, path);
            case LevelValueKind.Bool:
                if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Fail(path, $"expected true or false, got {Shown(e)}");
                return e.GetBoolean();
            case LevelValueKind.Number:
                return ReadNumber(e, type, path);
            case LevelValueKind.String:
                if (e.ValueKind != JsonValueKind.String) Fail(path, $"expected a text, got {Shown(e)}");
                return e.GetString();
            case LevelValueKind.Enum:
                return ReadEnum(e, type, path);
            case LevelValueKind.Vector2:
                { var f = ReadFloats(e, 2, 2, path, "an array of 2 numbers"); return new Vector2(f[0], f[1]); }
            case LevelValueKind.Vector3:
                { var f = ReadFloats(e, 3, 3, path, "an array of 3 numbers"); return new Vector3(f[0], f[1], f[2]); }
            case LevelValueKind.Vector4:
                { var f = ReadFloats(e, 4, 4, path, "an array of 4 numbers"); return new Vector4(f[0], f[1], f[2], f[3]); }
            case LevelValueKind.Quaternion:
                { var f = ReadFloats(e, 3, 3, path, "Euler angles in degrees [x, y, z]"); return Rotation3.Euler(f[0], f[1], f[2]); }
            case LevelValueKind.Color:
                return ReadColor(e, path);
            case LevelValueKind.Curve:
                return ReadCurve(e, path);
            case LevelValueKind.SceneObject:
            case LevelValueKind.Transform:
            case LevelValueKind.Component:
                if (e.ValueKind != JsonValueKind.String) Fail(path, $"expected {Expected(info)}, got {Shown(e)}");
                return Resolve(e.GetString()!, info, path);
            case LevelValueKind.Asset:
                return ReadAsset(e, info, path);
            case LevelValueKind.Array:
            {
                if (e.ValueKind != JsonValueKind.Array) Fail(path, $"expected an array, got {Shown(e)}");
                CheckLength(e, path);
                var array = Array.CreateInstance(info.ElementType!, e.GetArrayLength());
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    // Elements get null as current, so a record in an array or list starts from a
                    // new object and the old elements are not merged in. The index goes into the
                    // path for messages.
                    array.SetValue(ReadValue(item, info.ElementType!, null, $"{path}[{i}]"), i);
                    i++;
                }
                return array;
            }
            case LevelValueKind.List:
            {
                if (e.ValueKind != JsonValueKind.Array) Fail(path, $"expected an array, got {Shown(e)}");
                CheckLength(e, path);
                var list = (IList)Activator.CreateInstance(type)!;
                int i = 0;
                foreach (var item in e.EnumerateArray()) list.Add(ReadValue(item, info.ElementType!, null, $"{path}[{i++}]"));
                return list;
            }
            case LevelValueKind.Record:
            case LevelValueKind.RecordStruct:
                // A struct arrives here as a boxed copy, so its changes reach the owner only when
                // the caller stores the returned object. A class instance in current is changed in
                // place and returned.
                return ReadRecord(e, type, current, path);
            default:
                Fail(path, $"fields of type {info.DisplayName} cannot be set from a level file");
                return null;
        }
    }

    /// <summary>
    /// Called before the elements are read and, for arrays and curve keys, before the result is
    /// allocated, so an oversized list costs no more than its parsed JSON.
    /// </summary>
    void CheckLength(JsonElement array, string path)
    {
        int n = array.GetArrayLength();
        if (n > MaxArrayLength) Fail(path, $"{n} values; an array of a level file holds at most {MaxArrayLength}");
    }

    /// <summary>
    /// Returns the number boxed as exactly the type asked for, since unboxing, as ReadFloats does
    /// with its float cast, fails on any other numeric type. Floating types and decimal return from
    /// the switch; whole numbers go on to the range checks below.
    /// </summary>
    object ReadNumber(JsonElement e, Type type, string path)
    {
        var code = Type.GetTypeCode(type);
        string typeName = LevelTypeInfo.For(type).DisplayName;
        if (e.ValueKind != JsonValueKind.Number) Fail(path, $"expected a number, got {Shown(e)}");
        switch (code)
        {
            case TypeCode.Single:
                // The size test is needed beside the finite test: 1e39 is a finite double but
                // exceeds float.MaxValue, about 3.4e38, and the cast would turn it into infinity.
                if (!e.TryGetDouble(out double f) || !double.IsFinite(f) || Math.Abs(f) > float.MaxValue)
                    Fail(path, $"{Shown(e)} is out of range for float");
                return (float)f;
            case TypeCode.Double:
                if (!e.TryGetDouble(out double d) || !double.IsFinite(d)) Fail(path, $"{Shown(e)} is out of range for double");
                return d;
            case TypeCode.Decimal:
                if (!e.TryGetDecimal(out decimal m)) Fail(path, $"{Shown(e)} is out of range for decimal");
                return m;
        }
        var (min, max) = IntegerRange(code);
        if (e.TryGetInt64(out long l))
        {
            // The limits have different signedness, so the upper one is compared only for positive
            // values: -5 cast to ulong would become a huge number and fail even for an sbyte. For
            // a byte, 300 passes the lower limit 0 and fails against 255.
            if (l < min || (l > 0 && (ulong)l > max)) Fail(path, OutOfRange(e, typeName, min, max));
            return code == TypeCode.UInt64 ? (object)(ulong)l : ToInteger(code, l);
        }
        if (e.TryGetUInt64(out ulong u))
        {
            // Above long's range: only a ulong holds it.
            if (code != TypeCode.UInt64) Fail(path, OutOfRange(e, typeName, min, max));
            return u;
        }
        // Not a plain integer literal: "5.0" is still five; "1.5" is not an integer and "1e30" is too large.
        if (!e.TryGetDouble(out double v) || Math.Floor(v) != v) Fail(path, $"expected a whole number, got {Shown(e)}");
        // Takes literals such as "300.0", which becomes 300 and fails for a byte. Infinity equals
        // its own floor and so passes the whole-number test above; this comparison rejects it.
        if (v < min || v > max) Fail(path, OutOfRange(e, typeName, min, max));
        return code == TypeCode.UInt64 ? (object)(ulong)v : ToInteger(code, (long)v);
    }

    static string OutOfRange(JsonElement e, string typeName, long min, ulong max) =>
        $"{Shown(e)} is out of range for {typeName} ({min} to {max})";

    /// <summary>
    /// The limits use two types because no single 64-bit integer type holds both long.MinValue and
    /// ulong.MaxValue. The last arm serves UInt64.
    /// </summary>
    static (long Min, ulong Max) IntegerRange(TypeCode code) => code switch
    {
        TypeCode.SByte => (sbyte.MinValue, (ulong)sbyte.MaxValue),
        TypeCode.Byte => (0, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, (ulong)short.MaxValue),
        TypeCode.UInt16 => (0, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (0, uint.MaxValue),
        TypeCode.Int64 => (long.MinValue, long.MaxValue),
        _ => (0, ulong.MaxValue),
    };

    // Each arm boxed on its own: a switch expression would widen them all to long.
    static object ToInteger(TypeCode code, long value) => code switch
    {
        TypeCode.SByte => (object)(sbyte)value,
        TypeCode.Byte => (object)(byte)value,
        TypeCode.Int16 => (object)(short)value,
        TypeCode.UInt16 => (object)(ushort)value,
        TypeCode.Int32 => (object)(int)value,
        TypeCode.UInt32 => (object)(uint)value,
        _ => (object)value,
    };

    /// <summary>
    /// Accepts a number or member names. Names must match in case, and a failure lists the ones
    /// allowed.
    /// </summary>
    object ReadEnum(JsonElement e, Type type, string path)
    {
        string names = string.Join(", ", Enum.GetNames(type));
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (e.ValueKind == JsonValueKind.Number)
        {
            // Reading through the underlying type applies its range check, so 300 fails for an
            // enum based on byte instead of wrapping to 44.
            object raw = ReadNumber(e, Enum.GetUnderlyingType(type), path);
            var value = Enum.ToObject(type, raw);
            // Flags enums skip this test because a combination often has no member of its own:
            // with members 1 and 2, the value 3 is valid but not defined.
            if (!flags && !Enum.IsDefined(type, value)) Fail(path, $"{Shown(e)} is not a value of {LevelTypeInfo.For(type).DisplayName} ({names})");
            return value;
        }
        if (e.ValueKind != JsonValueKind.String) Fail(path, $"expected one of {names}, got {Shown(e)}");
        string text = e.GetString()!;
        // Only member names: Enum.Parse alone would also take "3" or " 3 ".
        var defined = Enum.GetNames(type);
        // For a flags enum "A, B" is checked as "A" and "B", and "A," fails on its empty last
        // part. For other enums the whole text must be one name, since Enum.Parse would accept a
        // comma list there too.
        foreach (var part in flags ? text.Split(',', StringSplitOptions.TrimEntries) : [text])
            if (Array.IndexOf(defined, part) < 0) Fail(path, $"expected one of {names}, got {Shown(e)}");
        return Enum.Parse(type, text);
    }

    /// <summary>
    /// The result's length lies between minCount and maxCount, so callers can index up to minCount
    /// without checking. A wrong count reports the whole array; a bad element reports its own
    /// index.
    /// </summary>
    float[] ReadFloats(JsonElement e, int minCount, int maxCount, string path, string expected)
    {
        if (e.ValueKind != JsonValueKind.Array) Fail(path, $"expected {expected}, got {Shown(e)}");
        int n = e.GetArrayLength();
        if (n < minCount || n > maxCount) Fail(path, $"expected {expected}, got {Shown(e)}");
        var result = new float[n];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            result[i] = (float)ReadNumber(item, typeof(float), $"{path}[{i}]");
            i++;
        }
        return result;
    }

    Color ReadColor(JsonElement e, string path)
    {
        const string expected = "a colour [r, g, b], [r, g, b, a], \"#RRGGBB\" or \"#RRGGBBAA\"";
        if (e.ValueKind == JsonValueKind.String)
        {
            if (!Color.TryParseHex(e.GetString()!, out var color)) Fail(path, $"expected {expected}, got {Shown(e)}");
            return color;
        }
        var f = ReadFloats(e, 3, 4, path, expected);
        // Three numbers give an opaque colour: [1, 0, 0] gets alpha 1. The components are not
        // limited to 0 to 1 here.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    Curve ReadCurve(JsonElement e, string path)
    {
        const string expected = "a curve {\"keys\": [[time, value, inTangent, outTangent], ...]}, \"easeInOut\" or \"linear\"";
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "easeInOut": return Curve.EaseInOut();
                case "linear": return Curve.Linear();
            }
            Fail(path, $"expected {expected}, got {Shown(e)}");
        }
        if (e.ValueKind != JsonValueKind.Object) Fail(path, $"expected {expected}, got {Shown(e)}");
        foreach (var property in e.EnumerateObject())
            if (property.Name != "keys") Fail($"{path}.{property.Name}", "unknown key; a curve has \"keys\"");
        // The key is required, but an empty array passes and reaches the Curve constructor as no
        // keys.
        if (!e.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array) Fail($"{path}.keys", "expected an array of keys [time, value] or [time, value, inTangent, outTangent]");
        CheckLength(keys, $"{path}.keys");
        var result = new CurveKey[keys.GetArrayLength()];
        int i = 0;
        foreach (var key in keys.EnumerateArray())
        {
            var f = ReadFloats(key, 2, 4, $"{path}.keys[{i}]", "a key [time, value] or [time, value, inTangent, outTangent]");
            // ReadFloats checks only a range of 2 to 4, so three numbers have to be refused here;
            // otherwise [0, 1, 0] would be taken as a key without tangents and its third number
            // lost.
            if (f.Length == 3) Fail($"{path}.keys[{i}]", $"expected a key [time, value] or [time, value, inTangent, outTangent], got {Shown(key)}");
            result[i++] = f.Length == 4 ? new CurveKey(f[0], f[1], f[2], f[3]) : new CurveKey(f[0], f[1]);
        }
        return new Curve(result);
    }

    // "@id" or "@id/Child/Path" names an object of this level; "$Template" or "$Template/Path" a
    // registered template. The field's type picks the object, its transform or its component.
    object Resolve(string text, LevelTypeInfo info, string path)
    {
        // Stays null for a text without a prefix or with nothing after it, such as "door" or "@",
        // which then fails below with the expected form.
        Transform? target = null;
        if (text.Length > 1 && (text[0] == '@' || text[0] == '$'))
        {
            int slash = text.IndexOf('/', StringComparison.Ordinal);
            string head = slash < 0 ? text[1..] : text[1..slash];
            string? rest = slash < 0 ? null : text[(slash + 1)..];
            if (text[0] == '@')
            {
                if (!ids.TryGetValue(head, out var obj)) Fail(path, $"no object has id '{head}'");
                target = obj!.Root.Transform;
            }
            else target = TemplateFor(head, path).Transform;
            if (rest is not null)
            {
                var child = rest.Length == 0 ? null : target.Find(rest);
                if (child is null) Fail(path, $"'{text[..(slash < 0 ? text.Length : slash)]}' has no child at path '{rest}'");
                target = child;
            }
        }
        if (target is null) Fail(path, $"expected {Expected(info)}, got \"{text}\"");
        switch (info.Kind)
        {
            case LevelValueKind.SceneObject: return target.SceneObject;
            case LevelValueKind.Transform: return target;
        }
        var component = target.SceneObject.GetComponent(info.Type);
        if (component is null) Fail(path, $"'{text}' ({target.Name}) has no {registry.ComponentTypeName(info.Type)}");
        return component;
    }

    object ReadAsset(JsonElement e, LevelTypeInfo info, string path)
    {
        if (e.ValueKind != JsonValueKind.String) Fail(path, $"expected the name of a {info.DisplayName}, got {Shown(e)}");
        string name = e.GetString()!;
        ISharedAsset? asset;
        // Looking up an asset can fail with an error about another file. Such an error is wrapped
        // so the message also names the field that asked for it; one that already starts with this
        // file's name, like the Fail inside the try, passes through unchanged.
        try
        {
            if (!registry.TryGetAsset(name, out asset)) Fail(path, $"no asset named '{name}' is registered");
        }
        catch (SceneLoadException bad) when (!bad.Message.StartsWith(file + ":", StringComparison.Ordinal))
        {
            throw Failure(path, $"asset '{name}' cannot be loaded: {bad.Message}", bad);
        }
        // Subtypes of the field's type are accepted. Checking here gives a message with both type
        // names before the value is stored.
        if (!info.Type.IsInstanceOfType(asset)) Fail(path, $"asset '{name}' is a {LevelTypeInfo.For(asset.GetType()).DisplayName}, not a {info.DisplayName}");
        return asset;
    }

    object ReadRecord(JsonElement e, Type type, object? current, string path)
    {
        var declared = LevelTypeInfo.For(type);
        if (e.ValueKind != JsonValueKind.Object) Fail(path, $"expected an object of {declared.DisplayName} fields, got {Shown(e)}");
        // Starting from the current value keeps whatever the JSON does not mention. The keys are
        // then looked up on the object's actual type, so a field holding a derived record also
        // accepts the derived type's fields.
        object target = current ?? Create(type, path);
        var info = LevelTypeInfo.For(target.GetType());
        foreach (var property in e.EnumerateObject())
            SetMember(target, info, property, $"{path}.{property.Name}");
        return target;
    }

    /// <summary>
    /// Makes the empty object that fields are then set on.
    /// </summary>
    object Create(Type type, string path)
    {
        if (type.IsAbstract) Fail(path, $"cannot make a {LevelTypeInfo.For(type).DisplayName}: the type is abstract");
        if (type.IsValueType) return Activator.CreateInstance(type)!;
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // A class without a parameterless constructor is made without running any constructor or
        // field initialiser, so fields the file leaves out are zero or null, whatever defaults the
        // class declares.
        if (ctor is null) return RuntimeHelpers.GetUninitializedObject(type);
        try
        {
            return ctor.Invoke(null);
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            // Invoke wraps what the constructor threw; the inner exception is reported because it
            // holds the real reason.
            throw Failure(path, $"the constructor of {LevelTypeInfo.For(type).DisplayName} failed: {inner.Message}", inner);
        }
    }

    /// <summary>
    /// Describes a kind for error messages. Nullable adds to its inner type's text, so a nullable
    /// number reads "a number or null".
    /// </summary>
    static string Expected(LevelTypeInfo info) => info.Kind switch
    {
        LevelValueKind.Bool => "true or false",
        LevelValueKind.Number => "a number",
        LevelValueKind.String => "a text",
        LevelValueKind.Enum => "one of " + string.Join(", ", Enum.GetNames(info.Type)),
        LevelValueKind.Vector2 => "an array of 2 numbers",
        LevelValueKind.Vector3 => "an array of 3 numbers",
        LevelValueKind.Vector4 => "an array of 4 numbers",
        LevelValueKind.Quaternion => "Euler angles in degrees [x, y, z]",
        LevelValueKind.SceneObject or LevelValueKind.Transform or LevelValueKind.Component =>
            $"a reference \"@id\" or \"$Template\" to a {info.DisplayName}",
        LevelValueKind.Nullable => Expected(LevelTypeInfo.For(info.ElementType!)) + " or null",
        _ => "a " + info.DisplayName,
    };
}

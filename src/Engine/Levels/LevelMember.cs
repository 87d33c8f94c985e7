using System.Reflection;

namespace BerryBrute.Engine.Levels;

/// <summary>A field (or, failing one, a public settable property) that a level file sets.</summary>
internal sealed class LevelMember
{
    readonly FieldInfo? field;
    readonly PropertyInfo? property;

    public LevelMember(FieldInfo field)
    {
        this.field = field;
        Type = field.FieldType;
        IsReadOnly = field.IsInitOnly;
        Range = (LevelRangeAttribute?)Attribute.GetCustomAttribute(field, typeof(LevelRangeAttribute), inherit: true);
        lock (nullability) RefusesNull = !Type.IsValueType && nullability.Create(field).WriteState == NullabilityState.NotNull;
    }

    static readonly NullabilityInfoContext nullability = new();

    /// <summary>A reference field declared without '?': level data may not write null into it
    /// where the code counts on a value (the loader asks this of arrays, lists and records).</summary>
    public bool RefusesNull { get; }

    public LevelMember(PropertyInfo property)
    {
        this.property = property;
        Type = property.PropertyType;
        Range = (LevelRangeAttribute?)Attribute.GetCustomAttribute(property, typeof(LevelRangeAttribute), inherit: true);
    }

    /// <summary>The values a level may give the member, when it is bounded.</summary>
    public LevelRangeAttribute? Range { get; }

    public Type Type { get; }

    /// <summary>The class that declares the member.</summary>
    public Type DeclaringType => (this.field?.DeclaringType ?? property!.DeclaringType)!;

    public bool IsDefined(Type attribute) => this.field?.IsDefined(attribute, inherit: true) ?? property!.IsDefined(attribute, inherit: true);
    public bool IsReadOnly { get; }

    /// <summary>The current value; a property without a public getter reads as none.</summary>
    public object? GetValue(object target) =>
        field is not null ? field.GetValue(target) : property!.GetGetMethod() is null ? null : property.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (field is not null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }
}

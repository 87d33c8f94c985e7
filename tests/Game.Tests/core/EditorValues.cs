/*
 * Reaches instance fields of any visibility by reflection, so tests can fill in private ones; Set
 * returns its target to allow chaining.
 */
namespace BerryBrute.Game.Tests.Core;

using System.Reflection;

/// <summary>Sets and reads fields by name, as a level file does.</summary>
static class EditorValues
{
    public static T Set<T>(this T target, string field, object? value) where T : class
    {
        FindField(target.GetType(), field).SetValue(target, value);
        return target;
    }

    public static object? Get(this object target, string field) => FindField(target.GetType(), field).GetValue(target);

    static FieldInfo FindField(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            // Reflection on a derived type does not return a base class's private fields, so each
            // level is searched on its own, most derived first.
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null) return f;
        }
        throw new MissingFieldException(type.Name, name);
    }
}

namespace BerryBrute.Game.Content;

using System.Reflection;

/// <summary>Sets a component's field by name, public or not, as the level editor does: templates
/// wire the private references and tuning values that level files may also set.</summary>
static class EditorFields
{
    /// <summary>Sets <paramref name="field"/> (declared on the type or one of its bases) and
    /// returns the target. Throws <see cref="MissingFieldException"/> for an unknown name. Uses
    /// reflection: for template building, not for frames.</summary>
    public static T With<T>(this T target, string field, object? value) where T : class
    {
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            var f = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is null) continue;
            f.SetValue(target, value);
            return target;
        }
        throw new MissingFieldException(target.GetType().Name, field);
    }
}

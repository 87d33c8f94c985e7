using System.Reflection;

namespace BerryBrute.Engine.UI;

/// <summary>
/// One call a <see cref="Button"/> makes when clicked: the public parameterless
/// method named <see cref="method"/> on <see cref="target"/>. A template's wiring points at the
/// copy's own component after a copy (the copier remaps references inside the copied hierarchy).
/// Level data names the method, so only a public one is called: a class's private methods stay
/// its own.
/// </summary>
[Serializable]
public sealed class ButtonClick
{
    public Component? target;
    public string method = "";

    [NonSerialized] MethodInfo? resolved;
    [NonSerialized] Type? resolvedType;
    [NonSerialized] string? resolvedName;

    public ButtonClick() { }

    public ButtonClick(Component target, string method)
    {
        this.target = target;
        this.method = method;
    }

    /// <summary>Calls the method; a missing target does nothing, a missing method is logged.
    /// The method is looked up once per target class and name.</summary>
    internal void Invoke(Button button)
    {
        var t = target;
        if (!Component.Alive(t)) return;
        var type = t!.GetType();
        if (resolved is null || resolvedType != type || !string.Equals(resolvedName, method, StringComparison.Ordinal))
        {
            resolvedType = type;
            resolvedName = method;
            resolved = Find(type, method);
        }
        if (resolved is null)
        {
            button.World?.Errors.Log($"Button '{button.Name}': {type.Name} has no public method '{method}' without parameters");
            return;
        }
        try { resolved.Invoke(t, null); }
        catch (TargetInvocationException e) { button.World?.Errors.LogException(e.InnerException ?? e, t); }
    }

    static MethodInfo? Find(Type type, string name)
    {
        for (var c = type; c is not null; c = c.BaseType)
        {
            var m = c.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }
}

using System.Reflection;

namespace BerryBrute.Engine;

/// <summary>Marks a static method with no parameters that the host runs once at application
/// start, before the first scene loads.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BeforeFirstSceneLoadAttribute : Attribute
{
    /// <summary>Runs every marked method of <paramref name="assembly"/>, public or private, in
    /// the order of their full names.</summary>
    public static void RunAll(Assembly assembly)
    {
        var methods = assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Where(m => m.GetCustomAttribute<BeforeFirstSceneLoadAttribute>() is not null && m.GetParameters().Length == 0)
            .OrderBy(m => m.DeclaringType!.FullName + "." + m.Name, StringComparer.Ordinal);
        foreach (var m in methods) m.Invoke(null, null);
    }
}

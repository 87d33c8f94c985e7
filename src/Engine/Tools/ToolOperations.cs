using System.Collections.Concurrent;
using System.Reflection;
using BerryBrute.Engine.Assets;

namespace BerryBrute.Engine.Tools;

/// <summary>
/// Finds and runs tool operations (<see cref="ToolOperationAttribute"/>). A command names one:
/// <c>"Object/Child/Path/ComponentType.Method"</c> for a component of an object in the world (the
/// first segment a root object's name, the rest a path below it), or
/// <c>"asset:Asset Name.Method"</c> for a stored data asset. Component types are written as
/// level files write them ("Outer.Inner" for a nested class). Nothing but a marked method runs:
/// a command never chooses arbitrary code. Lookups use reflection (cached per type); not for
/// every frame.
/// </summary>
public static class ToolOperations
{
    public const string AssetPrefix = "asset:";

    static readonly ConcurrentDictionary<Type, MethodInfo[]> cache = new();

    /// <summary>The tool operations of a type, in the order they are declared.</summary>
    public static MethodInfo[] Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        var found = new List<MethodInfo>();
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
        {
            var declared = new List<MethodInfo>();
            foreach (var m in c.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.IsDefined(typeof(ToolOperationAttribute), true) && m.GetParameters().Length == 0 && !m.ContainsGenericParameters)
                    declared.Add(m);
            declared.Sort(static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            found.InsertRange(0, declared);
        }
        return found.ToArray();
    });

    /// <summary>Runs the operation <paramref name="command"/> names and returns what ran
    /// ("Builder/CriarPredio.criarPredio"). Throws <see cref="ToolOperationException"/> when the
    /// command names no object, component, asset or tool operation, or the operation throws.</summary>
    public static string Run(World world, string command, AssetLibrary? assets = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (string.IsNullOrWhiteSpace(command)) throw new ToolOperationException("a tool command names \"Object/ComponentType.Method\" or \"asset:Name.Method\"");
        int dot = command.LastIndexOf('.');
        if (dot <= 0 || dot == command.Length - 1)
            throw new ToolOperationException($"tool '{command}': expected \"Object/ComponentType.Method\" or \"asset:Name.Method\"");
        string targetText = command[..dot];
        string methodName = command[(dot + 1)..];

        object target;
        if (targetText.StartsWith(AssetPrefix, StringComparison.Ordinal))
        {
            string name = targetText[AssetPrefix.Length..];
            if (assets is null || !assets.Contains(name))
                throw new ToolOperationException($"tool '{command}': no data asset is named '{name}'");
            try { target = assets.Load(name); }
            catch (SceneLoadException e) { throw new ToolOperationException($"tool '{command}': {e.Message}", e); }
        }
        else target = FindComponent(world, command, targetText);

        var ops = Of(target.GetType());
        MethodInfo? method = null;
        foreach (var m in ops) if (m.Name == methodName) { method = m; break; }
        if (method is null)
            throw new ToolOperationException($"tool '{command}': {TypeName(target.GetType())} has no tool operation '{methodName}'"
                + (ops.Length == 0 ? " (it has none)" : $" (its tool operations: {string.Join(", ", Array.ConvertAll(ops, static o => o.Name))})"));
        Invoke(world, target, method, command);
        return command;
    }

    /// <summary>Runs every tool operation of <paramref name="target"/> in declaration order;
    /// returns how many ran.</summary>
    public static int RunAll(World world, object target)
    {
        var ops = Of(target.GetType());
        foreach (var m in ops) Invoke(world, target, m, $"{target}.{m.Name}");
        return ops.Length;
    }

    /// <summary>The first active, enabled component in the world (objects in creation order)
    /// that has a tool operation; none when there is none.</summary>
    public static Component? FirstToolComponent(World world)
    {
        foreach (var obj in world.Objects)
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            foreach (var c in obj.Components)
                if (c.IsActiveAndEnabled && Of(c.GetType()).Length > 0) return c;
        }
        return null;
    }

    static void Invoke(World world, object target, MethodInfo method, string command)
    {
        world.MakeCurrent();
        try
        {
            method.Invoke(target, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            throw new ToolOperationException($"tool '{command}' failed: {inner.GetType().Name}: {inner.Message}", inner);
        }
    }

    static Component FindComponent(World world, string command, string targetText)
    {
        int slash = targetText.LastIndexOf('/');
        if (slash <= 0 || slash == targetText.Length - 1)
            throw new ToolOperationException($"tool '{command}': expected \"Object/ComponentType.Method\" or \"asset:Name.Method\"");
        string path = targetText[..slash];
        string typeName = targetText[(slash + 1)..];
        var obj = FindObject(world, path)
            ?? throw new ToolOperationException($"tool '{command}': no object is at '{path}'");
        Component? any = null;
        foreach (var c in obj.Components)
        {
            if (c.IsDestroyed || TypeName(c.GetType()) != typeName) continue;
            any ??= c;
            if (Of(c.GetType()).Length > 0) return c;
        }
        if (any is not null) return any;
        throw new ToolOperationException($"tool '{command}': '{path}' has no component {typeName}");
    }

    static SceneObject? FindObject(World world, string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var obj in world.Objects)
        {
            if (obj.IsDestroyed || obj.Transform.Parent is not null || obj.Name != rootName) continue;
            if (slash < 0) return obj;
            if (obj.Transform.Find(path[(slash + 1)..]) is { } child) return child.SceneObject;
        }
        return null;
    }

    static string TypeName(Type type) => type.DeclaringType is { } outer ? TypeName(outer) + "." + type.Name : type.Name;
}

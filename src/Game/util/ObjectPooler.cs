namespace BerryBrute.Game.Util;

using System.Numerics;
using BerryBrute.Engine;

/// <summary>
/// A registry of tag pools kept for the whole run, across scene loads: each tag owns a
/// <see cref="PooledObject"/> that spawns, releases and re-parents its instances explicitly.
/// Because the registry outlives scenes, its sets can hold objects a scene load destroyed.
/// The registry belongs to the current world (a run, or a test), not to the process.
/// </summary>
public static partial class ObjectPooler
{
    /// <summary>The current world's tag pools by tag.</summary>
    public static Dictionary<string, PooledObject> pooledObjects => World.Current.Local<Registry>().pools;

    /// <summary>The tag pool of <paramref name="tag"/>; an empty one is made and registered on the
    /// first request for a tag.</summary>
    public static PooledObject GetPooledObject(string tag)
    {
        var pools = pooledObjects;
        if (!pools.TryGetValue(tag, out var pooled))
        {
            pooled = new PooledObject(tag);
            pools.Add(tag, pooled);
        }
        return pooled;
    }

    sealed class Registry
    {
        public readonly Dictionary<string, PooledObject> pools = new();
    }

    static SceneObject SceneObjectOf(object instance) => instance switch
    {
        SceneObject obj => obj,
        Component component => component.SceneObject,
        _ => throw new ArgumentException($"A pooled instance is a scene object or a component, not {instance.GetType().Name}", nameof(instance)),
    };

    static bool IsDestroyed(object instance) => instance switch
    {
        SceneObject obj => obj.IsDestroyed,
        Component component => !Component.Alive(component),
        _ => false,
    };

    static T Copy<T>(T template, string name, Vector3 position, Vector3 eulerAngles, Transform? parent, bool localizeTransform) where T : class =>
        template switch
        {
            SceneObject obj => (T)(object)Instantiation.Instantiate(obj, name, position, eulerAngles, parent, localizeTransform),
            Component component => (T)(object)Instantiation.Instantiate(component, name, position, eulerAngles, parent, localizeTransform),
            _ => throw new ArgumentException($"A template is a scene object or a component, not {typeof(T).Name}", nameof(template)),
        };
}

namespace BerryBrute.Game.Core;

using BerryBrute.Engine;

/// <summary>
/// Base of every manager: <see cref="instance"/> reaches the one registered instance of
/// <typeparamref name="T"/> from anywhere. The last one created wins.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    static T? _instance;

    // The world the slot was filled in: a slot from an earlier world (a new run, a test) is as
    // gone as a destroyed instance. Templates have no world of their own, so the searching
    // world is what counts.
    static World? _instanceWorld;

    /// <summary>
    /// The registered instance of <typeparamref name="T"/>. O(1) while one is registered; when
    /// the slot is empty or holds a destroyed instance, searches every loaded object (inactive
    /// ones and registered templates included) and registers the first one found. None (null)
    /// when nothing is loaded; levels hold every manager their components call, so callers do
    /// not test for it.
    /// </summary>
    public static T instance
    {
        get
        {
            if (!World.HasCurrent) return null!;
            var world = World.Current;
            var registered = _instance;
            if (registered is not null && _instanceWorld == world && Alive(registered)) return registered;

            var found = world.FindObjectOfType<T>();
            _instance = found;
            _instanceWorld = found is null ? null : world;
            return found!;
        }
    }

    /// <summary>Registers this component as the instance of its class, replacing any other.</summary>
    protected override void OnCreate()
    {
        _instance = (T)this;
        _instanceWorld = World;
    }
}

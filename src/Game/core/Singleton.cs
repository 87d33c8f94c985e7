namespace BerryBrute.Game.Core;

using BerryBrute.Engine;

/// <summary>
/// Base of every manager: <see cref="instance"/> reaches the one registered instance of
/// <typeparamref name="T"/> from anywhere. The last one created wins.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    /// <summary>
    /// The registered instance of <typeparamref name="T"/> in the current world. O(1) while one is
    /// registered; when the slot is empty or holds a destroyed instance, searches every loaded
    /// object (inactive ones and registered templates included) and registers the first one found.
    /// None (null) when nothing is loaded; levels hold every manager their components call, so
    /// callers do not test for it.
    /// </summary>
    public static T instance
    {
        get
        {
            if (!World.HasCurrent) return null!;
            var world = World.Current;
            var slot = world.Local<InstanceSlot>();
            var registered = slot.instance;
            if (registered is not null && Alive(registered)) return registered;

            var found = world.FindObjectOfType<T>();
            slot.instance = found;
            return found!;
        }
    }

    /// <summary>Registers this component as the instance of its class, replacing any other.</summary>
    protected override void OnCreate()
    {
        if (World is { } world) world.Local<InstanceSlot>().instance = (T)this;
    }

    /// <summary>The world's registered instance of <typeparamref name="T"/>: the instance table
    /// is kept on the world, one slot per manager class.</summary>
    sealed class InstanceSlot
    {
        public T? instance;
    }
}

namespace BerryBrute.Game.Util;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;

/// <summary>
/// A typed pool of component instances, filled once by its owner and handed out lowest index
/// first. An instance is free while its scene object is not active in the hierarchy; the owner
/// gives one back by deactivating it. The pool never shrinks or destroys: instances end with
/// their scene, and an entry whose instance was destroyed stays in <see cref="pool"/>.
/// </summary>
[Serializable]
public class Pool<T> where T : Component
{
    public T? poolTemplate;
    public string poolName = "";
    [LevelRange(0, 1000)] public int defaultCapacity = 10;
    [LevelRange(0, 10_000)] public int maxCapacity = 20;
    public bool unlimitedPool;
    public Transform? parent;
    public List<T> pool = new();

    // The out-of-pool text, built once per pool name so an exhausted request allocates no string.
    [NonSerialized] string? outOfPoolMessage;
    [NonSerialized] string? outOfPoolMessageName;

    /// <summary>Creates <see cref="defaultCapacity"/> inactive instances named "poolName - i".
    /// Ignores <see cref="maxCapacity"/>; a second call adds a second set.</summary>
    public void FillPool()
    {
        for (int i = 0; i < defaultCapacity; i++) NewPoolObject(poolName + " - " + i);
    }

    /// <summary>
    /// Activates and returns the free instance with the lowest index. A destroyed entry met on
    /// the way is replaced by a new "(Missing)" instance at the end of the list, which is taken.
    /// With none free it grows by one "(Additional)" instance unless the bound is reached, in
    /// which case it logs "Out of Pool - name. " and returns none. O(entries); allocates only
    /// when it creates an instance.
    /// </summary>
    public T? Request()
    {
        T? candidate = null;
        for (int index = 0; index < pool.Count; index++)
        {
            var entry = pool[index];
            if (!Component.Alive(entry)) entry = NewPoolObject(poolName + " - " + index + " (Missing)");
            if (!entry.SceneObject.ActiveInHierarchy)
            {
                candidate = entry;
                break;
            }
        }
        if (candidate is null)
        {
            if (!unlimitedPool && pool.Count >= maxCapacity)
            {
                World.Current.Errors.Log(OutOfPoolMessage());
                return null;
            }
            candidate = NewPoolObject(poolName + " - " + "(Additional)");
        }
        candidate.SceneObject.SetActive(true);
        return candidate;
    }

    /// <summary>Copies the template under <see cref="parent"/> at the world origin, named
    /// <paramref name="name"/>, deactivates it and appends it to <see cref="pool"/>.</summary>
    public T NewPoolObject(string name)
    {
        var template = poolTemplate ?? throw new InvalidOperationException($"Pool '{poolName}' has no template");
        var instance = Instantiation.Instantiate(template, name, Vector3.Zero, Vector3.Zero, parent, false);
        instance.SceneObject.SetActive(false);
        pool.Add(instance);
        return instance;
    }

    string OutOfPoolMessage()
    {
        if (outOfPoolMessage is null || !ReferenceEquals(outOfPoolMessageName, poolName))
        {
            outOfPoolMessage = "Out of Pool - " + poolName + ". ";
            outOfPoolMessageName = poolName;
        }
        return outOfPoolMessage;
    }
}

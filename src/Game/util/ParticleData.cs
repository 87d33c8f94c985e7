namespace BerryBrute.Game.Util;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Particles;
using BerryBrute.Engine.Levels;

/// <summary>
/// The pool of one effect type: inactive copies of the type's templates made when the level
/// starts, under a parent object of their own. An entry is free while its object is not active
/// in the hierarchy; its <see cref="ParticleDeactivator"/> makes it free again when its effect
/// has ended. The pool grows on demand up to <see cref="maxCapacity"/> and never shrinks.
/// </summary>
[Serializable]
public class ParticleData
{
    public ParticleType particleType = ParticleType.Hit;
    [LevelRange(0, 1000)] public int defaultCapacity = 10;
    [LevelRange(0, 10_000)] public int maxCapacity = 20;
    public ParticleSystem[] particleTemplates = [];
    public Transform? particleParent;
    public List<ParticleSystem> particlePooler = new();

    // The type's member name, looked up once: names of objects made later are built from it.
    [NonSerialized] string typeName = "";

    /// <summary>Makes the pool parent "Parent - type" at the world origin under
    /// <paramref name="parentTransform"/> and fills the pool with <see cref="defaultCapacity"/> entries.</summary>
    public void Initialize(Transform parentTransform)
    {
        particlePooler = new List<ParticleSystem>();
        typeName = particleType.ToString();
        particleParent = Instantiation.NewObject("Parent - " + typeName, Vector3.Zero, Vector3.Zero, parentTransform, false).Transform;
        FillPool();
    }

    /// <summary>Adds <see cref="defaultCapacity"/> inactive entries named "typeParticle - i".</summary>
    public void FillPool()
    {
        for (int i = 0; i < defaultCapacity; i++) NewPoolObject(typeName + "Particle - " + i);
    }

    /// <summary>Copies a template picked at random under the pool parent, named
    /// <paramref name="name"/>, deactivates it and appends it to the pool.</summary>
    public ParticleSystem NewPoolObject(string name)
    {
        if (particleTemplates.Length == 0)
            throw new InvalidOperationException($"The {typeName} particle pool has no templates");
        var template = particleTemplates[Rng.Range(0, particleTemplates.Length)];
        var copy = Instantiation.Instantiate(template, name, particleParent, false);
        copy.SceneObject.SetActive(false);
        particlePooler.Add(copy);
        return copy;
    }

    /// <summary>
    /// The first free entry, now active; a new "(Additional)" entry when every entry is playing
    /// and the pool holds fewer than <see cref="maxCapacity"/>; otherwise none. An entry that was
    /// destroyed from outside, met before a free one, is replaced in its place by a new
    /// "typeParticle - i(Missing)" entry, which is handed out. O(entries); allocates only when it
    /// makes an entry.
    /// </summary>
    public ParticleSystem? Request()
    {
        var pool = particlePooler;
        for (int i = 0; i < pool.Count; i++)
        {
            var entry = pool[i];
            if (!Component.Alive(entry))
            {
                // The replacement takes the destroyed entry's place rather than staying appended:
                // otherwise every later scan would meet the same dead entry and make one more copy.
                var replacement = NewPoolObject(typeName + "Particle - " + i + "(Missing)");
                pool.RemoveAt(pool.Count - 1);
                pool[i] = replacement;
                return Take(replacement);
            }
            if (!entry.SceneObject.ActiveInHierarchy) return Take(entry);
        }
        if (pool.Count < maxCapacity) return Take(NewPoolObject(typeName + "Particle (Additional)"));
        return null;
    }

    ParticleSystem Take(ParticleSystem entry)
    {
        // An entry left under an object that was deactivated while it played is free but would
        // stay hidden there: bring it home first so activating it shows it.
        var parent = particleParent;
        if (parent is not null && !parent.SceneObject.IsDestroyed && entry.Transform.Parent != parent)
            entry.Transform.SetParent(parent, worldPositionStays: true);
        entry.SceneObject.SetActive(true);
        return entry;
    }
}

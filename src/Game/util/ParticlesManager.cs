namespace BerryBrute.Game.Util;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Game.Core;

/// <summary>
/// Plays short pooled particle effects at a world position on request, without copying
/// templates during play: one <see cref="ParticleData"/> pool per effect type, filled when the
/// level starts.
/// </summary>
public sealed class ParticlesManager : Singleton<ParticlesManager>
{
    public ParticleData[] particleDatas = [];
    public Dictionary<ParticleType, ParticleData> dataPerType = new();

    /// <summary>Registers, then fills one pool per entry of <see cref="particleDatas"/> in order.
    /// A type listed twice stops the set-up at that entry (the dictionary's duplicate-key error).</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        dataPerType = new Dictionary<ParticleType, ParticleData>();
        for (int i = 0; i < particleDatas.Length; i++)
        {
            var data = particleDatas[i];
            dataPerType.Add(data.particleType, data);
            data.Initialize(Transform);
        }
    }

    /// <summary>
    /// Plays one effect of <paramref name="particleType"/> at the world <paramref name="position"/>,
    /// turned by <paramref name="eulerAngles"/> (degrees, world), attached to
    /// <paramref name="parent"/> while it plays when one is given. Nothing happens when the type has
    /// no pool or its pool is full and busy. O(pool entries); with a free entry nothing is copied
    /// (only the deactivator's small check routine is made).
    /// </summary>
    public void Spawn(ParticleType particleType, Vector3 position, Vector3 eulerAngles, Transform? parent = null)
    {
        if (!dataPerType.TryGetValue(particleType, out var data)) return;
        var system = data.Request();
        if (system is null) return;
        var transform = system.Transform;
        transform.Rotation = Rotation3.Euler(eulerAngles);
        transform.Position = position;
        if (parent is not null) transform.SetParent(parent, worldPositionStays: true);
        system.Play();
    }

    public void Hit(Vector3 position, Vector3 eulerAngles, Transform? parent = null) =>
        Spawn(ParticleType.Hit, position, eulerAngles, parent);

    public void Growth(Vector3 position, Vector3 eulerAngles, Transform? parent = null) =>
        Spawn(ParticleType.Growth, position, eulerAngles, parent);

    public void BuildingHit(Vector3 position, Vector3 eulerAngles, Transform? parent = null) =>
        Spawn(ParticleType.Building_Hit, position, eulerAngles, parent);

    /// <summary>A whole building coming down: a wide cloud and a shower of sparks and chips.</summary>
    public void BuildingCollapse(Vector3 position, Vector3 eulerAngles, Transform? parent = null) =>
        Spawn(ParticleType.Building_Collapse, position, eulerAngles, parent);
}

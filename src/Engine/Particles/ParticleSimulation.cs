namespace BerryBrute.Engine.Particles;

/// <summary>
/// Steps every active <see cref="ParticleSystem"/> and <see cref="TrailRenderer"/> of one world,
/// once per frame in frame phase 1 (before physics and the per-frame hooks), by the frame time
/// that passed since the previous frame. It is also the renderer's registry: <see cref="Systems"/>
/// and <see cref="Trails"/> hold exactly the components that are active and enabled now, so
/// drawing never searches the scene. Components join when enabled and leave when disabled
/// (swap-remove, O(1)). Hosts install it when they set a world up (<see cref="Install"/>); else the
/// first component enabled adds it, which must not happen inside another system's frame step
/// (a UI click handler, say), as the world's system list cannot grow while it is walked. Steady
/// frames allocate nothing.
/// </summary>
public sealed class ParticleSimulation : IWorldSystem
{
    readonly ComponentSet<ParticleSystem> systems = new(64);
    readonly ComponentSet<TrailRenderer> trails = new(32);

    /// <summary>Adds the simulation to <paramref name="world"/>'s systems, or returns the one it has. O(systems).</summary>
    public static ParticleSimulation Install(World world)
    {
        var simulation = world.GetSystem<ParticleSimulation>();
        if (simulation is null)
        {
            simulation = new ParticleSimulation();
            world.AddSystem(simulation);
        }
        return simulation;
    }

    /// <summary>Active particle systems, in no particular order. Valid until one is enabled or disabled.</summary>
    public ReadOnlySpan<ParticleSystem> Systems => systems.AsSpan();

    /// <summary>Active trails, in no particular order. Valid until one is enabled or disabled.</summary>
    public ReadOnlySpan<TrailRenderer> Trails => trails.AsSpan();

    /// <summary>Live particles of all active systems. O(systems).</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < systems.Count; i++) n += systems[i].ParticleCount;
            return n;
        }
    }

    /// <summary>Frame phase 1: ages, moves and emits particles and records trail points.</summary>
    public void BeginFrame(World world)
    {
        float dt = world.Clock.DeltaTime;
        for (int i = 0; i < systems.Count; i++) systems[i].Step(dt);
        double now = world.Clock.TimeAsDouble;
        for (int i = 0; i < trails.Count; i++) trails[i].Record(now);
    }

    internal void Add(ParticleSystem system) => systems.Add(system);
    internal void Remove(ParticleSystem system) => systems.Remove(system);
    internal void Add(TrailRenderer trail) => trails.Add(trail);
    internal void Remove(TrailRenderer trail) => trails.Remove(trail);
}

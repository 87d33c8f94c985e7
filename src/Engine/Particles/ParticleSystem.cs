using System.Numerics;
using BerryBrute.Engine.Levels;

namespace BerryBrute.Engine.Particles;

/// <summary>
/// A CPU particle emitter. <see cref="Play"/> fires the burst and starts emitting at
/// <see cref="rateOverTime"/> for <see cref="duration"/> seconds (again and again when
/// <see cref="looping"/>); <see cref="Emit"/> adds particles at once. Particles move, fall, shrink
/// and fade in <see cref="ParticleSimulation"/>, once per frame before the behaviours' per-frame
/// hooks. Storage is a fixed array of <see cref="maxParticles"/> made when the object is enabled
/// (or when the value changed and no particle lives); particles beyond it are dropped, and nothing is allocated while playing. Random values come
/// from the world's seeded source. A system that is not active and enabled does not simulate,
/// cannot be played, and loses its particles when it stops being active.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Gravity at a modifier of 1, units per second squared.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;

    /// <summary>Emits cycle after cycle until <see cref="Stop"/>; the burst fires at each cycle's start.</summary>
    public bool looping;

    /// <summary>Plays this system (not its children) each time it becomes active.</summary>
    public bool playOnEnable;

    /// <summary>Seconds a particle lives, drawn from [min, max].</summary>
    public float startLifetimeMin = 0.5f;
    public float startLifetimeMax = 1f;

    /// <summary>Speed along the emission direction, units per second, drawn from [min, max].</summary>
    public float startSpeedMin = 1f;
    public float startSpeedMax = 3f;

    /// <summary>Width of a new particle, world units, drawn from [min, max].</summary>
    public float startSizeMin = 0.1f;
    public float startSizeMax = 0.2f;

    /// <summary>Colour of a new particle; with <see cref="randomBetweenColors"/> a random blend of
    /// this and <see cref="startColorAlt"/>.</summary>
    public Color startColor = Color.White;
    public Color startColorAlt = Color.White;
    public bool randomBetweenColors;

    /// <summary>Multiple of <see cref="Gravity"/>; negative values make particles rise.</summary>
    public float gravityModifier;

    /// <summary>Share of its speed a particle loses per second (0 keeps it).</summary>
    public float drag;

    public EmissionShape shape = EmissionShape.Sphere;

    /// <summary>Radius of the sphere, hemisphere or cone base, units.</summary>
    public float shapeRadius = 0.1f;

    /// <summary>Half-angle of the cone, degrees.</summary>
    public float shapeAngle = 25f;

    /// <summary>Particles emitted at once when a cycle starts.</summary>
    [LevelRange(0, 100_000)] public int burstCount = 10;

    /// <summary>Particles emitted per second while a cycle runs.</summary>
    [LevelRange(0, 100_000)] public float rateOverTime;

    /// <summary>Size factor over the particle's life (time 0 at birth, 1 at death); none keeps the start size.</summary>
    public Curve? sizeOverLifetime;

    /// <summary>When set, a particle's colour is its start colour times a blend from
    /// <see cref="lifetimeStartColor"/> at birth to <see cref="lifetimeEndColor"/> at death.</summary>
    public bool colorOverLifetime;
    public Color lifetimeStartColor = Color.White;
    public Color lifetimeEndColor = new(1f, 1f, 1f, 0f);

    public SimulationSpace simulationSpace = SimulationSpace.World;

    /// <summary>Most particles alive at once.</summary>
    [LevelRange(0, 100_000)] public int maxParticles = 256;

    /// <summary>How each particle is drawn.</summary>
    public ParticleLook look = ParticleLook.Square;

    [NonSerialized] Particle[] particles = [];
    [NonSerialized] int count;
    [NonSerialized] bool playing;
    [NonSerialized] float cycleTime;
    [NonSerialized] float emitCarry;
    [NonSerialized] ParticleSimulation? simulation;

    /// <summary>True from <see cref="Play"/> until the (last) cycle ends or <see cref="Stop"/>: the
    /// system is emitting. Particles may outlive it.</summary>
    public bool IsPlaying => playing;

    /// <summary>Live particles now.</summary>
    public int ParticleCount => count;

    /// <summary>The live particles, valid until the next simulation step, emit or clear. No copy.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>
    /// Restarts emission: the cycle begins again, the burst fires now, and emission over time
    /// runs from here. Particles already alive go on. With <paramref name="withChildren"/> every
    /// particle system below this object that is active plays too. O(burst + descendants).
    /// </summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) Visit(Transform, Op.Play);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren) Visit(Transform, clear ? Op.StopAndClear : Op.Stop);
    }

    /// <summary>Removes every live particle at once; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) Visit(Transform, Op.Clear);
    }

    /// <summary>Emits <paramref name="particleCount"/> particles now, playing or not (up to the
    /// capacity). Does nothing while the system is not active and enabled.</summary>
    public void Emit(int particleCount)
    {
        if (!IsActiveAndEnabled) return;
        FitCapacity();
        var rng = SceneObject.World!.Random;
        int first = count;
        for (int i = 0; i < particleCount && count < particles.Length; i++) EmitOne(rng);
        RefreshLooks(first);
    }

    /// <summary>True while the system is emitting or has live particles; with
    /// <paramref name="withChildren"/> also while any particle system below it does. O(descendants).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (playing || count > 0) return true;
        return withChildren && Visit(Transform, Op.IsAlive);
    }

    protected internal override void OnEnable()
    {
        var world = SceneObject.World!;
        FitCapacity();
        simulation = ParticleSimulation.Install(world);
        simulation.Add(this);
        if (playOnEnable) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        simulation?.Remove(this);
        simulation = null;
        count = 0;
        playing = false;
    }

    // A changed maxParticles takes effect once no particle is alive (no allocation otherwise).
    void FitCapacity()
    {
        int capacity = Math.Max(1, maxParticles);
        if (particles.Length != capacity && count == 0) particles = new Particle[capacity];
    }

    void PlaySelf()
    {
        if (!IsActiveAndEnabled) return;
        FitCapacity();
        playing = true;
        cycleTime = 0f;
        emitCarry = 0f;
        EmitBurst();
    }

    void StopSelf(bool clear)
    {
        playing = false;
        if (clear) count = 0;
    }

    enum Op { Play, Stop, StopAndClear, Clear, IsAlive }

    // Walks every descendant (not the object itself); for IsAlive, stops at the first live one.
    static bool Visit(Transform node, Op op)
    {
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var system = child.SceneObject.GetComponent<ParticleSystem>();
            if (system is not null)
            {
                switch (op)
                {
                    case Op.Play: system.PlaySelf(); break;
                    case Op.Stop: system.StopSelf(false); break;
                    case Op.StopAndClear: system.StopSelf(true); break;
                    case Op.Clear: system.count = 0; break;
                    case Op.IsAlive: if (system.playing || system.count > 0) return true; break;
                }
            }
            if (Visit(child, op)) return true;
        }
        return false;
    }

    /// <summary>One frame: age, move and retire particles, run emission, refresh the looks. O(particles).</summary>
    internal void Step(float dt)
    {
        if (dt > 0f)
        {
            var gravityStep = Gravity * (gravityModifier * dt);
            if (simulationSpace == SimulationSpace.Local)
            {
                // Gravity pulls down in the world, whatever way the system is turned.
                var t = Transform;
                gravityStep = Vector3.Transform(gravityStep, Quaternion.Inverse(t.Rotation)) / SafeScale(t.LossyScale);
            }
            float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
            int i = 0;
            while (i < count)
            {
                ref var p = ref particles[i];
                p.age += dt;
                if (p.age >= p.lifetime)
                {
                    particles[i] = particles[--count];
                    continue;
                }
                p.velocity = (p.velocity + gravityStep) * keep;
                p.simPosition += p.velocity * dt;
                i++;
            }
            if (playing) AdvanceEmission(dt);
        }
        RefreshLooks(0);
    }

    void AdvanceEmission(float dt)
    {
        // A looping cycle of (almost) no length would otherwise spin forever.
        float cycle = looping ? MathF.Max(duration, 0.05f) : MathF.Max(duration, 0f);
        var rng = SceneObject.World!.Random;
        float remaining = dt;
        while (playing && remaining > 0f)
        {
            float slice = MathF.Min(remaining, cycle - cycleTime);
            if (slice < 0f) slice = 0f;
            remaining -= slice;
            cycleTime += slice;
            emitCarry += rateOverTime * slice;
            while (emitCarry >= 1f)
            {
                emitCarry -= 1f;
                EmitOne(rng);
            }
            if (cycleTime >= cycle)
            {
                if (!looping) { playing = false; break; }
                cycleTime = 0f;
                EmitBurst();
            }
        }
    }

    void EmitBurst()
    {
        if (burstCount <= 0) return;
        var rng = SceneObject.World!.Random;
        int first = count;
        for (int i = 0; i < burstCount && count < particles.Length; i++) EmitOne(rng);
        RefreshLooks(first);
    }

    void EmitOne(RandomSource rng)
    {
        if (count >= particles.Length) return;
        Vector3 offset, direction;
        switch (shape)
        {
            case EmissionShape.Cone:
            {
                var disc = rng.InsideUnitCircle();
                float spread = MathF.Tan(Math.Clamp(shapeAngle, 0f, 89f) * (MathF.PI / 180f));
                direction = Vector3.Normalize(new Vector3(disc.X * spread, 1f, disc.Y * spread));
                offset = new Vector3(disc.X * shapeRadius, 0f, disc.Y * shapeRadius);
                break;
            }
            default:
            {
                var p = rng.InsideUnitSphere();
                if (shape == EmissionShape.Hemisphere) p.Y = MathF.Abs(p.Y);
                float length = p.Length();
                direction = length > 1e-4f ? p / length : Vector3.UnitY;
                offset = p * shapeRadius;
                break;
            }
        }
        float lifetime = MathF.Max(rng.Range(startLifetimeMin, startLifetimeMax), 1e-3f);
        float speed = rng.Range(startSpeedMin, startSpeedMax);
        float size = rng.Range(startSizeMin, startSizeMax);
        var color = randomBetweenColors ? Color.Lerp(startColor, startColorAlt, rng.Value) : startColor;

        ref var particle = ref particles[count++];
        particle.age = 0f;
        particle.lifetime = lifetime;
        particle.startSize = size;
        particle.startColor = color;
        if (simulationSpace == SimulationSpace.Local)
        {
            particle.simPosition = offset;
            particle.velocity = direction * speed;
        }
        else
        {
            var t = Transform;
            particle.simPosition = t.TransformPoint(offset);
            particle.velocity = Vector3.Transform(direction, t.Rotation) * speed;
        }
    }

    void RefreshLooks(int from)
    {
        var sizeCurve = sizeOverLifetime is { keys.Length: > 0 } c ? c : null;
        bool tint = colorOverLifetime;
        bool local = simulationSpace == SimulationSpace.Local;
        Vector3 origin = default, scale = default;
        var rotation = Quaternion.Identity;
        if (local)
        {
            var t = Transform;
            origin = t.Position;
            rotation = t.Rotation;
            scale = t.LossyScale;
        }
        for (int i = from; i < count; i++)
        {
            ref var p = ref particles[i];
            float life = p.age / p.lifetime;
            p.Size = sizeCurve is null ? p.startSize : p.startSize * sizeCurve.Evaluate(life);
            p.Color = tint ? p.startColor * Color.Lerp(lifetimeStartColor, lifetimeEndColor, life) : p.startColor;
            p.Position = local ? origin + Vector3.Transform(scale * p.simPosition, rotation) : p.simPosition;
        }
    }

    static Vector3 SafeScale(Vector3 s) => new(
        MathF.Abs(s.X) < 1e-6f ? 1e-6f : s.X,
        MathF.Abs(s.Y) < 1e-6f ? 1e-6f : s.Y,
        MathF.Abs(s.Z) < 1e-6f ? 1e-6f : s.Z);
}

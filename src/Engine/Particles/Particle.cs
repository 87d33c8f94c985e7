using System.Numerics;

namespace BerryBrute.Engine.Particles;

/// <summary>
/// One live particle of a <see cref="ParticleSystem"/>. The renderer reads <see cref="Position"/>
/// (world units), <see cref="Size"/> (world units across) and <see cref="Color"/>, all updated
/// once per frame by the simulation.
/// </summary>
public struct Particle
{
    // Position and velocity in the system's simulation space (world, or the system's local frame).
    internal Vector3 simPosition;
    internal Vector3 velocity;
    internal float age;
    internal float lifetime;
    internal float startSize;
    internal Color startColor;

    /// <summary>World position, units.</summary>
    public Vector3 Position { readonly get; internal set; }

    /// <summary>Width of the particle, world units.</summary>
    public float Size { readonly get; internal set; }

    /// <summary>Current colour, with alpha.</summary>
    public Color Color { readonly get; internal set; }

    /// <summary>Seconds since the particle was emitted.</summary>
    public readonly float Age => age;

    /// <summary>Seconds the particle lives in all.</summary>
    public readonly float Lifetime => lifetime;

    /// <summary>Velocity in simulation space, units per second.</summary>
    public readonly Vector3 Velocity => velocity;
}

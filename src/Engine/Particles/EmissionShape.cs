namespace BerryBrute.Engine.Particles;

/// <summary>Where a particle system emits and in which directions. Hemisphere and cone open along
/// the system's up axis (+Y).</summary>
public enum EmissionShape
{
    /// <summary>Inside a sphere of the shape radius, moving outward from its centre.</summary>
    Sphere,

    /// <summary>The upper half of that sphere.</summary>
    Hemisphere,

    /// <summary>From a disc of the shape radius, within the shape angle of the up axis.</summary>
    Cone,
}

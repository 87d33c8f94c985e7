namespace BerryBrute.Game.Util;

/// <summary>The pooled particle effects that <see cref="ParticlesManager"/> plays.</summary>
public enum ParticleType
{
    None = 0,
    Hit = 1,
    Growth = 2,
    Building_Hit = 3,
    Berry = 4,
    Building_Collapse = 5,
}

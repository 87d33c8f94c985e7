namespace BerryBrute.Engine.Particles;

/// <summary>How each particle of a system is drawn.</summary>
public enum ParticleLook
{
    /// <summary>A flat square of its colour: chips, sparks, confetti.</summary>
    Square,

    /// <summary>A round blot, full in the middle and fading out to its edge: dust, smoke, glows.</summary>
    Soft,
}

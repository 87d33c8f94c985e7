namespace BerryBrute.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force (mass × units/s²) acting for the whole next physics step.</summary>
    Force = 0,

    /// <summary>An acceleration (units/s²) for the whole next physics step, whatever the mass.</summary>
    Acceleration = 1,

    /// <summary>An instant change of momentum (mass × units/s).</summary>
    Impulse = 2,

    /// <summary>An instant change of velocity (units/s), whatever the mass.</summary>
    VelocityChange = 3,
}

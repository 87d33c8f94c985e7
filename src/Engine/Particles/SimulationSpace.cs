namespace BerryBrute.Engine.Particles;

/// <summary>The frame particles move in once emitted.</summary>
public enum SimulationSpace
{
    /// <summary>Particles stay where they were emitted when the system moves.</summary>
    World,

    /// <summary>Particles move along with the system's transform.</summary>
    Local,
}

namespace BerryBrute.Engine.Animation;

/// <summary>The part of a transform that a <see cref="PartCurve"/> drives; all are local to the
/// part's parent.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    LocalRotation,
    LocalScale,
}

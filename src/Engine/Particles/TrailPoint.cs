using System.Numerics;

namespace BerryBrute.Engine.Particles;

/// <summary>A recorded point of a <see cref="TrailRenderer"/>: world position (units) and the game
/// time it was recorded at (seconds, <see cref="FrameClock.TimeAsDouble"/>).</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time);

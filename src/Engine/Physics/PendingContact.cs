using System.Numerics;

namespace BerryBrute.Engine.Physics;

/// <summary>A contact or trigger overlap that began during a step, delivered after it.
/// <see cref="Normal"/> points from <see cref="A"/> toward <see cref="B"/>.</summary>
internal readonly record struct PendingContact(
    ColliderEntry A, uint IdA, ColliderEntry B, uint IdB, bool Trigger,
    Vector3 Point, Vector3 Normal, Vector3 VelocityA, Vector3 VelocityB);

namespace BerryBrute.Game.People;

using System.Numerics;
using BerryBrute.Engine;

/// <summary>
/// Keeps this object standing upright under a parent that tilts: after all per-frame work its
/// world rotation is the parent's heading alone. The roof shooter's gun turns the shooter to look
/// down at the creature in the street; its body, below this object, stays on its feet and only
/// turns to face it. O(1) a frame, no allocation.
/// </summary>
public sealed class KeepUpright : Behaviour
{
    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        if (parent is null) return;
        var forward = parent.Forward;
        var heading = new Vector3(forward.X, 0f, forward.Z);
        // Looking straight down or up: keep the last heading.
        if (heading.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Rotation3.LookRotation(heading, Vector3.UnitY);
    }
}

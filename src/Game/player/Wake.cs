namespace BerryBrute.Game.Player;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Game.Town;

/// <summary>
/// The rings of water round the creature's legs while it wades (<see cref="Water"/>): shown
/// only in water, gently swelling and shrinking, at the water's surface. O(waters) a frame, no
/// allocation.
/// </summary>
public sealed class Wake : Behaviour
{
    /// <summary>The rings, a child of the creature; hidden on dry ground.</summary>
    public Transform? ripples;

    /// <summary>Swells per second.</summary>
    public float pulseRate = 1.6f;

    protected override void Update()
    {
        var rings = ripples;
        if (rings is null || rings.SceneObject.IsDestroyed) return;
        bool wading = Water.At(World!, Transform.Position) is not null;
        if (rings.SceneObject.ActiveSelf != wading) rings.SceneObject.SetActive(wading);
        if (!wading) return;
        float swell = 1f + 0.08f * MathF.Sin(Time.Now * pulseRate * 2f * MathF.PI);
        rings.LocalScale = new Vector3(swell, 1f, swell);
    }
}

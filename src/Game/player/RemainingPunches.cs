namespace BerryBrute.Game.Player;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.UI;

/// <summary>A floating counter label (punches left, a person's health) that follows an object.</summary>
public sealed class RemainingPunches : Behaviour
{
    /// <summary>Shows the count.</summary>
    public WorldText textComponent = null!;

    /// <summary>The object the label follows.</summary>
    public Transform target = null!;

    /// <summary>Offset from the followed object's position, world units. For the creature's
    /// label <see cref="PlayerGrowth"/> rewrites it every frame so the label stays above the head.</summary>
    public Vector3 positionOffset;

    protected override void Update()
    {
        var followed = target;
        // A label whose object is gone stays where it was last.
        if (followed is null || followed.SceneObject.IsDestroyed) return;
        Transform.Position = followed.Position + positionOffset;
    }
}

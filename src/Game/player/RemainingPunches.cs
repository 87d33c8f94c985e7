namespace BerryBrute.Game.Player;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.UI;

/// <summary>A floating counter label that follows an object.</summary>
public sealed class RemainingPunches : Behaviour
{
    /// <summary>Shows the count.</summary>
    public WorldText textComponent = null!;

    /// <summary>Offset from the followed object's position, world units. For the creature's
    /// label <see cref="PlayerGrowth"/> rewrites it every frame so the label stays above the head.</summary>
    public Vector3 positionOffset;
}

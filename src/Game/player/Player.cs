namespace BerryBrute.Game.Player;

using BerryBrute.Engine.Physics;
using BerryBrute.Game.Core;

/// <summary>The creature's root: links its parts so that every other component reaches them
/// through <see cref="Singleton{T}.instance"/>.</summary>
public sealed class Player : Singleton<Player>
{
    public RigidBody rigidbody = null!;
    public PlayerGrowth growth = null!;
}

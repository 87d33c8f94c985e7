namespace BerryBrute.Game.People;

using BerryBrute.Engine;

/// <summary>The gun of a person standing on a building's roof; the building throws
/// <see cref="agent"/> as a ragdoll when it falls.</summary>
public sealed class PeopleRoofAttack : Behaviour
{
    /// <summary>The roof person.</summary>
    public PeopleAgent agent = null!;
}

namespace BerryBrute.Game.People;

using BerryBrute.Game.Core;

/// <summary>A person of the town: an <see cref="Agent"/> that walks, shoots and dies as a ragdoll.</summary>
public class PeopleAgent : Agent
{
}

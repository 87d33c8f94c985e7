namespace BerryBrute.Game.Player;

using BerryBrute.Game.Core;

/// <summary>The creature's agent: its walking speed (<see cref="Agent.moveSpeed"/>) follows its
/// size, written by <see cref="PlayerGrowth"/> every frame.</summary>
public sealed class PlayerAgent : Agent
{
}

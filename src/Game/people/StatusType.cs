namespace BerryBrute.Game.People;

/// <summary>What a person in the street is doing about the creature.</summary>
public enum StatusType
{
    Attack = 0,
    RunAway = 1,
}

namespace BerryBrute.Game.Town;

/// <summary>Which of the three pieces of a bridge a <see cref="Bridge"/> is.</summary>
public enum BridgePosition
{
    Left = 0,
    Middle = 1,
    Right = 2,
}

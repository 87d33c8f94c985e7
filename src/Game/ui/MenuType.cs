namespace BerryBrute.Game.UI;

/// <summary>The panels of a level's screen UI; exactly one type is current at a time.</summary>
public enum MenuType
{
    None = 0,
    Game = 1,
    GameOver = 2,
    GameWin = 3,
}

namespace BerryBrute.Game.Content;

/// <summary>The game's sound effects, all made in code when the game starts.</summary>
public enum GameSound
{
    Punch,
    Crumble,
    Berry,
    Gunshot,
    Hit,
    Transformation,
    Win,
}

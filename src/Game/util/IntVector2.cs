namespace BerryBrute.Game.Util;

/// <summary>A 2D vector of two 32-bit integers (grid cells, columns).</summary>
[Serializable]
public record struct IntVector2(int x, int y)
{
    public static readonly IntVector2 zero = new(0, 0);

    public static IntVector2 operator +(IntVector2 a, IntVector2 b) => new(a.x + b.x, a.y + b.y);
    public static IntVector2 operator -(IntVector2 a, IntVector2 b) => new(a.x - b.x, a.y - b.y);
    public static IntVector2 operator -(IntVector2 a) => new(-a.x, -a.y);
}

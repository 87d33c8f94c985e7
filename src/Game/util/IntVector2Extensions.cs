namespace BerryBrute.Game.Util;

using System.Numerics;

/// <summary>Clamps, wraps, quarter turns and divisions of 2D integer vectors.</summary>
public static class IntVector2Extensions
{
    public static IntVector2 ReturnClamp(this IntVector2 vector, IntVector2 min, IntVector2 max) =>
        new(Math.Clamp(vector.x, min.x, max.x), Math.Clamp(vector.y, min.y, max.y));

    /// <summary>Per-component integer wrap; no component of <paramref name="length"/> may be 0.</summary>
    public static IntVector2 Repeat(this IntVector2 t, IntVector2 length) =>
        new(Math.Repeat(t.x, length.x), Math.Repeat(t.y, length.y));

    /// <summary>Turns the vector by quarter turns about the origin: one turn maps (x, y) to (y, −x).
    /// <paramref name="rotation"/> is wrapped into 0..3, so −1 means three quarter turns.</summary>
    public static IntVector2 IntRotate(this IntVector2 vector, int rotation) => QuarterTurns(vector, Math.Repeat(rotation, 4));

    /// <summary>Quarter turns about an integer pivot.</summary>
    public static IntVector2 IntRotate(this IntVector2 vector, int rotation, IntVector2 pivot)
    {
        int turns = Math.Repeat(rotation, 4);
        if (turns == 0) return vector;
        return pivot + QuarterTurns(vector - pivot, turns);
    }

    /// <summary>Quarter turns about a float pivot; each result component is rounded to the
    /// nearest integer, halves to even.</summary>
    public static IntVector2 IntRotate(this IntVector2 vector, int rotation, Vector2 pivot)
    {
        int turns = Math.Repeat(rotation, 4);
        if (turns == 0) return vector;
        var d = new Vector2(vector.x, vector.y) - pivot;
        var turned = turns switch
        {
            1 => new Vector2(d.Y, -d.X),
            2 => new Vector2(-d.X, -d.Y),
            _ => new Vector2(-d.Y, d.X),
        };
        var result = pivot + turned;
        return new IntVector2(
            (int)MathF.Round(result.X, MidpointRounding.ToEven),
            (int)MathF.Round(result.Y, MidpointRounding.ToEven));
    }

    /// <summary>Integer division per component, truncated toward zero; no component of
    /// <paramref name="b"/> may be 0.</summary>
    public static IntVector2 InverseScale(this IntVector2 a, IntVector2 b) => new(a.x / b.x, a.y / b.y);

    public static Vector2 FloatDivide(this IntVector2 vector, float divider) => new(vector.x / divider, vector.y / divider);

    public static IntVector2 SwapXY(this IntVector2 vector) => new(vector.y, vector.x);

    static IntVector2 QuarterTurns(IntVector2 d, int turns) => turns switch
    {
        0 => d,
        1 => new IntVector2(d.y, -d.x),
        2 => new IntVector2(-d.x, -d.y),
        _ => new IntVector2(-d.y, d.x),
    };
}

using System.Numerics;

namespace BerryBrute.Engine.UI;

/// <summary>An axis-aligned rectangle: <see cref="Min"/> is the lower-left corner (y up),
/// <see cref="Size"/> its width and height. Used for UI rectangles in pixels.</summary>
public readonly record struct Rect(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size * 0.5f;
    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>True when <paramref name="point"/> lies inside or on the edge.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.X <= Min.X + Size.X && point.Y <= Min.Y + Size.Y;
}

using System.Numerics;

namespace BerryBrute.Engine.UI;

/// <summary>A sprite shown at this object's position in the world, facing the screen;
/// <see cref="size"/> is in world units.</summary>
public sealed class WorldSprite : Component
{
    public Sprite? sprite;
    public Color color = Color.White;
    public Vector2 size = Vector2.One;
}

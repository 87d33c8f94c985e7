namespace BerryBrute.Engine.UI;

/// <summary>How a sprite is drawn: a procedural shape in the image's colour, or a PNG file. A
/// <see cref="Star"/> is five-pointed, one point up (see <see cref="StarOutline"/>).</summary>
public enum SpriteShape { Rect, RoundedRect, Circle, Ring, Triangle, Texture, Star }

/// <summary>A 2D picture for images and world sprites, shared by everything that shows it.</summary>
public sealed class Sprite(string name, SpriteShape shape, string? texturePath = null) : ISharedAsset
{
    public string Name { get; } = name;
    public SpriteShape Shape { get; } = shape;

    /// <summary>PNG file for <see cref="SpriteShape.Texture"/>, relative to the program folder.</summary>
    public string? TexturePath { get; } = texturePath;

    public override string ToString() => Name;
}

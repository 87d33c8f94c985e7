namespace BerryBrute.Engine.Tests.Levels.Fixtures;

/// <summary>A shared asset a level names by text.</summary>
public sealed class Material(string name) : ISharedAsset
{
    public string Name { get; } = name;
}

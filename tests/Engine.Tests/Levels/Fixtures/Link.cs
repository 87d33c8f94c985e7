/*
 * Holds references to objects, a transform and components, and notes in OnValidate what growth
 * held by then, so a test can tell whether wiring came before validation.
 */
namespace BerryBrute.Engine.Tests.Levels.Fixtures;

/// <summary>References of every kind.</summary>
public sealed class Link : Component
{
    public SceneObject? target;
    public Transform? anchor;
    public Growth? growth;
    public SceneObject? prefab;
    public Growth? prefabGrowth;
    public string? seenInValidate;

    // References are wired before any OnValidate runs.
    protected internal override void OnValidate()
    {
        seenInValidate = growth is null ? "none" : growth.initialFeed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Growth.Validated.Add($"{SceneObject.Name}:link");
    }
}

/*
 * Checks how text commands and a key press reach methods marked with ToolOperation. Garden builds
 * a small world whose Sprinkler records the operations that ran, so a test can compare both the
 * outcome of ToolOperations.Run and what was really called. Commands address either a component by
 * object path or a stored asset by name, and refusals and failures surface as
 * ToolOperationException. The key test instead drives a SimulationHost step by step, where a
 * failure goes to the world's error log.
 */
using BerryBrute.Engine.Assets;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Tools;

namespace BerryBrute.Engine.Tests.Tools;

/// <summary>A component with two tool operations, a public method that is not one, and a
/// marked method that takes an argument (which no command can run).</summary>
public sealed class Sprinkler : Behaviour
{
    /// <summary>
    /// Entries are added in the order of the calls, so comparing the list checks order as well as
    /// which methods ran.
    /// </summary>
    public readonly List<string> calls = new();

    [ToolOperation]
    public void Water() => calls.Add("Water");

    /// <summary>
    /// Private on purpose of the Dry case: the mark makes a method runnable, not its visibility.
    /// </summary>
    [ToolOperation]
    void Dry() => calls.Add("Dry");

    public void Flood() => calls.Add("Flood");

    [ToolOperation]
    public void Spray(int litres) => calls.Add("Spray " + litres);

    /// <summary>
    /// Throws without recording itself, so a run of Break shows up only through the error it
    /// causes.
    /// </summary>
    [ToolOperation]
    public void Break() => throw new InvalidOperationException("the pipe burst");
}

public sealed class Plain : Component
{
}

public sealed class ToolOperationsTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("bb-tools-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Sprinkler sits on a child object, which makes the command path two names long. Plain comes
    /// before it, both on Lawn and on Corner, so a search for operations has to pass over
    /// components that have none.
    /// </summary>
    static (World World, Sprinkler Sprinkler) Garden()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        world.CreateObject("Lawn").AddComponent<Plain>();
        var bed = world.CreateObject("Flower Bed");
        var corner = world.CreateObject("Corner");
        corner.Transform.SetParent(bed.Transform, false);
        corner.AddComponent<Plain>();
        var sprinkler = corner.AddComponent<Sprinkler>();
        return (world, sprinkler);
    }

    [Theory]
    [InlineData("Flower Bed/Corner/Sprinkler.Water", "Water")]
    [InlineData("Flower Bed/Corner/Sprinkler.Dry", "Dry")]
    public void RunsAMarkedOperationOfAComponent(string command, string call)
    {
        var (world, sprinkler) = Garden();
        Assert.Equal(command, ToolOperations.Run(world, command));
        Assert.Equal([call], sprinkler.calls);
    }

    /// <summary>
    /// The rows fail at different stages: the method, the component type, the object path, the form
    /// of the command, and the asset name. "Corner/Sprinkler.Water" is refused because a path
    /// starts at a root object and Corner lies under Flower Bed. Spray is marked but takes an
    /// argument, so it is refused and is also absent from the list in the Flood message.
    /// </summary>
    [Theory]
    [InlineData("Flower Bed/Corner/Sprinkler.Flood", "Sprinkler has no tool operation 'Flood' (its tool operations: Water, Dry, Break)")]
    [InlineData("Flower Bed/Corner/Sprinkler.Spray", "Sprinkler has no tool operation 'Spray'")]
    [InlineData("Flower Bed/Corner/Sprinkler.ToString", "Sprinkler has no tool operation 'ToString'")]
    [InlineData("Flower Bed/Corner/Sprinkler.StopAllRoutines", "Sprinkler has no tool operation 'StopAllRoutines'")]
    [InlineData("Flower Bed/Corner/Plain.Water", "Plain has no tool operation 'Water' (it has none)")]
    [InlineData("Flower Bed/Corner/Hose.Water", "'Flower Bed/Corner' has no component Hose")]
    [InlineData("Flower Bed/Shed/Sprinkler.Water", "no object is at 'Flower Bed/Shed'")]
    [InlineData("Corner/Sprinkler.Water", "no object is at 'Corner'")]
    [InlineData("Sprinkler.Water", "expected \"Object/ComponentType.Method\"")]
    [InlineData("Flower Bed/Corner/Sprinkler", "expected \"Object/ComponentType.Method\"")]
    [InlineData("Flower Bed/Corner/Sprinkler.", "expected \"Object/ComponentType.Method\"")]
    [InlineData("asset:Warm Tints.Water", "no data asset is named 'Warm Tints'")]
    public void RefusesWhatIsNotAToolOperationAndRunsNothing(string command, string message)
    {
        var (world, sprinkler) = Garden();
        var e = Assert.Throws<ToolOperationException>(() => ToolOperations.Run(world, command));
        Assert.Contains(message, e.Message);
        Assert.StartsWith($"tool '{command}'", e.Message);
        // Shows that the command was refused before anything on the component was called.
        Assert.Empty(sprinkler.calls);
    }

    [Fact]
    public void AFailingOperationSaysWhy()
    {
        var (world, _) = Garden();
        var e = Assert.Throws<ToolOperationException>(() => ToolOperations.Run(world, "Flower Bed/Corner/Sprinkler.Break"));
        Assert.Equal("tool 'Flower Bed/Corner/Sprinkler.Break' failed: InvalidOperationException: the pipe burst", e.Message);
    }

    [Fact]
    public void RunsAnOperationOfAStoredAsset()
    {
        File.WriteAllText(Path.Combine(folder, "tints.json"), """{ "name": "Warm Tints", "type": "MarkedTints" }""");
        var registry = new TemplateRegistry();
        // The JSON refers to its type by the name "MarkedTints", so the types of this assembly are
        // registered before the library loads the asset.
        registry.RegisterDataAssetTypes(typeof(MarkedTints).Assembly);
        var library = new AssetLibrary(folder, registry);
        var (world, _) = Garden();
        ToolOperations.Run(world, "asset:Warm Tints.Brighten", library);
        // The count is read through a later Load, so the operation's change must be visible on the
        // asset the library hands out.
        Assert.Equal(1, library.Load<MarkedTints>("Warm Tints").brightened);
        var e = Assert.Throws<ToolOperationException>(() => ToolOperations.Run(world, "asset:Warm Tints.OnValidate", library));
        Assert.Contains("MarkedTints has no tool operation 'OnValidate'", e.Message);
    }

    [Fact]
    public void TheKeyRunsTheOperationsOfTheFirstToolComponentOnlyWhenPressed()
    {
        var (world, sprinkler) = Garden();
        var key = ToolKey.Install(world);
        // Installing again must return the existing key.
        Assert.Same(key, ToolKey.Install(world));
        var host = new SimulationHost(world);
        host.Step(3);
        Assert.Empty(sprinkler.calls);

        world.Input.PushKeyDown(ToolKey.Key);
        host.Step();
        // Every marked, parameterless operation in declaration order; the failing one is logged.
        Assert.Equal(["Water", "Dry"], sprinkler.calls);
        // The exception from Break must not escape host.Step; it ends up in the world's error
        // lines.
        Assert.Contains(world.Errors.Lines, l => l.Contains("the pipe burst", StringComparison.Ordinal));
        // No key release was pushed, so the key is still down; holding it must not run the
        // operations again.
        host.Step(3);
        Assert.Equal(2, sprinkler.calls.Count);
    }
}

public sealed class MarkedTints : DataAsset
{
    public int brightened;

    [ToolOperation]
    void Brighten() => brightened++;
}

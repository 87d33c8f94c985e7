/*
 * Checks the tool that builds a tower from three floor templates on the spot where its own object
 * stands. criarPredio draws a floor count, makes a container by copying the plot, and stacks
 * ground floor, upper floors and roof in it. The container is kept in the tool's building field,
 * from which the tests read names, positions and children. Setup makes a fresh world for each
 * test; the clock has to advance between two builds that should get different names.
 */
namespace BerryBrute.Game.Tests.Town;

using System.Globalization;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Tools;
using BerryBrute.Game.Town;

public sealed class CriarPredioTests
{
    /// <summary>
    /// A position that is nonzero on every axis shows whether pieces are placed relative to the
    /// plot or to the world's origin.
    /// </summary>
    static readonly Vector3 ToolAt = new(3f, 2f, -5f);

    // The tool on a turned plot with a marker under it; three detached floor templates.
    static (World World, SimulationHost Host, CriarPredio Tool) Setup()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var obj = world.CreateObject("Plot");
        obj.Transform.Position = ToolAt;
        // The plot is turned so that the tests can tell an upright, unturned building from one
        // that inherited the plot's rotation.
        obj.Transform.LocalRotation = Rotation3.Euler(0f, 30f, 0f);
        var marker = world.CreateObject("Marker");
        marker.Transform.SetParent(obj.Transform, false);
        var tool = obj.AddComponent<CriarPredio>();
        // The templates are created without the world, so their names appear under the building
        // only through the copies the tool makes.
        tool.terrio = new SceneObject("Ground Floor");
        tool.andar = new SceneObject("Upper Floor");
        tool.cobertura = new SceneObject("Roof");
        return (world, new SimulationHost(world), tool);
    }

    /// <summary>
    /// The maximum is exclusive, so 3 and 4 always give 3, and an empty range such as 5 to 5 gives
    /// the minimum. These ranges leave one possible result, which makes the random draw
    /// predictable.
    /// </summary>
    [Theory]
    // min, max (exclusive), floors drawn
    [InlineData(3, 4, 3)]
    [InlineData(1, 2, 1)]
    [InlineData(5, 5, 5)]
    public void StacksTheFloorsOneFloorHeightApartWithTheRoofOnTop(int min, int max, int floors)
    {
        var (_, _, tool) = Setup();
        tool.andarQuantMin = min;
        tool.andarQuantMax = max;
        tool.criarPredio();

        Assert.Equal(floors, tool.andarQuant);
        var building = tool.building!;
        var pieces = new List<Transform>();
        // The marker came along with the copy of the plot and is not a floor, so it is left out of
        // the count and the height check.
        foreach (var child in building.Transform.Children) if (child.Name != "Marker") pieces.Add(child);
        // One piece per floor and one roof. A single floor means just the ground floor and the
        // roof, with no upper floor between.
        Assert.Equal(floors + 1, pieces.Count);
        Assert.Equal("Ground Floor", pieces[0].Name);
        Assert.Equal("Roof", pieces[^1].Name);
        for (int i = 0; i < pieces.Count; i++)
        {
            if (i > 0 && i < pieces.Count - 1) Assert.Equal("Upper Floor", pieces[i].Name);
            var p = pieces[i].Position;
            Assert.Equal(ToolAt.X, p.X, 4);
            // Piece i stands 4 units above the one before it, starting at the plot's own height of
            // 2.
            Assert.Equal(ToolAt.Y + 4f * i, p.Y, 4);
            Assert.Equal(ToolAt.Z, p.Z, 4);
            Assert.Equal(Quaternion.Identity, pieces[i].Rotation);
        }
    }

    [Fact]
    public void ThreeFloorsStandAtHHPlus4HPlus8UnderARoofAtHPlus12()
    {
        var (_, _, tool) = Setup();
        tool.andarQuantMin = 3;
        tool.andarQuantMax = 4;
        tool.criarPredio();
        var heights = new List<float>();
        foreach (var child in tool.building!.Transform.Children) if (child.Name != "Marker") heights.Add(child.Position.Y);
        // Starting at 2, the floors stand at 2, 6 and 10, and the roof at 2 + 3 * 4 = 14.
        Assert.Equal([2f, 6f, 10f, 14f], heights);
    }

    [Fact]
    public void TheContainerIsACopyOfThePlotNamedForTheTimeWithoutTheTool()
    {
        var (world, host, tool) = Setup();
        // Moves the clock off zero, so the time in the name is a real reading and not just a
        // default.
        host.StepSeconds(1.5f);
        ToolOperations.Run(world, "Plot/CriarPredio.criarPredio");
        var building = tool.building!;
        Assert.StartsWith("building_", building.Name);
        // The comparison is exact, so the name must hold enough digits to give back the same
        // float, and a decimal point whatever the machine's culture.
        Assert.Equal(world.Clock.Time, float.Parse(building.Name["building_".Length..], CultureInfo.InvariantCulture));
        Assert.Equal(ToolAt, building.Transform.Position);
        Assert.Equal(Quaternion.Identity, building.Transform.Rotation);
        Assert.NotNull(building.Transform.Find("Marker"));
        Assert.Null(building.Transform.Parent);

        // The copied tool is switched off at once and gone after the frame: the plot stays the
        // one tool, and a second build makes a second container.
        Assert.DoesNotContain(building.Components, c => c is CriarPredio { IsActiveAndEnabled: true });
        host.Step();
        Assert.DoesNotContain(building.Components, c => c is CriarPredio);
        Assert.Same(tool, ToolOperations.FirstToolComponent(world));
        // The name comes from the clock, so time must pass before the second build for the names
        // to differ.
        host.Step(12);
        tool.criarPredio();
        Assert.NotSame(building, tool.building);
        Assert.NotEqual(building.Name, tool.building!.Name);
        Assert.False(building.IsDestroyed);
    }

    /// <summary>
    /// Running the method by name must throw, and the message must list the operations the tool
    /// does offer, so a caller can see the right name.
    /// </summary>
    [Fact]
    public void CriarAndarIsNotAToolOperation()
    {
        var (world, _, _) = Setup();
        var e = Assert.Throws<ToolOperationException>(() => ToolOperations.Run(world, "Plot/CriarPredio.criarAndar"));
        Assert.Contains("has no tool operation 'criarAndar' (its tool operations: criarPredio)", e.Message);
    }
}

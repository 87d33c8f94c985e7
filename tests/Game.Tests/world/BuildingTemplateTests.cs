/*
 * Instantiates the registered building templates in a test town and checks that each is complete
 * and can be broken up. A building goes through three stages here: it is instantiated, the host
 * steps once, and TownLevel.Target then splits it into columns that can be counted. The bridge is
 * one template that yields three buildings under one manager. The registry is static and shared by
 * the tests, while each test makes its own town.
 */
namespace BerryBrute.Game.Tests.Town;

using System.Numerics;
using BerryBrute.Engine.Fracture;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.Content;
using BerryBrute.Game.Core;
using BerryBrute.Game.Town;

public class BuildingTemplateTests
{
    static readonly TemplateRegistry registry = GameContent.CreateRegistry();

    public static TheoryData<string> Buildings => new(["Cottage", "House", "Shop", "Townhouse", "Apartments", "Tower", "Brick House", "Brick Warehouse"]);

    [Theory]
    [MemberData(nameof(Buildings))]
    public void EveryBuildingStandsWholeAndFallsInEnoughColumns(string name)
    {
        var town = new TownLevel();
        // Placed away from the origin on purpose, so that positions in the building's own space
        // and in the world cannot be mistaken for each other.
        var building = town.world.Instantiate(registry.Get(name), new Vector3(20f, 0f, 20f), Quaternion.Identity, null).GetComponent<Building>()!;
        var fracture = building.fractureObject!;
        var box = building.GetComponent<BoxCollider>()!;
        Assert.Equal(GameLayers.Building, building.SceneObject.Layer);
        Assert.Equal(fracture.layout!.Bounds.Size, box.size);
        Assert.All(building.GetComponent<MeshRenderer>()!.sharedMaterials, m => Assert.NotNull(m));
        town.host.Step();
        town.PlayerAt = new Vector3(20f, 0f, 15f);

        Assert.True(TownLevel.Target(building));

        // Enough columns for at least four punches that knock one loose each before it falls.
        Assert.True(building.columns.Count >= building.columns.requestColumns + 4, $"{building.columns.Count} columns");
        // Column keys are world positions on the ground plane. A key in the building's own space
        // would lie near (0, 0), about 28 units from (20, 20), and fail the 6 unit limit.
        Assert.All(building.columns.ColumnsPoints(), k => Assert.InRange(Vector2.Distance(k, new Vector2(20f, 20f)), 0f, 6f));
        // Each fragment of the layout must have become one body, with none dropped or doubled.
        Assert.Equal(fracture.layout.Count, building.elements!.Count);
    }

    [Fact]
    public void TheBridgeIsThreePiecesOfOneManagerAndEachCountsAsABuilding()
    {
        var town = new TownLevel();
        var bridge = town.world.Instantiate(registry.Get("Bridge"), new Vector3(0f, 0f, 10f), Quaternion.Identity, null);
        town.host.Step();

        var manager = bridge.GetComponent<BridgeManager>()!;
        // The keys are sorted before comparing because a dictionary promises no order.
        Assert.Equal([BridgePosition.Left, BridgePosition.Middle, BridgePosition.Right], manager.bridgeByPosition.Keys.Order());
        Assert.All(manager.bridgeByPosition, p =>
        {
            Assert.Same(manager, p.Value.bridgeManager);
            Assert.Equal(p.Key, p.Value.bridgePosition);
        });
        // The three pieces register with the town separately, so the bridge adds three to the
        // number of buildings to bring down.
        Assert.Equal(3, town.manager.buildings.Count);
        var pieces = manager.bridgeByPosition.Values.ToList();
        // The instance refers to the very layout object its template holds, so changing that
        // layout through an instance would change the template too.
        Assert.Same(pieces[0].fractureObject!.layout, registry.Get("Bridge").GetComponentInChildren<FracturedObject>()!.layout);
    }

    [Fact]
    public void TheRubbleMaterialIsASharedAsset()
    {
        Assert.True(registry.TryGetAsset(GameTemplates.Rubble, out var rubble));
        Assert.IsType<Material>(rubble);
    }
}

namespace BerryBrute.Game.Tests.Town;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.Content;
using BerryBrute.Game.Core;
using BerryBrute.Game.Town;

/// <summary>How a building comes apart as the creature sees it: bricks in the colours of their
/// part, rubble that bursts away from the building or the fist, not from wherever the building
/// manager happens to stand.</summary>
public class DestructionTests
{
    static readonly TemplateRegistry registry = GameContent.CreateRegistry();

    // Far from the building manager at the origin: more than its push reaches.
    static readonly Vector3 Site = new(30f, 0f, 30f);

    static Material Shown(RigidBody brick) =>
        brick.SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.sharedMaterials[0]!;

    static float Distance(Color a, Color b) => (a - b).ToVector4().Length();

    /// <summary>A building of the template on <see cref="Site"/>, demolished, with the creature
    /// standing a unit and a half in front of its near wall (toward -Z).</summary>
    static (TownLevel Town, Building Building) Demolished(string template, bool physics = false)
    {
        var town = new TownLevel();
        if (physics)
        {
            // Physics arrives after the manager here: its rules that loose bricks pass through the
            // buildings' own boxes, and the creature through a demolished one's, are given again,
            // as a level with physics from the start has them.
            PhysicsSystem.Install(town.world);
            Physics.IgnoreLayerCollision(GameLayers.Building, GameLayers.Fragment);
            Physics.IgnoreLayerCollision(GameLayers.Ruin, GameLayers.Fragment);
            Physics.IgnoreLayerCollision(GameLayers.Ruin, GameLayers.Player);
        }
        Assert.True(registry.TryGetAsset(GameTemplates.Rubble, out var rubble));
        town.manager.elementMaterial = (Material)rubble!;
        town.manager.endColor = new Color(0.34f, 0.3f, 0.28f);
        var building = town.world.Instantiate(registry.Get(template), Site, Quaternion.Identity, null).GetComponent<Building>()!;
        town.host.Step();
        float nearWall = building.fractureObject!.layout!.Bounds.Min.Z;
        town.PlayerAt = Site + new Vector3(0f, 0f, nearWall - 1.5f);
        town.attack.attackRadius = 1f;
        town.attack.numberOfColumnsDestroyAtOnce = 2;
        Assert.True(TownLevel.Target(building));
        return (town, building);
    }

    [Theory]
    [MemberData(nameof(BuildingTemplateTests.Buildings), MemberType = typeof(BuildingTemplateTests))]
    public void BricksKeepTheColoursOfTheirPartThroughTheFractureUntilTheirDarkeningBegins(string template)
    {
        var (town, building) = Demolished(template);
        var fracture = building.fractureObject!;
        var layout = fracture.layout!;
        var elements = building.elements!;
        Assert.Equal(layout.Count, elements.Count);
        Material Part(int i) => fracture.MaterialFor(layout.SlotOf(layout[i]));

        // Walls, window strips and roof all come out of the fracture in their own materials.
        var slots = Enumerable.Range(0, layout.Count).Select(i => layout.SlotOf(layout[i])).Distinct().Order();
        Assert.Equal([BuildingLayout.WallSlot, BuildingLayout.WindowSlot, BuildingLayout.RoofSlot], slots);
        for (int i = 0; i < elements.Count; i++) Assert.Same(Part(i), Shown(elements[i]));
        var partColours = Enumerable.Range(0, elements.Count).Select(i => Part(i).color).ToArray();

        building.TakeDamage(new DamageInfo(1f, null));
        var standing = building.columns.GetAllColumn().ToHashSet();
        var fallen = Enumerable.Range(0, elements.Count).Where(i => !standing.Contains(elements[i])).ToArray();
        Assert.NotEmpty(fallen);
        // Let go, but still the wall, window or roof they were.
        Assert.All(fallen, i => Assert.Same(Part(i), Shown(elements[i])));

        // Each loose brick darkens from its own part's colour, without a jump to the rubble's.
        var firstChange = new Color?[elements.Count];
        for (int frame = 0, frames = town.host.FramesIn(2f); frame < frames; frame++)
        {
            town.host.Step();
            foreach (int i in fallen)
            {
                var shown = Shown(elements[i]).color;
                if (firstChange[i] is null && Distance(shown, partColours[i]) > 1e-4f) firstChange[i] = shown;
            }
        }
        Assert.All(fallen, i =>
        {
            Assert.True(firstChange[i] is not null, $"brick {i} never darkened");
            Assert.True(Distance(firstChange[i]!.Value, partColours[i]) < 0.1f, $"brick {i} jumped from {partColours[i]} to {firstChange[i]}");
            var own = Shown(elements[i]);
            Assert.Equal(GameTemplates.Rubble, own.name);
            Assert.True(Distance(own.color, town.manager.endColor) < 1e-3f, $"{own.color}");
        });
        // The building's own materials and its standing bricks are untouched.
        Assert.All(standing, b => Assert.Same(Part(elements.IndexOf(b)), Shown(b)));
        for (int i = 0; i < elements.Count; i++) Assert.Equal(partColours[i], Part(i).color);
    }

    public static TheoryData<string> PushCases => new(["hit", "death"]);

    /// <summary>Whole, a building's box keeps the creature out; demolished, its standing bricks
    /// are its walls and the creature may step in where they are gone, to reach columns that
    /// the reach, measured to a column's lower corner, only gives from inside.</summary>
    [Fact]
    public void TheCreatureStepsIntoADemolishedBuildingButNotIntoAWholeOne()
    {
        var (town, building) = Demolished("House", physics: true);
        var middle = building.fractureObject!.layout!.Bounds.Center + Site;

        // A body of the creature's layer left inside the hollow, clear of the walls and roof.
        var probe = town.world.CreateObject("Probe");
        probe.Layer = GameLayers.Player;
        probe.Transform.Position = middle;
        probe.AddComponent<SphereCollider>().radius = 0.3f;
        probe.AddComponent<RigidBody>().useGravity = false;
        town.host.StepPhysics(30);
        Assert.True(Vector3.Distance(middle, probe.Transform.Position) < 0.05f, $"pushed out of the ruin to {probe.Transform.Position}");

        // The same inside a whole building of the same kind: its box pushes the body out.
        var whole = town.world.Instantiate(registry.Get("House"), Site + new Vector3(-20f, 0f, 0f), Quaternion.Identity, null);
        town.host.Step();
        var wholeMiddle = middle + new Vector3(-20f, 0f, 0f);
        probe.Transform.Position = wholeMiddle;
        town.host.StepPhysics(30);
        Assert.True(Vector3.Distance(wholeMiddle, probe.Transform.Position) > 0.5f, $"left inside the whole building at {probe.Transform.Position}");
        Assert.Equal(GameLayers.Building, whole.Layer);
        Assert.Equal(GameLayers.Ruin, building.SceneObject.Layer);
    }

    [Theory]
    [MemberData(nameof(PushCases))]
    public void RubbleBurstsAwayFromTheHitOrTheBuildingWhereverTheManagerStands(string push)
    {
        var (town, building) = Demolished("Cottage", physics: true);
        town.manager.Transform.Position = Vector3.Zero;
        var elements = building.elements!.ToList();
        var creature = town.player.Transform.Position;
        town.host.StepPhysics();

        bool death = push == "death";
        // A death blow that knocks no column loose first: everything goes with the death.
        if (death) town.attack.numberOfColumnsDestroyAtOnce = 0;
        building.TakeDamage(new DamageInfo(death ? building.currentHealth : 1f, null));
        Assert.Equal(death, building.isDead);
        var standing = building.columns.GetAllColumn().ToHashSet();
        var moved = death ? elements : elements.Where(b => !standing.Contains(b)).ToList();
        var startAt = moved.Select(b => b.Transform.Position).ToList();
        // A third of a second of flight.
        town.host.StepPhysics(20);

        // A hit throws the loose column off the fist; a death throws everything out from the
        // building's middle. A brick wedged under a standing neighbour may stay put, so the
        // group is judged: most bricks, and the group as a whole, move away.
        var from = death ? Site : creature;
        int away = 0;
        float outward = 0f;
        for (int i = 0; i < moved.Count; i++)
        {
            var direction = Vector2.Normalize(new Vector2(startAt[i].X - from.X, startAt[i].Z - from.Z));
            var now = moved[i].Transform.Position;
            float travel = Vector2.Dot(new Vector2(now.X - startAt[i].X, now.Z - startAt[i].Z), direction);
            outward += travel;
            if (travel > 0.1f) away++;
        }
        string facts = string.Join("; ", moved.Select((b, i) => $"{startAt[i]} -> {b.Transform.Position}"));
        Assert.True(away >= moved.Count * 0.7f, $"{away} of {moved.Count} bricks move away from {(death ? "the building" : "the creature")}: {facts}");
        Assert.True(outward / moved.Count > 0.5f, $"the rubble slumps: {outward / moved.Count} units outward on average: {facts}");
        if (!death) Assert.All(standing, b => Assert.Equal(Vector3.Zero, b.Velocity));
    }
}

namespace BerryBrute.Game.Tests.Town;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Engine.Tests;
using BerryBrute.Game.Town;

public class RubbleTests
{
    readonly TownLevel town = new();

    List<RigidBody> Bricks(int count)
    {
        var bodies = new List<RigidBody>();
        for (int i = 0; i < count; i++)
        {
            var obj = town.world.CreateObject("Brick " + i);
            obj.Transform.Position = new Vector3(i, 0.5f, 0f);
            bodies.Add(obj.AddComponent<RigidBody>());
            bodies[i].isKinematic = true;
        }
        return bodies;
    }

    [Theory]
    [InlineData(15, 0.05f, 1.75f)]
    [InlineData(16, 0.1f, 3.5f)]
    [InlineData(40, 0.1f, 3.5f)]
    // More than one block of the rubble's store.
    [InlineData(300, 0.1f, 3.5f)]
    public void ElementsAreReleasedAtOnceThenShrinkStaggeredAndGo(int count, float stagger, float shrinkRate)
    {
        var bricks = Bricks(count);
        town.host.Step();
        double destroyedAt = town.world.Clock.TimeAsDouble;
        town.manager.DestroyBuilding(bricks, 5f);

        Assert.All(bricks, b =>
        {
            Assert.False(b.isKinematic);
            Assert.Equal(new Vector3(0.9f), b.Transform.LocalScale);
        });

        var shrinkStart = new float?[count];
        var gone = new float?[count];
        float t = 0f;
        while (t < 10f + count * stagger + BuildingManager.ShrinkRoundSeconds && gone.Any(g => g is null))
        {
            town.host.Step();
            t += town.host.FrameTime;
            for (int i = 0; i < count; i++)
            {
                var obj = bricks[i].SceneObject;
                if (obj.IsDestroyed) { gone[i] ??= t; continue; }
                if (shrinkStart[i] is null && obj.Transform.LocalScale.X != 0.9f) shrinkStart[i] = t;
            }
        }

        // Two frames' slack: the wait of seconds resumes on the frame after it is due. The wait
        // ends at the first round of shrinking at least 3.5 s after the element began to darken.
        foreach (int i in new[] { 0, 1, count - 1 })
        {
            float due = (float)(BuildingManager.NextShrinkRound(destroyedAt + stagger * i + 3.5) - destroyedAt);
            Assert.True(due >= stagger * i + 3.5f - 1e-3f && due < stagger * i + 3.5f + BuildingManager.ShrinkRoundSeconds, $"round {due} for element {i}");
            Assert.InRange(shrinkStart[i]!.Value, due - 1e-3f, due + 2.5f * town.host.FrameTime);
            Assert.InRange(gone[i]!.Value - shrinkStart[i]!.Value, 1f / shrinkRate - 1.5f * town.host.FrameTime, 1f / shrinkRate + 1.5f * town.host.FrameTime);
        }
    }

    [Fact]
    public void AShrinkingElementJumpsBackToFullSizeAndEasesToNothing()
    {
        var bricks = Bricks(1);
        town.host.Step();
        town.manager.DestroyBuilding(bricks, 5f);
        var scales = new List<float>();
        for (int i = 0, frames = town.host.FramesIn(5f); i < frames && !bricks[0].SceneObject.IsDestroyed; i++)
        {
            town.host.Step();
            scales.Add(bricks[0].Transform.LocalScale.X);
        }

        var shrinking = scales.SkipWhile(s => s == 0.9f).ToList();
        Assert.InRange(shrinking[0], 0.99f, 1f);
        Assert.Equal(shrinking.OrderByDescending(s => s), shrinking);
        Assert.Equal(0f, shrinking[^1]);
    }

    [Fact]
    public void ReleasedElementsKeepTheirOwnMaterialsUntilTheRubbleTakesOverAndDarkenEachOnItsOwn()
    {
        var rubble = new Material("Rubble", new Color(0.8f, 0.7f, 0.6f));
        town.manager.elementMaterial = rubble;
        town.manager.endColor = new Color(0.1f, 0.1f, 0.1f);
        var wall = new Material("Wall", Color.White);
        var glass = new Material("Glass", Color.Blue);
        var bricks = Bricks(2);
        var looks = bricks.Select(b =>
        {
            var look = new SceneObject("Brick");
            var renderer = look.AddComponent<MeshRenderer>();
            renderer.mesh = Primitives.Cube;
            renderer.sharedMaterials = [wall, glass];
            town.world.Adopt(look, b.Transform);
            return renderer;
        }).ToList();
        town.host.Step();

        town.manager.DestroyBuilding(bricks, 5f);
        Assert.All(looks, r => Assert.Equal([wall, glass], r.sharedMaterials));

        town.host.StepSeconds(1f);
        Assert.All(looks, r => Assert.All(r.sharedMaterials, m =>
        {
            Assert.NotSame(rubble, m);
            Assert.Equal("Rubble", m!.name);
            Assert.True((m.color - new Color(0.1f, 0.1f, 0.1f)).ToVector4().Length() < 1e-4f, $"{m.color}");
        }));
        Assert.NotSame(looks[0].sharedMaterials[0], looks[1].sharedMaterials[0]);
        Assert.Equal(new Color(0.8f, 0.7f, 0.6f), rubble.color);
        Assert.Equal(Color.White, wall.color);
        Assert.Equal(Color.Blue, glass.color);
    }

    [Fact]
    public void WithoutARubbleMaterialABrickDarkensInItsOwnColours()
    {
        var bricks = Bricks(1);
        var look = new SceneObject("Brick");
        var renderer = look.AddComponent<MeshRenderer>();
        var wall = new Material("Wall", Color.White);
        renderer.sharedMaterials = [wall];
        town.world.Adopt(look, bricks[0].Transform);
        town.host.Step();

        town.manager.DestroyBuilding(bricks, 5f);
        town.host.StepSeconds(0.3f);

        var own = Assert.Single(renderer.sharedMaterials)!;
        Assert.NotSame(wall, own);
        Assert.Equal("Wall", own.name);
        Assert.Equal(town.manager.endColor, own.color);
        Assert.Equal(Color.White, wall.color);
    }

    [Fact]
    public void OnlyElementsWithinTenUnitsOfTheManagerArePushed()
    {
        PhysicsSystem.Install(town.world);
        town.manager.Transform.Position = Vector3.Zero;
        var near = town.world.CreateObject("Near");
        near.Transform.Position = new Vector3(4f, 1f, 0f);
        var far = town.world.CreateObject("Far");
        far.Transform.Position = new Vector3(12f, 1f, 0f);
        var bodies = new List<RigidBody>();
        foreach (var obj in new[] { near, far })
        {
            obj.AddComponent<BoxCollider>().size = new Vector3(0.5f);
            var body = obj.AddComponent<RigidBody>();
            body.isKinematic = true;
            bodies.Add(body);
        }
        town.host.StepPhysics();
        Assert.All(bodies, b => Assert.True(b.IsSleeping));

        town.manager.DestroyBuilding(bodies, 5f);
        town.host.StepPhysics(2);

        // Pushed away from a point one unit below the manager, the harder the nearer.
        Assert.True(bodies[0].Velocity.X > 1f, $"{bodies[0].Velocity}");
        Assert.True(bodies[0].Velocity.Y > -0.5f, $"{bodies[0].Velocity}");
        Assert.Equal(0f, bodies[1].Velocity.X, 3);
        Assert.True(bodies[1].Velocity.Y < 0f, "the far element falls");
    }

    /// <summary>Bricks that each carry a look of one material, as fragments do.</summary>
    List<(RigidBody Body, MeshRenderer Look)> BricksWithLooks(int count)
    {
        var wall = new Material("Wall", Color.White);
        var bricks = Bricks(count);
        var result = new List<(RigidBody, MeshRenderer)>();
        foreach (var b in bricks)
        {
            var look = new SceneObject("Look");
            var renderer = look.AddComponent<MeshRenderer>();
            renderer.mesh = Primitives.Cube;
            renderer.sharedMaterials = [wall];
            town.world.Adopt(look, b.Transform);
            result.Add((b, renderer));
        }
        return result;
    }

    static List<RigidBody> Bodies(List<(RigidBody Body, MeshRenderer Look)> bricks) => bricks.ConvertAll(b => b.Body);

    [Fact]
    public void ALaterBuildingsRubbleDarkensInTheCopiesTheEarlierOneLeftAndNeverShares()
    {
        var first = BricksWithLooks(20);
        var second = BricksWithLooks(20);
        town.host.Step();
        // Twenty elements start darkening over 1.9 s and shrinking in the rounds 3.5 s after that.
        town.manager.DestroyBuilding(Bodies(first), 5f);
        town.host.StepSeconds(2.5f);
        var copies = new HashSet<Material>(first.Select(b => b.Look.sharedMaterials[0]!));
        Assert.Equal(20, copies.Count);
        town.host.StepSeconds(5f);
        Assert.All(first, b => Assert.True(b.Body.SceneObject.IsDestroyed));

        town.manager.DestroyBuilding(Bodies(second), 5f);
        town.host.StepSeconds(2.5f);

        var used = second.Select(b => b.Look.sharedMaterials[0]!).ToList();
        Assert.Equal(20, used.Distinct().Count());
        Assert.All(used, m => Assert.Contains(m, copies));
        Assert.All(used, m => Assert.Equal("Wall", m.name));
        Assert.All(used, m => Assert.Equal(town.manager.endColor, m.color));
    }

    [Fact]
    public void RubbleAfterTheFirstFallsDarkensShrinksAndGoesWithoutAllocating()
    {
        var batches = Enumerable.Range(0, 3).Select(_ => Bodies(BricksWithLooks(24))).ToList();
        town.host.Step();
        town.manager.DestroyBuilding(batches[0], 5f);
        town.host.StepSeconds(8f);
        int next = 1;

        long bytes = SteadyAllocation.Measure(() =>
        {
            town.manager.DestroyBuilding(batches[next++], 5f);
            town.host.StepSeconds(8f);
        });

        Assert.Equal(0, bytes);
        Assert.All(batches[next - 1], b => Assert.True(b.SceneObject.IsDestroyed));
    }
    /// <summary>A heap of bricks two layers high, let go as one group, shrinks away brick after
    /// brick: between rounds of shrinking it lies still, asleep, for most of the time instead of
    /// being woken by every brick that goes. The released bricks also sleep sooner than a body's
    /// default second.</summary>
    [Fact]
    public void ASettledHeapOfRubbleSleepsBetweenRoundsOfShrinking()
    {
        PhysicsSystem.Install(town.world);
        // Far from the heap: the bricks drop without a push.
        town.manager.Transform.Position = new Vector3(100f, 0f, 0f);
        var floor = town.world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        var bricks = new List<RigidBody>();
        // Bricks are 0.9 wide once let go: the lower layer packed side by side, the upper one on
        // the joints of the lower.
        void Layer(int across, int deep, float offset, float y)
        {
            for (int z = 0; z < deep; z++)
            {
                for (int x = 0; x < across; x++)
                {
                    var obj = town.world.CreateObject($"Brick {bricks.Count}");
                    obj.Transform.Position = new Vector3(offset + x * 0.9f, y, offset + z * 0.9f);
                    obj.AddComponent<BoxCollider>();
                    var body = obj.AddComponent<RigidBody>();
                    body.isKinematic = true;
                    bricks.Add(body);
                }
            }
        }
        Layer(10, 4, 0f, 0.45f);
        Layer(9, 3, 0.45f, 1.35f);
        town.host.StepPhysics();
        town.manager.DestroyBuilding(bricks, 5f);
        Assert.All(bricks, b => Assert.Equal(BuildingManager.RubbleSleepDelay, b.sleepDelay));
        town.host.StepSeconds(4.5f);
        int goneBefore = bricks.Count(b => b.SceneObject.IsDestroyed);

        // The 67 elements go from 3.5 s to 10.1 s; watch five and a half seconds of that.
        int frames = town.host.FramesIn(5.5f), asleep = 0;
        for (int f = 0; f < frames; f++)
        {
            town.host.Step();
            if (bricks.All(b => b.SceneObject.IsDestroyed || b.IsSleeping)) asleep++;
        }

        int gone = bricks.Count(b => b.SceneObject.IsDestroyed) - goneBefore;
        Assert.InRange(gone, 30, 67);
        Assert.True(asleep >= frames / 2, $"the heap slept in {asleep} of {frames} frames while {gone} bricks went");
    }
}

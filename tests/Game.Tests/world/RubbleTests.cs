/*
 * Follows the rubble of a building from release to removal: DestroyBuilding frees the bricks at
 * once, and later frames darken them, shrink them and destroy them, staggered by index. Tests make
 * kinematic bricks, with a visible child where materials matter, hand them to the town's manager
 * and then step the host to read scale, material, velocity or destruction. Timing matters
 * throughout, since colours can only be checked after the darkening ends and before the bricks go.
 * The last tests cover reuse of darkened material copies by later buildings and the absence of
 * allocation once the first has fallen.
 */
namespace BerryBrute.Game.Tests.Town;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Engine.Tests;

public class RubbleTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no rubble or material
    /// copies carry over between cases.
    /// </summary>
    readonly TownLevel town = new();

    /// <summary>
    /// Bricks stand one unit apart along X and are kinematic, so they hang in place until the
    /// manager releases them.
    /// </summary>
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

    /// <summary>
    /// Brick i starts to shrink at stagger × i + 3.5 s and is gone 1 / shrinkRate s later. The pace
    /// changes between 15 and 16 bricks: brick 14 of 15 starts at 0.7 + 3.5 = 4.2 s and takes about
    /// 0.57 s, while brick 15 of 16 starts at 1.5 + 3.5 = 5 s and takes about 0.29 s.
    /// </summary>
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
        town.manager.DestroyBuilding(bricks, 5f);

        // No frame has run since the call, so release and the first drop in scale must happen
        // inside DestroyBuilding itself.
        Assert.All(bricks, b =>
        {
            Assert.False(b.isKinematic);
            Assert.Equal(new Vector3(0.9f), b.Transform.LocalScale);
        });

        var shrinkStart = new float?[count];
        var gone = new float?[count];
        float t = 0f;
        // The time limit grows with the count: 300 bricks need about 33.7 s and get 40 s, and a
        // brick that never goes ends the loop instead of hanging it.
        while (t < 10f + count * stagger && gone.Any(g => g is null))
        {
            town.host.Step();
            t += town.host.FrameTime;
            for (int i = 0; i < count; i++)
            {
                var obj = bricks[i].SceneObject;
                // Only the first frame that finds the brick destroyed counts, and its transform is
                // not read after that.
                if (obj.IsDestroyed) { gone[i] ??= t; continue; }
                // Released bricks rest at exactly 0.9, so the first different value marks the
                // start of the shrink.
                if (shrinkStart[i] is null && obj.Transform.LocalScale.X != 0.9f) shrinkStart[i] = t;
            }
        }

        // Two frames' slack: the wait of seconds resumes on the frame after it is due.
        foreach (int i in new[] { 0, 1, count - 1 })
        {
            Assert.InRange(shrinkStart[i]!.Value, stagger * i + 3.5f - 1e-3f, stagger * i + 3.5f + 2.5f * town.host.FrameTime);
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
        // Destruction is tested before the step, so the scale is read once more after the step
        // that destroys the brick.
        for (int i = 0, frames = town.host.FramesIn(5f); i < frames && !bricks[0].SceneObject.IsDestroyed; i++)
        {
            town.host.Step();
            scales.Add(bricks[0].Transform.LocalScale.X);
        }

        // Dropping the resting samples leaves the shrink alone: it starts near 1, not 0.9, never
        // grows again and ends at exactly 0.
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
        // The renderer sits on a child of the brick and has two material slots, so the checks
        // below show that both slots are taken over.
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

        // One second is long enough for both bricks to finish darkening and well short of the 3.5
        // s at which the first starts to shrink.
        town.host.StepSeconds(1f);
        Assert.All(looks, r => Assert.All(r.sharedMaterials, m =>
        {
            Assert.NotSame(rubble, m);
            Assert.Equal("Rubble", m!.name);
            Assert.True((m.color - new Color(0.1f, 0.1f, 0.1f)).ToVector4().Length() < 1e-4f, $"{m.color}");
        }));
        // Bricks fade at different times, so a shared copy would let one brick's darkening show on
        // another.
        Assert.NotSame(looks[0].sharedMaterials[0], looks[1].sharedMaterials[0]);
        Assert.Equal(new Color(0.8f, 0.7f, 0.6f), rubble.color);
        Assert.Equal(Color.White, wall.color);
        Assert.Equal(Color.Blue, glass.color);
    }

    /// <summary>
    /// The manager gets no elementMaterial here, so the darkened copy is made from the brick's own
    /// material and keeps its name. A lone brick has index 0 and waits for no stagger, which is why
    /// 0.3 s is enough to reach endColor.
    /// </summary>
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

    /// <summary>
    /// The push comes from (0, -1, 0), so the near brick is √(4² + 2²) ≈ 4.5 units away and the far
    /// one √(12² + 2²) ≈ 12.2, beyond the reach of ten.
    /// </summary>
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
        // Both bodies sleep before the release, so the movement checked below also shows that
        // DestroyBuilding wakes them.
        Assert.All(bodies, b => Assert.True(b.IsSleeping));

        town.manager.DestroyBuilding(bodies, 5f);
        town.host.StepPhysics(2);

        // Pushed away from a point one unit below the manager, the harder the nearer.
        Assert.True(bodies[0].Velocity.X > 1f, $"{bodies[0].Velocity}");
        // The push also points upward, because its source lies below the brick, and so offsets the
        // fall of these two steps.
        Assert.True(bodies[0].Velocity.Y > -0.5f, $"{bodies[0].Velocity}");
        Assert.Equal(0f, bodies[1].Velocity.X, 3);
        Assert.True(bodies[1].Velocity.Y < 0f, "the far element falls");
    }

    /// <summary>Bricks that each carry a look of one material, as fragments do.</summary>
    List<(RigidBody Body, MeshRenderer Look)> BricksWithLooks(int count)
    {
        // One material is shared by the bricks of a call, so distinct materials seen later must be
        // copies made for the rubble.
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
        // Twenty elements start darkening over 1.9 s and shrinking 3.5 s after that.
        town.manager.DestroyBuilding(Bodies(first), 5f);
        town.host.StepSeconds(2.5f);
        // At 2.5 s the last brick, which began at 1.9 s, has darkened and none has begun to
        // shrink, so the renderers still show all twenty copies.
        var copies = new HashSet<Material>(first.Select(b => b.Look.sharedMaterials[0]!));
        Assert.Equal(20, copies.Count);
        // The last brick is gone at about 1.9 + 3.5 + 0.29 = 5.7 s, so at 7.5 s the copies are
        // free for the next building.
        town.host.StepSeconds(5f);
        Assert.All(first, b => Assert.True(b.Body.SceneObject.IsDestroyed));

        town.manager.DestroyBuilding(Bodies(second), 5f);
        town.host.StepSeconds(2.5f);

        var used = second.Select(b => b.Look.sharedMaterials[0]!).ToList();
        Assert.Equal(20, used.Distinct().Count());
        // The second building's rubble must draw on the first one's copies; one new material would
        // fail here.
        Assert.All(used, m => Assert.Contains(m, copies));
        Assert.All(used, m => Assert.Equal("Wall", m.name));
        Assert.All(used, m => Assert.Equal(town.manager.endColor, m.color));
    }

    [Fact]
    public void RubbleAfterTheFirstFallsDarkensShrinksAndGoesWithoutAllocating()
    {
        // ToList builds the three batches up front, keeping their creation out of the measurement.
        // The first batch warms up the rubble's stores, and 8 s outlasts the last of 24 bricks,
        // gone at about 2.3 + 3.5 + 0.29 = 6.1 s.
        var batches = Enumerable.Range(0, 3).Select(_ => Bodies(BricksWithLooks(24))).ToList();
        town.host.Step();
        town.manager.DestroyBuilding(batches[0], 5f);
        town.host.StepSeconds(8f);
        int next = 1;

        long bytes = SteadyAllocation.Measure(() =>
        {
            // Bricks are destroyed by their fall, so each run of the action needs a fresh batch;
            // two are left, which limits Measure to two runs.
            town.manager.DestroyBuilding(batches[next++], 5f);
            town.host.StepSeconds(8f);
        });

        Assert.Equal(0, bytes);
        Assert.All(batches[next - 1], b => Assert.True(b.SceneObject.IsDestroyed));
    }
}

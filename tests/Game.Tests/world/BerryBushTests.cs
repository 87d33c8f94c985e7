namespace BerryBrute.Game.Tests.Town;

using System.Numerics;
using BerryBrute.Game.Tests.Core;
using BerryBrute.Game.Tests.Util;
using BerryBrute.Game.Town;

public class BerryBushTests
{
    static readonly Vector3 A = new(1f, 2f, 3f);
    static readonly Vector3 B = new(1f, 9f, 3f);
    static readonly Vector3 C = new(-4f, 5f, 7f);

    static Vector3 Bezier(float s) => (1 - s) * (1 - s) * A + 2 * (1 - s) * s * B + s * s * C;

    /// <summary>Point k of the path lies at s = (k + 1) / nodes: the first one step along the
    /// arc, the last exactly at pointC; no nodes, no path.</summary>
    [Theory]
    [InlineData(25)]
    [InlineData(4)]
    [InlineData(1)]
    [InlineData(0)]
    public void PathPointsStepAlongTheArcAndEndOnPointC(int nodes)
    {
        var path = new FoodLevel().Bush(Vector3.Zero).CreatePath(A, B, C, nodes);

        Assert.Equal(nodes, path.Length);
        for (int k = 0; k < nodes; k++) Approx.Near(Bezier((k + 1) / (float)nodes), path[k]);
        if (nodes > 0) Assert.Equal(C, path[^1]);
        if (nodes == 25) Approx.Near(Bezier(0.04f), path[0]);
    }

    /// <summary>The flight follows a walking creature: in every frame the bush stands on the point
    /// of a path built afresh from where the creature is and how tall it is, its start fixed; it
    /// is eaten in the frame it would reach the last point, and springs back home.</summary>
    [Theory]
    [InlineData(25)]
    [InlineData(1)]
    public void FlightFollowsTheCreatureAndIsEatenOnItsLastFrame(int nodes)
    {
        var food = new FoodLevel();
        var home = new Vector3(1.5f, 0f, 0f);
        var bush = food.Bush(home, berryValue: 7f);
        bush.nodes = nodes;
        food.Step();
        Assert.False(bush.isPickupable);
        Assert.Same(food.level.player.Transform, bush.Transform.Parent);
        Assert.Equal(home, bush.Transform.Position);
        float feed = food.Feed;

        var creature = food.level.player.Transform;
        for (int frame = 1; frame <= nodes; frame++)
        {
            creature.Position += new Vector3(0.2f, 0f, 0.1f);
            food.Step();
            if (frame < nodes)
            {
                var p = creature.Position;
                float h = creature.LocalScale.Y;
                var path = bush.CreatePath(home, new Vector3(home.X, home.Y + p.Y + h + 0.5f, home.Z), new Vector3(p.X, p.Y + h, p.Z), nodes);
                Approx.Near(path[frame - 1], bush.Transform.Position);
                Assert.Equal(feed, food.Feed);
            }
        }
        Assert.Equal(feed + 7f, food.Feed);
        Assert.Null(bush.Transform.Parent);
        Assert.Equal(home, bush.Transform.Position);
        Assert.False(bush.berryGO!.ActiveSelf);
        Assert.Equal(1, food.World.Counters[BerryBush.BerriesEatenCounter]);
    }

    /// <summary>Eaten outside the finite-punch mode, a bush leaves the list, feeds the spawner's
    /// creature and is refilled, pickupable and listed again, after the spawn time (not before);
    /// with finite punches it feeds the creature directly, stays listed and is never refilled.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EatingFeedsAndRefillsOnlyWithoutFinitePunches(bool finitePunches)
    {
        var food = new FoodLevel(finitePunches);
        food.spawner.berrySpawnTime = 1f;
        // Out of the berry range: only the catch below starts its flight.
        var bush = food.Bush(new Vector3(10f, 0f, 0f));
        bush.nodes = 3;
        food.Step();
        float feed = food.Feed;
        bush.Catch(food.level.player);
        food.Step(3);
        Assert.Equal(feed + 5f, food.Feed);
        Assert.Equal(finitePunches, food.spawner.activeBushes.Contains(bush));

        food.StepSeconds(0.9f);
        Assert.False(bush.isPickupable);
        food.StepSeconds(0.2f);
        Assert.Equal(!finitePunches, bush.isPickupable);
        Assert.Equal(!finitePunches, bush.berryGO!.ActiveSelf);
        Assert.Single(food.spawner.activeBushes, b => b == bush);
        food.StepSeconds(3f);
        Assert.Equal(!finitePunches, bush.isPickupable);
        Assert.Equal(feed + 5f, food.Feed);
    }

    /// <summary>Meal after meal (catch, flight, meal, refill), no frame allocates but those that
    /// add objects (the "+" texts of a meal): the bush's flight, the spawner's refill and their
    /// handles are made with the bush. The berries are worth nothing, so the creature does not
    /// grow (a growth remakes its body).</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MealAfterMealAllocatesOnlyInFramesThatAddObjects(bool finitePunches)
    {
        var food = new FoodLevel(finitePunches);
        food.spawner.berrySpawnTime = 0.5f;
        var bush = food.Bush(new Vector3(10f, 0f, 0f), berryValue: 0f);
        bush.nodes = 4;
        food.Step();
        var world = food.World;
        long Frames(int count)
        {
            long quiet = 0;
            for (int f = 0; f < count; f++)
            {
                long added = world.ObjectsAdded;
                long before = GC.GetAllocatedBytesForCurrentThread();
                food.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (world.ObjectsAdded == added) quiet += bytes;
            }
            return quiet;
        }
        long Meals()
        {
            long quiet = 0;
            for (int i = 0; i < 3; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                bush.Catch(food.level.player);
                quiet += GC.GetAllocatedBytesForCurrentThread() - before;
                quiet += Frames(bush.nodes + 1);
                before = GC.GetAllocatedBytesForCurrentThread();
                if (finitePunches) bush.Respawn();
                quiet += GC.GetAllocatedBytesForCurrentThread() - before;
                // The refill comes after half a second.
                quiet += Frames(80);
            }
            return quiet;
        }
        Meals();
        // As in SteadyAllocation: the runtime's own once-only work may land in a stretch.
        long quiet = Meals();
        if (quiet != 0) quiet = Meals();

        Assert.Equal(0, quiet);
        Assert.True(world.Counters[BerryBush.BerriesEatenCounter] >= 6);
        Assert.True(bush.isPickupable);
    }

    /// <summary>A bush eaten while the spawner's object is inactive leaves the list and is never
    /// refilled; the meal still counts.</summary>
    [Fact]
    public void AnInactiveSpawnerRefillsNothing()
    {
        var food = new FoodLevel();
        var bush = food.Bush(new Vector3(10f, 0f, 0f));
        bush.nodes = 2;
        food.Step();
        food.spawner.SceneObject.SetActive(false);
        float feed = food.Feed;
        bush.Catch(food.level.player);
        food.Step(2);
        food.StepSeconds(5f);

        Assert.Equal(feed + 5f, food.Feed);
        Assert.Empty(food.spawner.activeBushes);
        Assert.False(bush.isPickupable);
        Assert.False(bush.berryGO!.ActiveSelf);
    }

    /// <summary>A catch of a bush that is not pickupable does nothing.</summary>
    [Fact]
    public void ACaughtBushCannotBeCaughtAgain()
    {
        var food = new FoodLevel();
        var bush = food.Bush(new Vector3(10f, 0f, 0f));
        food.Step();
        float feed = food.Feed;
        bush.Catch(food.level.player);
        bush.Catch(food.level.player);
        food.Step(bush.nodes + 2);
        Assert.Equal(feed + 5f, food.Feed);
    }

    /// <summary>Every listed bush within the berry range is caught in the same pass, and each
    /// flies, feeds and is refilled on its own; one beyond the range stays.</summary>
    [Fact]
    public void BushesInRangeAreAllCaughtInOnePass()
    {
        var food = new FoodLevel();
        food.Step();
        float feed = food.Feed;
        var near = food.Bush(new Vector3(1f, 0f, 0f));
        var other = food.Bush(new Vector3(0f, 0f, -1.5f), berryValue: 3f);
        var far = food.Bush(new Vector3(30f, 0f, 0f));
        near.nodes = 4;
        other.nodes = 6;
        food.Step();
        Assert.True(food.level.growth.BerryRange >= 2f);
        Assert.False(near.isPickupable);
        Assert.False(other.isPickupable);
        Assert.True(far.isPickupable);

        food.Step(4);
        Assert.Equal(feed + 5f, food.Feed);
        food.Step(2);
        Assert.Equal(feed + 8f, food.Feed);
        Assert.Equal([far], food.spawner.activeBushes);

        // Each comes back on its own clock: the first eaten is listed first.
        for (int i = 0; i < 400 && food.spawner.activeBushes.Count < 2; i++) food.Step();
        Assert.Equal([far, near], food.spawner.activeBushes);
        Assert.False(other.isPickupable);
        for (int i = 0; i < 10 && food.spawner.activeBushes.Count < 3; i++) food.Step();
        Assert.Equal([far, near, other], food.spawner.activeBushes);
    }

    /// <summary>A building's death throws its bush on the creature's component. The thrown bush
    /// is no longer pickupable, so the berry search does not catch it a second time when it comes
    /// down over the creature: it is fed once, refilled once and listed once. An empty bush (eaten,
    /// not yet refilled) is not thrown at all.</summary>
    [Fact]
    public void ADeathThrowFeedsAFullBushOnceAndAnEmptyOneNotAtAll()
    {
        var food = new FoodLevel();
        var player = food.level.player;
        var roof = food.Bush(new Vector3(20f, 3f, 0f), berryValue: 6f);
        food.Step();
        float feed = food.Feed;

        player.StartRoutine(roof.JumpTo(player));
        Assert.False(roof.isPickupable);
        Assert.Null(roof.Transform.Parent);
        food.Step(roof.nodes + 5);
        Assert.Equal(feed + 6f, food.Feed);
        Assert.Equal(1, food.World.Counters[BerryBush.BerriesEatenCounter]);
        Assert.Equal(new Vector3(20f, 3f, 0f), roof.Transform.Position);

        player.StartRoutine(roof.JumpTo(player));
        food.Step(roof.nodes + 5);
        Assert.Equal(feed + 6f, food.Feed);

        food.StepSeconds(2.5f);
        Assert.Single(food.spawner.activeBushes, b => b == roof);
        Assert.True(roof.isPickupable);
    }

    /// <summary>Touching the bush's volume catches it for the creature; any other body in it does
    /// nothing.</summary>
    [Fact]
    public void OnlyTheCreatureCatchesByTouch()
    {
        var food = new FoodLevel();
        var bush = food.Bush(new Vector3(0f, 0f, 12f));
        var ball = food.World.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0f, 0.8f, 12f);
        ball.AddComponent<Engine.Physics.RigidBody>().useGravity = false;
        ball.AddComponent<Engine.Physics.SphereCollider>().radius = 0.5f;
        food.Step();
        // Off the list, the berry search never sees it: only a touch can catch it.
        food.spawner.activeBushes.Clear();
        food.Step(10);
        Assert.True(bush.isPickupable);

        bush.Transform.Position = new Vector3(0f, 0f, 0.5f);
        food.Step(10);
        Assert.False(bush.isPickupable);
        Assert.Same(food.level.player.Transform, bush.Transform.Parent);
    }

    /// <summary>A berry counts for the lesson as it starts flying, and only while the lesson runs.</summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AFlightStartCountsAsTheLessonsPickup(bool lessonOn, int counted)
    {
        var food = new FoodLevel();
        var rule = food.World.CreateObject("Rule").AddComponent<Game.Core.GameRule>();
        var bush = food.Bush(new Vector3(10f, 0f, 0f));
        food.Step();
        rule.useGameRules = lessonOn;
        rule.Set("hitsRequest", 1).BuildingHit();

        bush.Catch(food.level.player);
        Assert.Equal(counted, rule.CurrentFood);
    }
}

namespace BerryBrute.Game.Tests.Core;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Core;
using BerryBrute.Game.People;
using BerryBrute.Game.Tests.Levels;
using BerryBrute.Game.Town;
using BerryBrute.Game.UI;

/// <summary>Nothing falls for ever: below the kill depth the creature is put back on the ground,
/// a person goes home and anything else is taken out, and each fall is counted.</summary>
public sealed class OutOfWorldTests
{
    /// <summary>Ways the first town's creature ends up falling through or off the ground.</summary>
    static void Break(string how, LevelFixture town)
    {
        var creature = town.Player;
        switch (how)
        {
            case "kinematic body":
                creature.rigidbody.isKinematic = true;
                break;
            case "capsule below its feet":
                creature.GetComponent<CapsuleCollider>()!.center = new Vector3(0f, -3f, 0f);
                break;
            case "dropped far below":
                creature.rigidbody.Position = new Vector3(0f, -500f, -20f);
                break;
            case "walked off the edge":
                // The ground ends at x = 80; the stick holds right (the camera looks along +z).
                // The town's edge would stop the creature first: this is a ground without one.
                town.World.FindObjectOfType<TownBounds>()!.Enabled = false;
                creature.rigidbody.Position = new Vector3(78f, 0f, -20f);
                creature.agent.ApplyMovementDirection(Vector2.UnitX);
                break;
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [InlineData("kinematic body", false)]
    [InlineData("capsule below its feet", false)]
    [InlineData("dropped far below", true)]
    [InlineData("walked off the edge", false)]
    public void TheCreatureNeverFallsOutOfTheWorld(string how, bool standsAgain)
    {
        using var town = LevelFixture.Load(level: 1);
        var world = town.World;
        // The townspeople's bullets and bodies would nudge the creature off the spot it is held to.
        var people = new List<PeopleAgent>();
        world.FindObjectsOfType(people);
        foreach (var person in people) person.SceneObject.SetActive(false);
        town.StepSeconds(1f);
        var stood = town.Player.Transform.Position;

        Break(how, town);
        // The drop itself lands below; what follows is watched.
        town.Host.StepPhysics(2);
        float lowest = float.MaxValue;
        for (int frame = 0; frame < town.Host.FramesIn(8f); frame++)
        {
            town.Step();
            lowest = MathF.Min(lowest, town.Player.Transform.Position.Y);
        }

        // Falling 50 units takes a second or more; a step then covers a couple of units at most.
        Assert.True(lowest > OutOfWorld.KillDepth - 5f, $"the creature fell to {lowest}");
        int falls = town.Report().FellOut;
        Assert.True(falls >= 1, "no fall was counted");
        Assert.Equal(GameplayManager.GameState.Play, town.Gameplay.gameState);
        Assert.All(world.Errors.Lines, line => Assert.Contains("'OnFootDown'", line));
        if (!standsAgain) return;
        // Back where it last stood, on the ground, once.
        Assert.Equal(1, falls);
        Assert.True(Vector3.Distance(stood, town.Player.Transform.Position) < 0.1f, $"stood at {stood}, now at {town.Player.Transform.Position}");
    }

    [Fact]
    public void AFragmentBelowTheDepthIsTakenOutAndAPersonGoesBackToItsSpawnPoint()
    {
        using var town = LevelFixture.Load(level: 1);
        var world = town.World;
        world.CreateObject("Indicator Manager").AddComponent<EnemyIndicatorManager>();
        var person = Person(world, new Vector3(200f, 1f, 0f));
        town.StepSeconds(0.5f);
        // It started in the air beyond the ground's edge; its home is on the ground.
        var home = new Vector3(10f, 0f, 0f);
        person.spawnPoint = home;

        var building = town.Buildings.buildings[0];
        building.InRange(town.Player.Transform);
        var fragment = building.elements![0];
        fragment.isKinematic = false;
        fragment.Position = new Vector3(0f, OutOfWorld.KillDepth + 1f, 60f);
        fragment.Velocity = new Vector3(0f, -20f, 0f);
        town.StepSeconds(5f);

        Assert.False(fragment.SceneObject.ActiveInHierarchy);
        Assert.True(person.SceneObject.ActiveInHierarchy);
        Assert.False(person.isDead);
        Assert.True(Vector3.Distance(home, person.Transform.Position) < 0.1f, $"the person is at {person.Transform.Position}");
        Assert.Equal(2, world.Counters.GetValueOrDefault(OutOfWorld.FellOutCounter));
        Assert.Equal(0, world.Counters.GetValueOrDefault(PeopleAgentSpawner.KillsCounter));
        Assert.Empty(world.Errors.Lines);
    }

    /// <summary>A bare person with a falling body: what a level whose person is not kinematic makes.</summary>
    static PeopleAgent Person(World world, Vector3 at)
    {
        var obj = world.CreateObject("Person");
        obj.Layer = GameLayers.People;
        obj.Transform.Position = at;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 1f, 0f);
        var body = obj.AddComponent<RigidBody>();
        body.constraints = RigidBodyConstraints.FreezeRotation;
        var person = obj.AddComponent<PeopleAgent>();
        person.ApplyComponents(body, null!);
        return person;
    }
}

using System.Numerics;
using BerryBrute.Engine.Physics;

namespace BerryBrute.Engine.Tests.Physics;

/// <summary>A single-mode scene load that leaves no body starts a fresh simulation: what the
/// next scene's bodies do must not depend on it, and a keep-alive body must not be lost.</summary>
public sealed class PhysicsSceneLoadTests
{
    /// <summary>Two scenes of one falling box each, 10 units up; the box of "Kept" is kept alive.</summary>
    sealed class FallingBoxScenes : ISceneSource
    {
        public int BuildCount => 3;
        public string SceneNameAt(int buildIndex) => buildIndex switch { 0 => "A", 1 => "B", _ => "Kept" };
        public int? BuildIndexOf(string name) => name switch { "A" => 0, "B" => 1, "Kept" => 2, _ => null };

        public IReadOnlyList<SceneObject> Build(string name)
        {
            var box = new SceneObject(name + " box");
            box.Transform.Position = new Vector3(0f, 10f, 0f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<RigidBody>();
            if (name == "Kept") box.MarkKeepAlive();
            return [box];
        }
    }

    static RigidBody BoxOf(World world, string name) =>
        world.Objects.Single(o => o.Name == name + " box").GetComponent<RigidBody>()!;

    [Fact]
    public void TheNextScenesBodiesFallUnderTheSameSettings()
    {
        var (world, physics, host) = PhysicsScene.Create();
        world.Scenes.Source = new FallingBoxScenes();
        physics.Gravity = new Vector3(0f, -20f, 0f);
        world.Scenes.LoadScene(0);
        PhysicsScene.Run(host, 0.5f);
        float fallenInA = 10f - BoxOf(world, "A").Position.Y;

        world.Scenes.LoadScene(1);
        PhysicsScene.Run(host, 0.5f);
        float fallenInB = 10f - BoxOf(world, "B").Position.Y;

        // Half a second at 20 units/s² is 2.5 units; the default gravity would give 1.2.
        Assert.InRange(fallenInA, 2.3f, 2.7f);
        Assert.Equal(fallenInA, fallenInB, 4);
        Assert.Equal(1, physics.BodyCount);
    }

    [Fact]
    public void AKeptAliveBodyFallsOnThroughTheLoad()
    {
        var (world, physics, host) = PhysicsScene.Create();
        world.Scenes.Source = new FallingBoxScenes();
        world.Scenes.LoadScene(2);
        PhysicsScene.Run(host, 0.25f);
        var kept = BoxOf(world, "Kept");
        float before = kept.Position.Y;
        float speed = kept.Velocity.Y;

        world.Scenes.LoadScene(0);
        Assert.True(kept.IsSimulated, "the kept-alive box left the simulation");
        Assert.Equal(speed, kept.Velocity.Y, 4);
        PhysicsScene.Run(host, 0.25f);
        Assert.True(kept.Position.Y < before - 0.5f, $"the kept-alive box stopped at {kept.Position.Y} (was {before})");
        Assert.Equal(2, physics.BodyCount);
    }
}

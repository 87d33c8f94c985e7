// The copy is a plain Jitter world: reading it back needs Jitter's own types.
#pragma warning disable RS0030

using System.Numerics;
using BerryBrute.Engine.Physics;

namespace BerryBrute.Engine.Tests.Physics;

/// <summary>The simulation copied into a plain Jitter world holds the same bodies and, stepped
/// as the system steps, moves them the same way.</summary>
public class PlainCopyTests
{
    [Fact]
    public void TheCopyMovesItsBodiesAsTheSystemDoes()
    {
        var (world, physics, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        // Heavy and light, damped and not, falling and thrown, one that ignores the floor layer,
        // one resting kinematic, and a trigger zone that pushes nothing.
        var heavy = PhysicsScene.Box(world, new Vector3(0f, 3f, 0f));
        heavy.mass = 20f;
        var damped = PhysicsScene.Box(world, new Vector3(3f, 2f, 0f));
        damped.drag = 2f;
        damped.Velocity = new Vector3(0f, 0f, 4f);
        var thrown = PhysicsScene.Box(world, new Vector3(-3f, 1f, 0f));
        thrown.Velocity = new Vector3(-2f, 3f, 0f);
        // Touches nothing on the way down: thrown and spun, it must end exactly where the system puts it.
        var ghost = PhysicsScene.Box(world, new Vector3(6f, 2f, 0f));
        ghost.sleepDelay = 0.25f;
        ghost.SceneObject.Layer = TestLayers.Piece;
        ghost.Velocity = new Vector3(1f, 2f, 0f);
        ghost.AngularVelocity = new Vector3(0f, 5f, 1f);
        ghost.angularDrag = 1f;
        physics.IgnoreLayerCollision(TestLayers.Piece, TestLayers.Floor);
        PhysicsScene.Box(world, new Vector3(0f, 0.5f, 4f), kinematic: true);
        var zone = world.CreateObject("Zone");
        zone.Transform.Position = new Vector3(0f, 1f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.size = new Vector3(20f, 1f, 20f);
        trigger.isTrigger = true;
        physics.WarmUp();
        host.StepPhysics(3);
        var moving = new[] { heavy, damped, thrown, ghost };
        var bodies = moving.Select(rb => JitterBody(physics, rb)).ToArray();

        using var copy = physics.CopyToPlainSimulation();
        // Ground, four boxes, the kinematic one and the world's own fixed body; the zone is left out.
        Assert.Equal(physics.BodyCount - 1 + 1, copy.RigidBodies.Count);
        var copied = bodies.Select(b => copy.RigidBodies.Single(c => c.Position == b.Position)).ToArray();

        for (int i = 0; i < bodies.Length; i++)
        {
            Assert.Equal(bodies[i].Mass, copied[i].Mass);
            Assert.Equal(bodies[i].Damping, copied[i].Damping);
            Assert.Equal(bodies[i].Velocity, copied[i].Velocity);
            Assert.Equal(bodies[i].DeactivationTime, copied[i].DeactivationTime);
        }

        int fixedSteps = 60;
        host.StepPhysics(fixedSteps);
        for (int i = 0; i < fixedSteps * physics.StepsPerFixedStep; i++) copy.Step(physics.StepSeconds, false);

        // The copy solves its contacts in its own body order: a box that lands on an edge and
        // slides may end some centimetres apart. A wrong damping or velocity puts it metres apart.
        for (int i = 0; i < 3; i++)
        {
            var game = bodies[i].Position;
            var plain = copied[i].Position;
            Assert.True((JitterConvert.ToV(game) - JitterConvert.ToV(plain)).Length() < 0.05f, $"box {i}: {game} in the game, {plain} in the copy");
        }
        // The one on the ignored layer fell through the floor in both, sideways and turning alike;
        // new bodies miss gravity's pull in a new world's first step, so the copy's falls one
        // step's worth of speed slower all the way down.
        var ghostGame = JitterConvert.ToV(bodies[3].Position);
        var ghostPlain = JitterConvert.ToV(copied[3].Position);
        Assert.True(ghostPlain.Y < -1f);
        Assert.Equal(ghostGame.X, ghostPlain.X, 1e-4f);
        Assert.Equal(ghostGame.Z, ghostPlain.Z, 1e-4f);
        float oneStepOfGravity = 9.81f * physics.StepSeconds * fixedSteps * physics.StepsPerFixedStep * physics.StepSeconds;
        float higher = ghostPlain.Y - ghostGame.Y;
        Assert.True(higher > oneStepOfGravity * 0.95f && higher < oneStepOfGravity * 1.05f, $"{ghostGame} in the game, {ghostPlain} in the copy");
        Assert.True(MathF.Abs(Quaternion.Dot(JitterConvert.ToQ(bodies[3].Orientation), JitterConvert.ToQ(copied[3].Orientation))) > 0.99999f);
        Assert.True(copied[0].Position.Y is > 0.4f and < 0.6f);
    }

    static Jitter2.Dynamics.RigidBody JitterBody(PhysicsSystem physics, RigidBody rb) =>
        physics.Jitter.RigidBodies.Single(b => b.Tag is BodyEntry e && e.Component == rb);
}

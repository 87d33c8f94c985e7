using System.Numerics;
using BerryBrute.Engine.Physics;

namespace BerryBrute.Engine.Tests.Physics;

public class ExplosionForceTests
{
    // Strength 10 at the origin, radius 10, on a free 1 kg body: the velocity it gets.
    [Theory]
    [InlineData(11f, 0f, 0f, 0f, 0f)]          // beyond the radius: nothing
    [InlineData(10f, 0f, 0f, 0f, 0f)]          // on the rim: nothing
    [InlineData(5f, 0f, 0f, 5f, 0f)]           // half way: half strength
    [InlineData(2f, 0f, 0f, 8f, 0f)]           // nearer: harder
    [InlineData(5f, 0f, 1f, 4.9029f, 0.9806f)] // pushed from 1 below the centre: lifted
    [InlineData(0f, -1f, 1f, 0f, 9f)]          // on the point below the centre: straight up
    public void ImpulseFallsOffWithDistanceAndLiftsWithTheModifier(float x, float y, float upwards, float expectedX, float expectedY)
    {
        var (world, _, host) = PhysicsScene.Create();
        var rb = PhysicsScene.Box(world, new Vector3(x, y, 0f));
        rb.useGravity = false;
        rb.isKinematic = false;
        host.StepPhysics();

        rb.AddExplosionForce(10f, Vector3.Zero, 10f, upwards, ForceMode.Impulse);
        host.StepPhysics();

        var v = rb.Velocity;
        Assert.Equal(expectedX, v.X, 0.001f);
        Assert.Equal(expectedY, v.Y, 0.001f);
        Assert.Equal(0f, v.Z, 0.001f);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    [InlineData(ForceMode.Force, 0.04f)]
    [InlineData(ForceMode.Acceleration, 0.08f)]
    public void ForceModesScaleByMassAndStep(ForceMode mode, float expectedSpeed)
    {
        var (world, _, host) = PhysicsScene.Create();
        var rb = PhysicsScene.Box(world, new Vector3(0f, 5f, 0f));
        rb.useGravity = false;
        rb.mass = 2f;
        host.StepPhysics();

        rb.AddForce(new Vector3(4f, 0f, 0f), mode);
        host.StepPhysics();
        Assert.Equal(expectedSpeed, rb.Velocity.X, 1e-4f);

        PhysicsScene.Run(host, 0.2f); // applied once
        Assert.Equal(expectedSpeed, rb.Velocity.X, 1e-4f);
    }

    [Fact]
    public void KinematicBodiesIgnoreForcesUntilReleased()
    {
        var (world, _, host) = PhysicsScene.Create();
        var fragment = PhysicsScene.Box(world, new Vector3(1f, 5f, 0f), kinematic: true);
        fragment.useGravity = false;
        fragment.AddExplosionForce(10f, Vector3.Zero, 10f, 1f, ForceMode.Impulse);
        PhysicsScene.Run(host, 0.2f);
        Assert.Equal(new Vector3(1f, 5f, 0f), fragment.Transform.Position);

        fragment.isKinematic = false;
        fragment.AddExplosionForce(10f, Vector3.Zero, 10f, 1f, ForceMode.Impulse);
        host.StepPhysics();
        // Falloff 1 − √26/10, along (1, 6, 0) from one unit below the centre.
        Assert.Equal(0.8057f, fragment.Velocity.X, 0.001f);
        Assert.Equal(4.8344f, fragment.Velocity.Y, 0.001f);
    }
}

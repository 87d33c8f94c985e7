using System.Numerics;
using BerryBrute.Engine.Physics;

namespace BerryBrute.Engine.Tests.Physics;

public class PhysicsContactTests
{
    sealed class ContactLog : Behaviour
    {
        public readonly List<(string Other, Vector3 Normal)> Collisions = new();
        public readonly List<string> Triggers = new();
        protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add((collision.SceneObject.Name, collision.Normal));
        protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(other.SceneObject.Name);
    }

    [Fact]
    public void CollisionBeginReachesBothObjectsOncePerContact()
    {
        var (world, _, host) = PhysicsScene.Create();
        var groundLog = PhysicsScene.Ground(world).AddComponent<ContactLog>();
        var box = PhysicsScene.Box(world, new Vector3(0f, 2f, 0f));
        var boxLog = box.SceneObject.AddComponent<ContactLog>();

        PhysicsScene.Run(host, 3f); // lands, settles, sleeps
        Assert.Equal(["Box"], groundLog.Collisions.Select(c => c.Other));
        Assert.Equal(["Ground"], boxLog.Collisions.Select(c => c.Other));
        Assert.Equal(1f, boxLog.Collisions[0].Normal.Y, 0.01f);    // from the ground toward the box
        Assert.Equal(-1f, groundLog.Collisions[0].Normal.Y, 0.01f);

        box.AddForce(new Vector3(0f, 6f, 0f), ForceMode.VelocityChange); // a hop: a second contact
        PhysicsScene.Run(host, 3f);
        Assert.Equal(2, boxLog.Collisions.Count);
        Assert.Equal(2, groundLog.Collisions.Count);
        Assert.Empty(boxLog.Triggers);
    }

    [Fact]
    public void TriggerEnterReachesBothObjectsOncePerEntryAndStopsNothing()
    {
        var (world, _, host) = PhysicsScene.Create();
        var zone = world.CreateObject("Zone");
        zone.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = world.CreateObject("Ball");
        ball.Transform.Position = new Vector3(-4f, 0f, 0f);
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        var rb = ball.AddComponent<RigidBody>();
        rb.useGravity = false;
        rb.Velocity = new Vector3(4f, 0f, 0f);
        var ballLog = ball.AddComponent<ContactLog>();

        PhysicsScene.Run(host, 2f); // through the zone and out
        Assert.True(ball.Transform.Position.X > 3.5f, $"not stopped: {ball.Transform.Position}");
        Assert.Equal(["Ball"], zoneLog.Triggers);
        Assert.Equal(["Zone"], ballLog.Triggers);

        rb.Velocity = new Vector3(-4f, 0f, 0f); // back in, and stop inside until it sleeps
        PhysicsScene.Run(host, 1f);
        rb.Velocity = Vector3.Zero;
        PhysicsScene.Run(host, 3f);
        Assert.True(rb.IsSleeping);
        rb.WakeUp();
        PhysicsScene.Run(host, 0.5f);
        Assert.Equal(["Ball", "Ball"], zoneLog.Triggers);
        Assert.Equal(["Zone", "Zone"], ballLog.Triggers);
        Assert.Empty(zoneLog.Collisions);
    }

    sealed class Spin : Behaviour
    {
        public float degreesPerSecond = 90f;
        protected internal override void Update() =>
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * Time.DeltaTime * MathF.PI / 180f);
    }

    [Theory]
    // A ball turning about its centre keeps its place in the broad phase; a box off the turning
    // axis is carried round, and what it reaches changes.
    [InlineData(false)]
    [InlineData(true)]
    public void ATriggerTurnedEveryFrameStillSeesWhatComesAndGoes(bool offAxisBox)
    {
        var (world, _, host) = PhysicsScene.Create();
        var zone = world.CreateObject("Zone");
        if (offAxisBox)
        {
            var box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(1f, 1f, 1f);
            box.center = new Vector3(3f, 0f, 0f);
            box.isTrigger = true;
        }
        else
        {
            var ball = zone.AddComponent<SphereCollider>();
            ball.radius = 1f;
            ball.center = new Vector3(0f, 0.5f, 0f);
            ball.isTrigger = true;
        }
        zone.AddComponent<Spin>().degreesPerSecond = offAxisBox ? 180f : 90f;
        var zoneLog = zone.AddComponent<ContactLog>();
        // A still visitor where the box passes once a turn (at +X), or at the ball's side.
        var visitor = world.CreateObject("Visitor");
        visitor.Transform.Position = offAxisBox ? new Vector3(3f, 0f, 0f) : new Vector3(-4f, 0.5f, 0f);
        visitor.AddComponent<SphereCollider>().radius = 0.25f;
        var rb = visitor.AddComponent<RigidBody>();
        rb.useGravity = false;

        if (offAxisBox)
        {
            PhysicsScene.Run(host, 2.5f); // inside at the start, then again a turn later
            Assert.Equal(["Visitor", "Visitor"], zoneLog.Triggers);
            return;
        }
        PhysicsScene.Run(host, 1f);
        Assert.Empty(zoneLog.Triggers);
        for (int i = 0; i < 150; i++)
        {
            rb.MovePosition(new Vector3(-4f + 0.05f * i, 0.5f, 0f)); // through the turning ball and out
            host.StepPhysics();
        }
        Assert.Equal(["Visitor"], zoneLog.Triggers);
    }

    [Fact]
    public void WarmUpSleepsFragmentsWithoutMovingAnything()
    {
        var (world, physics, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        var crate = PhysicsScene.Box(world, new Vector3(0f, 0.5f, 0f));
        var crateLog = crate.SceneObject.AddComponent<ContactLog>();
        var fragment = PhysicsScene.Box(world, new Vector3(5f, 0.5f, 0f), kinematic: true);
        Assert.Equal(3, physics.BodyCount);
        fragment.Transform.Position = new Vector3(5f, 2f, 0f); // placed after its body was made

        physics.WarmUp();
        Assert.Equal(new Vector3(0f, 0.5f, 0f), crate.Transform.Position);
        Assert.True(fragment.IsSleeping);
        Assert.Equal(new Vector3(5f, 2f, 0f), fragment.Position);

        host.StepPhysics();
        Assert.True(fragment.IsSleeping);
        PhysicsScene.Run(host, 1f);
        Assert.Equal(["Ground"], crateLog.Collisions.Select(c => c.Other));
        Assert.Equal(new Vector3(5f, 2f, 0f), fragment.Transform.Position);
    }

    [Fact]
    public void IgnoredLayerPairsNeitherCollideNorTrigger()
    {
        var (world, physics, host) = PhysicsScene.Create();
        var groundLog = PhysicsScene.Ground(world).AddComponent<ContactLog>();
        var box = PhysicsScene.Box(world, new Vector3(0f, 1f, 0f));
        box.SceneObject.Layer = TestLayers.Piece;
        physics.IgnoreLayerCollision(TestLayers.Piece, TestLayers.Floor);
        PhysicsScene.Run(host, 1f);
        Assert.True(box.Transform.Position.Y < -1f);
        Assert.Empty(groundLog.Collisions);
    }

    [Theory]
    // A box falls a little on one layer and is then put on the other: the floor answers for the new one.
    [InlineData(TestLayers.Block, TestLayers.Piece, true)]
    [InlineData(TestLayers.Piece, TestLayers.Block, false)]
    public void ALayerChangedInFlightRulesFromTheNextStep(int first, int then, bool fallsThrough)
    {
        var (world, physics, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        var box = PhysicsScene.Box(world, new Vector3(0f, 2f, 0f));
        box.SceneObject.Layer = first;
        physics.IgnoreLayerCollision(TestLayers.Piece, TestLayers.Floor);
        host.StepPhysics();
        Assert.True(box.IsSimulated);
        box.SceneObject.Layer = then;
        PhysicsScene.Run(host, 1.5f);
        Assert.Equal(fallsThrough, box.Transform.Position.Y < -1f);
    }

    [Fact]
    public void ThrowingHandlerIsLoggedAndTheOtherSideStillHearsIt()
    {
        var (world, _, host) = PhysicsScene.Create();
        var ground = PhysicsScene.Ground(world);
        ground.AddComponent<Thrower>();
        var groundLog = ground.AddComponent<ContactLog>();
        var box = PhysicsScene.Box(world, new Vector3(0f, 1f, 0f));
        var boxLog = box.SceneObject.AddComponent<ContactLog>();
        PhysicsScene.Run(host, 1f);
        Assert.Equal(1, world.Errors.Count);
        Assert.Single(groundLog.Collisions);
        Assert.Single(boxLog.Collisions);
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}

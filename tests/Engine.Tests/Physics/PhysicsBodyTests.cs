/*
 * Checks how RigidBody and its colliders behave over whole physics steps: landing and sleeping,
 * kinematic moves, constraints, teleports, activation, the fitting of shapes and the waking of
 * neighbours. A test builds its scene through PhysicsScene, advances it with StepPhysics or Run,
 * and reads the outcome from bodies, transforms or overlap queries. Many tests let the scene
 * settle first and then change a field or a transform, so the order of settling, changing and
 * stepping is part of what they check.
 */
using System.Numerics;
using BerryBrute.Engine.Physics;

namespace BerryBrute.Engine.Tests.Physics;

public class PhysicsBodyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DroppedBoxLandsOnGroundAndSleeps(bool solveInSubsteps)
    {
        var (world, physics, host) = PhysicsScene.Create();
        physics.SolveInSubsteps = solveInSubsteps;
        PhysicsScene.Ground(world);
        var box = PhysicsScene.Box(world, new Vector3(3f, 4f, -2f));

        PhysicsScene.Run(host, 1f);
        // Still awake after a second, so a body that went to sleep in the air or too soon after
        // landing would fail here.
        Assert.False(box.IsSleeping);
        PhysicsScene.Run(host, 3f);

        var p = box.Transform.Position;
        Assert.Equal(0.5f, p.Y, 0.03f);
        Assert.Equal(3f, p.X, 0.01f);
        Assert.Equal(-2f, p.Z, 0.01f);
        Assert.True(box.IsSleeping);
        // The ground counts as a body elsewhere in these tests, but not as an awake one.
        Assert.Equal(0, physics.AwakeBodyCount);
    }

    [Theory]
    // A box set down on the ground is still from the start: it sleeps once its delay has passed,
    // whether the delay was given before the body was made or while it waited.
    [InlineData(0.25f, false)]
    [InlineData(0.25f, true)]
    [InlineData(1f, false)]
    [InlineData(2f, true)]
    public void AStillBodySleepsAfterItsSleepDelay(float delay, bool givenWhileWaiting)
    {
        var (world, _, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        var box = PhysicsScene.Box(world, new Vector3(0f, 0.5f, 0f));
        if (!givenWhileWaiting) box.sleepDelay = delay;
        host.StepPhysics();
        // This gives a new value only in the cases that were not given one above; in the others it
        // repeats the same delay.
        box.sleepDelay = delay;
        float dt = world.Clock.FixedDeltaTime;
        int steps = 1;
        // The cap ends the loop for a body that never falls asleep.
        while (!box.IsSleeping && steps < 400)
        {
            host.StepPhysics();
            steps++;
        }
        // A delay of 0.25 s must bring sleep between 0.2 and 0.5 s after the start; the window is
        // wider on the late side, where the body may first need to settle.
        Assert.InRange(steps * dt, delay - 0.05f, delay + 0.25f);
    }

    [Fact]
    public void ABodyMovedToWhereItLiesSleepsOn()
    {
        var (world, _, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        var box = PhysicsScene.Box(world, new Vector3(0f, 0.5f, 0f));
        PhysicsScene.Run(host, 2f);
        Assert.True(box.IsSleeping);
        var rest = box.Position;
        for (int i = 0; i < 50; i++)
        {
            box.MovePosition(box.Position); // as a walker standing still does at every step
            host.StepPhysics();
        }
        Assert.True(box.IsSleeping);
        // Compared without tolerance: fifty moves to the same spot may not shift the body at all.
        Assert.Equal(rest, box.Position);

        box.MovePosition(box.Position + new Vector3(0.05f, 0f, 0f)); // a step wakes it and takes it there
        host.StepPhysics();
        Assert.False(box.IsSleeping);
        Assert.Equal(rest.X + 0.05f, box.Position.X, 0.01f);
    }

    [Fact]
    public void AWalkerPushesWhatItWalksInto()
    {
        var (world, _, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        var walker = PhysicsScene.Box(world, new Vector3(0f, 0.5f, 0f), name: "Walker");
        var crate = PhysicsScene.Box(world, new Vector3(2.5f, 0.5f, 0f), name: "Crate");
        PhysicsScene.Run(host, 0.5f);
        // Moved to a spot 4 cm on at every step, as the townspeople walk, for 2 units and more.
        for (int i = 0; i < 75; i++)
        {
            // The target is counted from where the walker is now, not from a fixed track, so
            // ground lost to the contact is not made up in later steps.
            walker.MovePosition(walker.Position + new Vector3(0.04f, 0f, 0f));
            host.StepPhysics();
        }
        // The crate gives way ahead of the walker, which each step puts a little into it (a move
        // is a jump, which the contact then undoes in part) but never through it.
        Assert.True(crate.Position.X > 3f, $"the crate stayed at {crate.Position}; the walker is at {walker.Position}");
        // Boxes one unit wide touch with their centres 1 apart, so this allows the walker to sink
        // in by 0.3 and the crate to run ahead by 0.05.
        Assert.InRange(crate.Position.X - walker.Position.X, 0.7f, 1.05f);
    }

    [Fact]
    public void KinematicBodyFollowsMovePositionPushesAndThenSleeps()
    {
        var (world, _, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        var pusher = PhysicsScene.Box(world, new Vector3(0f, 0.5f, 0f), kinematic: true);
        var pushed = PhysicsScene.Box(world, new Vector3(1.6f, 0.5f, 0f));
        Assert.True(pusher.IsSleeping); // a new kinematic body at rest sleeps at once

        for (int i = 1; i <= 50; i++)
        {
            pusher.MovePosition(new Vector3(0.04f * i, 0.5f, 0f));
            host.StepPhysics();
            // Checked after every step: the kinematic body reaches its target within the step,
            // even while it pushes the other box from about x = 0.6 on.
            Assert.Equal(0.04f * i, pusher.Transform.Position.X, 1e-4f);
        }
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 1e-4f);
        Assert.True(pushed.Transform.Position.X > 2.5f, $"pushed box at {pushed.Transform.Position}");

        PhysicsScene.Run(host, 1.5f);
        Assert.Equal(2f, pusher.Transform.Position.X, 1e-4f);
        // A move lasts for its own step only; with no new target the body stops where it is, has
        // no speed left and can sleep.
        Assert.Equal(Vector3.Zero, pusher.Velocity);
        Assert.True(pusher.IsSleeping);
    }

    [Theory]
    [InlineData(RigidBodyConstraints.FreezeRotation, false, true)]
    [InlineData(RigidBodyConstraints.FreezePositionY, true, false)]
    [InlineData(RigidBodyConstraints.FreezeAll, true, true)]
    public void ConstraintsHoldUnderImpulses(RigidBodyConstraints constraints, bool heightHolds, bool rotationHolds)
    {
        var (world, _, host) = PhysicsScene.Create();
        var rb = PhysicsScene.Box(world, new Vector3(0f, 2f, 0f));
        rb.useGravity = false;
        rb.constraints = constraints;
        host.StepPhysics();

        rb.AddForce(new Vector3(1f, 3f, 0f), ForceMode.Impulse);
        rb.AngularVelocity = new Vector3(2f, 1f, 3f);
        PhysicsScene.Run(host, 0.5f);

        var p = rb.Transform.Position;
        // Comparing two truth values checks both directions: a frozen height must hold, and a free
        // one must have changed under the impulse.
        Assert.Equal(heightHolds, MathF.Abs(p.Y - 2f) < 1e-4f);
        Assert.Equal(rotationHolds, Quaternion.Dot(rb.Transform.Rotation, Quaternion.Identity) > 0.99999f);
        // Read from the flags rather than from the test data, so the sideways part of the impulse
        // must show wherever X is free.
        bool xFrozen = (constraints & RigidBodyConstraints.FreezePositionX) != 0;
        Assert.Equal(xFrozen, MathF.Abs(p.X) < 1e-4f);
    }

    [Fact]
    public void TeleportedTransformMovesTheBody()
    {
        var (world, _, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        var box = PhysicsScene.Box(world, new Vector3(0f, 0.5f, 0f));
        PhysicsScene.Run(host, 2f);
        Assert.True(box.IsSleeping);

        // Only the transform is written, while the body sleeps; the next step has to take over the
        // new pose and wake the body so that it falls.
        box.Transform.Position = new Vector3(10f, 5f, 0f);
        box.Transform.Rotation = Rotation3.Euler(0f, 45f, 0f);
        host.StepPhysics();

        var p = box.Transform.Position;
        Assert.Equal(10f, p.X, 1e-3f);
        Assert.True(p.Y < 5f && p.Y > 4.5f, $"falls from where it was put: {p}");
        Assert.Equal(45f, box.Transform.EulerAngles.Y, 0.1f);
        var found = new List<Collider>();
        Assert.Equal(1, Engine.Physics.Physics.OverlapSphere(new Vector3(10f, 5f, 0f), 0.2f, Layers.AllLayers, found));
        // At height 0.5 a sphere of radius 0.2 stays clear of the ground, so finding nothing shows
        // that the box's shape has left its old place.
        Assert.Equal(0, Engine.Physics.Physics.OverlapSphere(new Vector3(0f, 0.5f, 0f), 0.2f, Layers.AllLayers, found));
    }

    [Fact]
    public void BodyLeavesWhenDeactivatedAndComesBackWhenReactivated()
    {
        var (world, physics, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        var box = PhysicsScene.Box(world, new Vector3(0f, 3f, 0f));
        var found = new List<Collider>();
        Assert.Equal(2, physics.BodyCount);

        box.SceneObject.SetActive(false);
        // The count drops at once, with no step between, and the queries below stop finding the
        // box as well.
        Assert.Equal(1, physics.BodyCount);
        Assert.False(box.IsSimulated);
        PhysicsScene.Run(host, 0.5f);
        // Exactly the starting height: an inactive body does not fall while the world runs on.
        Assert.Equal(3f, box.Transform.Position.Y);
        Assert.Equal(0, physics.OverlapSphere(new Vector3(0f, 3f, 0f), 0.2f, Layers.AllLayers, found));

        box.SceneObject.SetActive(true);
        Assert.Equal(2, physics.BodyCount);
        Assert.Equal(1, physics.OverlapSphere(new Vector3(0f, 3f, 0f), 0.2f, Layers.AllLayers, found));
        PhysicsScene.Run(host, 0.5f);
        Assert.True(box.Transform.Position.Y < 2.5f);

        world.Destroy(box.SceneObject);
        // The destroyed object's body is looked for only after a step, unlike the deactivated one
        // above.
        host.StepPhysics();
        Assert.Equal(1, physics.BodyCount);
    }

    [Fact]
    public void ColliderWithoutBodyIsStaticAndJoinsABodyAddedLater()
    {
        var (world, physics, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        var obj = world.CreateObject("crate");
        obj.Transform.Position = new Vector3(0f, 3f, 0f);
        obj.AddComponent<SphereCollider>();
        PhysicsScene.Run(host, 0.5f);
        // Without a RigidBody the sphere hangs where it was put, since nothing makes it fall.
        Assert.Equal(3f, obj.Transform.Position.Y);

        var rb = obj.AddComponent<RigidBody>();
        // Still two, the ground and the crate: the collider joins the new body and leaves no
        // static one behind, which would otherwise hold it up or be counted.
        Assert.Equal(2, physics.BodyCount);
        PhysicsScene.Run(host, 2f);
        Assert.Equal(0.5f, obj.Transform.Position.Y, 0.03f);
        Assert.Same(rb, obj.GetComponent<SphereCollider>()!.AttachedRigidBody);
    }

    public static TheoryData<string, float, float> RestingHeights => new()
    {
        // collider, uniform scale, height of the object's origin at rest on the ground
        { "box", 2f, 1f },
        { "sphere", 3f, 1.5f },
        { "capsuleX", 1f, 0.5f },
        // a cube mesh beside its object's origin, bottom face at the origin's height
        { "meshOffCentre", 1f, 0f },
        { "meshOffCentre", 0.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(RestingHeights))]
    public void ShapesFollowTheirValuesAndScale(string kind, float scale, float restHeight)
    {
        var (world, _, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        var obj = world.CreateObject(kind);
        obj.Transform.Position = new Vector3(0f, 4f, 0f);
        obj.Transform.LocalScale = new Vector3(scale);
        switch (kind)
        {
            case "box": obj.AddComponent<BoxCollider>(); break;
            case "sphere": obj.AddComponent<SphereCollider>(); break;
            case "capsuleX": obj.AddComponent<CapsuleCollider>().direction = CapsuleDirection.X; break;
            default: obj.AddComponent<MeshCollider>().mesh = PhysicsScene.Cube(new Vector3(3f, 0.5f, 0f)); break;
        }
        var rb = obj.AddComponent<RigidBody>();
        PhysicsScene.Run(host, 4f);

        Assert.Equal(restHeight, obj.Transform.Position.Y, 0.03f);
        // The mesh's middle is 3 units from the object's origin, or 1.5 at half scale; this check
        // and the next catch a body that shifts or tips because of that offset.
        Assert.Equal(0f, obj.Transform.Position.X, 0.02f);
        Assert.True(Quaternion.Dot(obj.Transform.Rotation, Quaternion.Identity) > 0.999f, $"stays upright: {obj.Transform.EulerAngles}");
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void GrowingObjectRefitsItsShape()
    {
        var (world, _, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        var box = PhysicsScene.Box(world, new Vector3(0f, 0.5f, 0f));
        PhysicsScene.Run(host, 1f);

        for (int i = 1; i <= 20; i++)
        {
            // Scale and mass change before every step while the box rests on the ground, ending at
            // 2 and 21, so the shape has to be refitted again and again in contact.
            box.Transform.LocalScale = new Vector3(1f + i * 0.05f);
            box.mass = 1f + i;
            host.StepPhysics();
        }
        PhysicsScene.Run(host, 2f);
        // At scale 2 the centre belongs at 1; a shape left at its first size would leave it at
        // 0.5.
        Assert.Equal(1f, box.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void FieldEditedOnARestingBodyTakesEffectWithinTheCheckInterval()
    {
        var (world, physics, host) = PhysicsScene.Create();
        var fragment = PhysicsScene.Box(world, new Vector3(0f, 5f, 0f), kinematic: true);
        physics.WarmUp();
        PhysicsScene.Run(host, 1f);
        Assert.True(fragment.IsSleeping);

        fragment.isKinematic = false; // nothing else touches it
        // One whole check interval must be enough for the change to be noticed; the two steps on
        // top give the released body time to start falling.
        host.StepPhysics(PhysicsSystem.RestingCheckInterval + 2);
        Assert.True(fragment.Transform.Position.Y < 5f, "released and falling");
    }

    sealed class Hits : Behaviour
    {
        /// <summary>
        /// Counts the collision starts told to its own object, so the root and the limb can be
        /// compared.
        /// </summary>
        public int count;
        protected internal override void OnCollisionEnter(Collision collision) => count++;
    }

    [Fact]
    public void ChildCollidersMoveWithTheirBodyAndReportToBothObjects()
    {
        var (world, physics, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        var root = world.CreateObject("ragdoll");
        root.Transform.Position = new Vector3(0f, 3f, 0f);
        var rb = root.AddComponent<RigidBody>();
        var rootHits = root.AddComponent<Hits>();
        var limb = world.CreateObject("limb");
        // The parent is set before the local position, so the offset of 1 along Z is measured from
        // the root.
        limb.Transform.SetParent(root.Transform);
        limb.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var limbBox = limb.AddComponent<BoxCollider>();
        var limbHits = limb.AddComponent<Hits>();
        var torso = root.AddComponent<BoxCollider>();
        torso.size = new Vector3(1f, 1f, 1f);

        PhysicsScene.Run(host, 3f);
        // The ground and the ragdoll: the limb's collider joins the root's body instead of getting
        // a static one.
        Assert.Equal(2, physics.BodyCount);
        Assert.Same(rb, limbBox.AttachedRigidBody);
        Assert.Equal(0.5f, root.Transform.Position.Y, 0.03f);
        Assert.Equal(0.5f, limb.Transform.Position.Y, 0.03f);
        Assert.Equal(1f, limb.Transform.Position.Z - root.Transform.Position.Z, 0.01f);
        Assert.Equal(2, rootHits.count); // both shapes met the ground; the body's object hears each
        Assert.Equal(1, limbHits.count);

        limb.SetActive(false); // the limb's shape leaves the body, the body stays
        Assert.Equal(2, physics.BodyCount);
        var found = new List<Collider>();
        // The floor is masked out, and the torso's side is 0.5 from the limb's centre, beyond the
        // radius of 0.2, so only the limb's own shape could be found here.
        Assert.Equal(0, physics.OverlapSphere(limb.Transform.Position, 0.2f, Layers.AllLayers & ~Layers.MaskOf(TestLayers.Floor), found));
    }

    [Fact]
    public void RubbleFallingAgainstWaitingFragmentsWakesNoneOfThem()
    {
        var (world, physics, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        // A wall three bricks wide and four high; the middle one of the second row lets go.
        var wall = new List<RigidBody>();
        // Whole-number division sets the row: brick 4 stands at x = 1, y = 1.5, in the middle of
        // the second row.
        for (int i = 0; i < 12; i++) wall.Add(PhysicsScene.Box(world, new Vector3(i % 3, 0.5f + i / 3, 0f), kinematic: true));
        physics.WarmUp();
        var loose = wall[4];
        // Taken out of the list so that the checks on the wall cover only the eleven bricks still
        // waiting.
        wall.RemoveAt(4);
        // Released before the push, because a kinematic body ignores forces and the push would be
        // lost.
        loose.isKinematic = false;
        loose.AddForce(new Vector3(0f, 0f, 2f), ForceMode.VelocityChange);

        for (int i = 0; i < 25; i++)
        {
            host.StepPhysics();
            Assert.False(loose.IsSleeping);
            // Checked at every step, since a brick woken briefly and asleep again by the end would
            // otherwise go unnoticed.
            Assert.All(wall, b => Assert.True(b.IsSleeping));
        }
        Assert.True(loose.Transform.Position.Z > 0.2f, $"pushed out of the wall: {loose.Transform.Position}");
        PhysicsScene.Run(host, 2.5f);
        Assert.True(loose.IsSleeping); // on its own, although it lies against the wall
        Assert.All(wall, b => Assert.Equal(0f, b.Velocity.Length()));
    }

    [Theory]
    [InlineData("velocity")]
    [InlineData("move")]
    [InlineData("wake")]
    public void ARestingKinematicBodyGoesWhenAskedAndRestsAgain(string how)
    {
        var (world, physics, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        var pusher = PhysicsScene.Box(world, new Vector3(0f, 0.5f, 0f), kinematic: true);
        var pushed = PhysicsScene.Box(world, new Vector3(1.2f, 0.5f, 0f));
        physics.WarmUp();
        PhysicsScene.Run(host, 2f);
        Assert.True(pusher.IsSleeping);
        Assert.True(pushed.IsSleeping);

        switch (how)
        {
            case "velocity": pusher.Velocity = new Vector3(1f, 0f, 0f); break;
            case "move": pusher.MovePosition(new Vector3(0.5f, 0.5f, 0f)); break;
            default: pusher.WakeUp(); break;
        }
        host.StepPhysics();
        // Awake after a single step in all three cases, with no wait for a periodic check of
        // resting bodies.
        Assert.False(pusher.IsSleeping);
        // The pushed box, asleep, takes a step or two to be found touching and to wake itself.
        if (how != "wake") PhysicsScene.Run(host, 0.5f);
        // Velocity and move both bring the pusher to about x = 0.5, where touching boxes would put
        // the other near 1.5; waking alone moves nothing, so no push is expected.
        if (how != "wake") Assert.True(pushed.Transform.Position.X > 1.3f, $"{how}: pushed box at {pushed.Transform.Position}");

        // A velocity given to a kinematic body keeps carrying it until it is set back, whereas a
        // move ends at its target by itself.
        if (how == "velocity") pusher.Velocity = Vector3.Zero;
        PhysicsScene.Run(host, 2f);
        Assert.True(pusher.IsSleeping);
        Assert.Equal(Vector3.Zero, pusher.Velocity);
        var restedAt = pusher.Transform.Position;
        PhysicsScene.Run(host, 1f);
        // Exact equality: once at rest again, the body may not creep during another second.
        Assert.Equal(restedAt, pusher.Transform.Position);
    }
}

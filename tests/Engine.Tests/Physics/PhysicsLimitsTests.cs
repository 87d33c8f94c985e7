using System.Numerics;
using BerryBrute.Engine.Physics;

namespace BerryBrute.Engine.Tests.Physics;

/// <summary>
/// Numbers the simulation cannot use (NaN, infinities, values far beyond any scene) that game code
/// hands to a body: each is refused and reported once, naming the object; the body stays where it
/// was and stopped, nothing it touches catches the fault and nothing falls through the ground.
/// </summary>
public class PhysicsLimitsTests
{
    const float NaN = float.NaN;
    const float Inf = float.PositiveInfinity;

    /// <summary>Hands the bad value over again at every physics step, as a broken behaviour would.</summary>
    sealed class Saboteur : Behaviour
    {
        public Action act = () => { };
        protected internal override void FixedUpdate() => act();
    }

    /// <summary>What game code does wrong, to the body "Faulty" (a box, a capsule or a sphere resting
    /// on the ground, kinematic for the moves) or to the ground itself.</summary>
    static Action Fault(string fault, RigidBody faulty, SceneObject ground) => fault switch
    {
        "velocity NaN" => () => faulty.Velocity = new Vector3(NaN, -2f, NaN),
        "velocity infinite" => () => faulty.Velocity = new Vector3(-Inf, -2f, Inf),
        "velocity 1e30" => () => faulty.Velocity = new Vector3(1e30f, 0f, 0f),
        "angular velocity infinite" => () => faulty.AngularVelocity = new Vector3(0f, Inf, 0f),
        "impulse 3e38" => () => faulty.AddForce(new Vector3(3e38f, 3e38f, 0f), ForceMode.Impulse),
        "force on a massless body" => () => { faulty.mass = 0f; faulty.AddForce(new Vector3(1e30f, 0f, 0f)); },
        "transform moved to NaN" => () => faulty.Transform.Position = new Vector3(NaN, 0.5f, 0f),
        "transform moved to 1e30" => () => faulty.Transform.Position = new Vector3(1e30f, 0.5f, 0f),
        "transform turned to NaN" => () => faulty.Transform.Rotation = new Quaternion(NaN, 0f, 0f, 1f),
        "body teleported to NaN" => () => faulty.Position = new Vector3(0f, NaN, 0f),
        "scale NaN" => () => faulty.Transform.LocalScale = new Vector3(NaN, 1f, 1f),
        "scale infinite" => () => faulty.Transform.LocalScale = new Vector3(1f, Inf, 1f),
        "scale 1e30" => () => faulty.Transform.LocalScale = new Vector3(1e30f),
        "box size NaN" => () => faulty.GetComponent<BoxCollider>()!.size = new Vector3(1f, NaN, 1f),
        "capsule radius infinite" => () => faulty.GetComponent<CapsuleCollider>()!.radius = Inf,
        "capsule height NaN" => () => faulty.GetComponent<CapsuleCollider>()!.height = NaN,
        "sphere radius NaN" => () => faulty.GetComponent<SphereCollider>()!.radius = NaN,
        "move to NaN" => () => faulty.MovePosition(new Vector3(NaN, 0.5f, 0f)),
        "turn to a zero rotation" => () => faulty.MoveRotation(default),
        "ground moved to NaN" => () => ground.Transform.Position = new Vector3(0f, NaN, 0f),
        _ => throw new ArgumentException(fault),
    };

    [Theory]
    [InlineData("velocity NaN", "box")]
    [InlineData("velocity NaN", "capsule")]
    [InlineData("velocity infinite", "capsule")]
    [InlineData("velocity 1e30", "box")]
    [InlineData("angular velocity infinite", "box")]
    [InlineData("impulse 3e38", "box")]
    [InlineData("force on a massless body", "box")]
    [InlineData("transform moved to NaN", "box")]
    [InlineData("transform moved to 1e30", "capsule")]
    [InlineData("transform turned to NaN", "box")]
    [InlineData("body teleported to NaN", "box")]
    [InlineData("scale NaN", "capsule")]
    [InlineData("scale infinite", "box")]
    [InlineData("scale 1e30", "box")]
    [InlineData("box size NaN", "box")]
    [InlineData("capsule radius infinite", "capsule")]
    [InlineData("capsule height NaN", "capsule")]
    [InlineData("sphere radius NaN", "sphere")]
    [InlineData("move to NaN", "kinematic box")]
    [InlineData("turn to a zero rotation", "kinematic box")]
    [InlineData("ground moved to NaN", "box")]
    public void ABadNumberIsRefusedOnceAndPlayGoesOn(string fault, string body)
    {
        var (world, physics, host) = PhysicsScene.Create();
        var ground = PhysicsScene.Ground(world);
        var faulty = Body(world, body);
        // Close enough to be knocked by a faulty body that got going.
        var neighbour = PhysicsScene.Box(world, new Vector3(1.2f, 0.5f, 0f), name: "Neighbour");
        PhysicsScene.Run(host, 0.5f);
        var rest = faulty.Transform.Position;

        world.CreateObject("saboteur").AddComponent<Saboteur>().act = Fault(fault, faulty, ground);
        PhysicsScene.Run(host, 2f);

        string culprit = fault.StartsWith("ground", StringComparison.Ordinal) ? "Ground" : "Faulty";
        var line = Assert.Single(world.Errors.Lines);
        Assert.StartsWith($"Physics: '{culprit}'", line);
        foreach (var obj in world.Objects)
        {
            var t = obj.Transform;
            Assert.True(Finite(t.Position) && Finite(t.Rotation), $"{obj.Name} at {t.Position} turned {t.Rotation}");
        }
        Assert.True(Vector3.Distance(rest, faulty.Transform.Position) < 0.05f, $"Faulty went from {rest} to {faulty.Transform.Position}");
        Assert.True(UsableVelocity(faulty.Velocity), $"Faulty moves at {faulty.Velocity}");
        Assert.Equal(0.5f, neighbour.Transform.Position.Y, 0.03f);
        Assert.True(physics.BodyCount >= 3);
    }

    static RigidBody Body(World world, string kind)
    {
        var obj = world.CreateObject("Faulty");
        obj.Transform.Position = new Vector3(0f, kind == "capsule" ? 1f : 0.5f, 0f);
        switch (kind)
        {
            case "capsule": obj.AddComponent<CapsuleCollider>(); break;
            case "sphere": obj.AddComponent<SphereCollider>(); break;
            default: obj.AddComponent<BoxCollider>(); break;
        }
        var rb = obj.AddComponent<RigidBody>();
        rb.isKinematic = kind.StartsWith("kinematic", StringComparison.Ordinal);
        rb.constraints = RigidBodyConstraints.FreezeRotation;
        return rb;
    }

    [Fact]
    public void ABodyThatLeavesTheRangeIsPutBackAtItsLastPoseAndStopped()
    {
        var (world, _, host) = PhysicsScene.Create();
        var edge = new Vector3(PhysicsSystem.MaxCoordinate - 1f, 0f, 0f);
        var runaway = PhysicsScene.Box(world, edge, name: "Runaway");
        runaway.useGravity = false;
        host.StepPhysics();
        // As fast as game code may go, the wrong way: one step takes it past the last coordinate.
        runaway.Velocity = new Vector3(PhysicsSystem.MaxSpeed, 0f, 0f);
        PhysicsScene.Run(host, 0.5f);

        Assert.Equal(edge, runaway.Transform.Position);
        Assert.Equal(Vector3.Zero, runaway.Velocity);
        Assert.StartsWith("Physics: 'Runaway' reached position", Assert.Single(world.Errors.Lines));
    }

    [Theory]
    [InlineData(NaN)]
    [InlineData(Inf)]
    public void ABodyMadeAtAPoseThatCannotBeSimulatedStartsAtTheOrigin(float x)
    {
        var (world, _, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        var box = PhysicsScene.Box(world, new Vector3(x, 3f, 0f), name: "Lost");
        PhysicsScene.Run(host, 2f);

        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);
        Assert.Equal(0f, box.Transform.Position.X, 0.01f);
        Assert.StartsWith("Physics: 'Lost' was moved to", Assert.Single(world.Errors.Lines));
    }

    [Fact]
    public void AVelocitySetBeforeTheBodyExistsIsCheckedWhenItIsMade()
    {
        var (world, _, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        var box = PhysicsScene.Box(world, new Vector3(0f, 0.5f, 0f), name: "Waiting");
        box.Enabled = false;
        host.StepPhysics();
        box.Velocity = new Vector3(NaN, 0f, 0f);
        box.Enabled = true;
        PhysicsScene.Run(host, 1f);

        Assert.Equal(new Vector3(0f, 0.5f, 0f), box.Transform.Position, new Approx(0.03f));
        Assert.StartsWith("Physics: 'Waiting' was given the velocity", Assert.Single(world.Errors.Lines));
    }

    [Fact]
    public void AShapeRefusedOnceIsNotRemadeUntilItsInputsChange()
    {
        var (world, _, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        var box = PhysicsScene.Box(world, new Vector3(0f, 0.5f, 0f), name: "Squashed");
        PhysicsScene.Run(host, 0.5f);
        box.Transform.LocalScale = new Vector3(1f, NaN, 1f);
        PhysicsScene.Run(host, 1f);
        Assert.Single(world.Errors.Lines);

        // Good sizes again: the shape follows them (twice as tall, so it stands twice as high).
        box.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        PhysicsScene.Run(host, 2f);
        Assert.Equal(1f, box.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void GravityThatCannotBeSimulatedIsRefused()
    {
        var (_, physics, _) = PhysicsScene.Create();
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.Gravity = new Vector3(0f, NaN, 0f));
        Assert.Equal(new Vector3(0f, -9.81f, 0f), physics.Gravity, new Approx(1e-4f));
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    static bool UsableVelocity(Vector3 v) => Finite(v) && v.Length() < 1f;

    sealed class Approx(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}

using System.Numerics;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Engine.Tests.Physics;

namespace BerryBrute.Engine.Tests.Rendering;

public class BlobShadowTests
{
    // A 2 × 2 × 4 box (the narrower side on the ground is 2) whose bottom is at minY, centred over (5, -3).
    static BoundingBox BoxFrom(float minY) => new(new Vector3(4f, minY, -5f), new Vector3(6f, minY + 2f, -1f));

    [Theory]
    // lift over ground 0, max height 10, size 1, opacity 0.4 → diameter, alpha
    [InlineData(0f, 0f, 2f, 0.4f)]         // standing on the ground
    [InlineData(-0.5f, 0f, 2f, 0.4f)]      // feet a little in the ground count as standing
    [InlineData(5f, 0f, 1.5f, 0.2f)]      // halfway up: three quarters as wide, half as dark
    [InlineData(7f, 2f, 1.5f, 0.2f)]      // the same over ground at y = 2
    [InlineData(9f, 0f, 1.1f, 0.04f)]     // nearly out of reach
    public void DiscShrinksAndFadesWithHeight(float minY, float ground, float diameter, float alpha)
    {
        Assert.True(BlobShadowBatcher.TryPlace(BoxFrom(minY), ground, maxHeight: 10f, size: 1f, opacity: 0.4f,
            out var centre, out float d, out float a));
        Assert.Equal(diameter, d, 1e-4f);
        Assert.Equal(alpha, a, 1e-4f);
        Assert.Equal(new Vector3(5f, ground + BlobShadowBatcher.Lift, -3f), centre);
    }

    [Theory]
    [InlineData(10f, 0f, 10f, 0.4f)]  // at the height limit
    [InlineData(30f, 0f, 10f, 0.4f)]  // far above it
    [InlineData(-3f, 0f, 10f, 0.4f)]  // wholly under the ground (top at -1)
    [InlineData(0f, 0f, 0f, 0.4f)]    // no reach at all
    [InlineData(0f, 0f, 10f, 0f)]     // fully transparent
    public void NoDiscOutOfReach(float minY, float ground, float maxHeight, float opacity) =>
        Assert.False(BlobShadowBatcher.TryPlace(BoxFrom(minY), ground, maxHeight, 1f, opacity, out _, out _, out _));

    [Fact]
    public void SizeScalesTheDisc()
    {
        BlobShadowBatcher.TryPlace(BoxFrom(0f), 0f, 10f, 1.5f, 0.4f, out _, out float d, out _);
        Assert.Equal(3f, d, 1e-4f);
    }

    static MeshRenderer Look(SceneObject parent, Vector3 localPosition, Vector3 size)
    {
        var look = parent.World!.CreateObject("Look");
        look.Transform.SetParent(parent.Transform, false);
        look.Transform.LocalPosition = localPosition;
        look.Transform.LocalScale = size;
        var r = look.AddComponent<MeshRenderer>();
        r.mesh = Primitives.Cube;
        r.sharedMaterial = new Material("Grey", new Color(0.5f, 0.5f, 0.5f));
        return r;
    }

    [Fact]
    public void AShadowOfTheWholeObjectSitsUnderItsRenderersAndStacksTwoDiscs()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var obj = world.CreateObject("Hero");
        obj.Transform.Position = new Vector3(2f, 0f, 1f);
        // Two parts side by side: a 3 × 2 footprint whose middle is 0.5 right of the object.
        Look(obj, new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        Look(obj, new Vector3(1.5f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        var shadow = obj.AddComponent<BlobShadow>();
        shadow.size = 1f;
        shadow.opacity = 0.5f;
        var batcher = new BlobShadowBatcher();

        batcher.Collect(world);

        Assert.Equal(1, batcher.ShadowCount);
        var (outer, outerColor) = MeshBatcher.Unpack(batcher.Batch.Instances[0]);
        var (inner, innerColor) = MeshBatcher.Unpack(batcher.Batch.Instances[1]);
        Assert.Equal(2f, outer.M11, 1e-4f); // the narrower side
        Assert.Equal(2f * BlobShadowBatcher.InnerShare, inner.M11, 1e-4f);
        Assert.Equal(new Vector3(2.5f, BlobShadowBatcher.Lift, 1f), outer.Translation);
        // Where both discs cover the ground it is as dark as the shadow's opacity.
        float a = outerColor.A;
        Assert.Equal(0.5f, a + innerColor.A * (1f - a), 1e-4f);
        Assert.Equal(0f, outerColor.R);

        obj.SetActive(false);
        batcher.Collect(world);
        Assert.Equal(0, batcher.Batch.Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(-150f)]
    public void TurningAboutTheVerticalKeepsTheDiscsSizeAndPlace(float yawDegrees)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var obj = world.CreateObject("Hero");
        obj.Transform.Position = new Vector3(-3f, 0f, 4f);
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        // A body 1 deep with arms 4 across.
        Look(obj, new Vector3(0f, 0.25f, 0f), new Vector3(4f, 0.5f, 1f));
        obj.AddComponent<BlobShadow>().size = 1f;
        var batcher = new BlobShadowBatcher();

        batcher.Collect(world);

        var (outer, _) = MeshBatcher.Unpack(batcher.Batch.Instances[0]);
        Assert.Equal(1f, outer.M11, 1e-3f);
        Assert.Equal(-3f, outer.Translation.X, 1e-3f);
        Assert.Equal(4f, outer.Translation.Z, 1e-3f);
        Assert.Equal(BlobShadowBatcher.Lift, outer.Translation.Y, 1e-4f);
    }

    [Fact]
    public void APileCastsOnlyForPiecesThatMoveFreely()
    {
        var (world, _, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        var pile = world.CreateObject("Pile");
        pile.AddComponent<BlobShadow>().perChild = true;
        var standing = Piece(pile, new Vector3(0f, 3f, 0f), kinematic: true);
        var falling = Piece(pile, new Vector3(4f, 6f, 0f), kinematic: false);
        var resting = Piece(pile, new Vector3(-4f, 0.5f, 0f), kinematic: false);
        var bare = world.CreateObject("No Body");
        bare.Transform.SetParent(pile.Transform, false);
        Look(bare, new Vector3(8f, 2f, 0f), Vector3.One);
        var batcher = new BlobShadowBatcher();

        // Long enough for the piece on the ground to fall asleep, not for the high one to land.
        host.StepPhysics(3);
        resting.Sleep();
        // A piece held in its wall may be awake (moved with its wall); it still casts nothing.
        standing.Velocity = new Vector3(0.2f, 0f, 0f);
        host.StepPhysics(1);
        batcher.Collect(world);

        Assert.False(standing.IsSleeping);

        Assert.False(falling.IsSleeping);
        Assert.Equal(1, batcher.ShadowCount);
        var (disc, _) = MeshBatcher.Unpack(batcher.Batch.Instances[0]);
        Assert.Equal(falling.Transform.Position.X, disc.Translation.X, 1e-3f);
    }

    static RigidBody Piece(SceneObject pile, Vector3 position, bool kinematic)
    {
        var piece = pile.World!.CreateObject("Piece");
        piece.Transform.SetParent(pile.Transform, false);
        piece.Transform.LocalPosition = position;
        piece.AddComponent<BoxCollider>();
        var body = piece.AddComponent<RigidBody>();
        body.isKinematic = kinematic;
        Look(piece, Vector3.Zero, Vector3.One);
        return body;
    }

    [Fact]
    public void WorldBoundsFollowRotationAndScale()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var obj = world.CreateObject("Beam");
        obj.Transform.Position = new Vector3(0f, 1f, 0f);
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Look(obj, Vector3.Zero, new Vector3(4f, 1f, 1f));

        Assert.True(WorldBounds.TryOfHierarchy(obj.Transform, out var b));
        Assert.Equal(1f, b.Size.X, 1e-4f);
        Assert.Equal(4f, b.Size.Z, 1e-4f);
        Assert.Equal(0.5f, b.Min.Y, 1e-4f);
        Assert.False(WorldBounds.TryOfHierarchy(world.CreateObject("Empty").Transform, out _));
    }
}

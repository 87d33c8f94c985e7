using System.Diagnostics;
using System.Numerics;
using BerryBrute.Engine.Fracture;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;

namespace BerryBrute.Engine.Tests.Fracture;

public class FracturedObjectTests
{
    readonly World world = new(new WorldOptions { EchoErrors = false });

    public FracturedObjectTests() => PhysicsSystem.Install(world);

    static SceneObject Template(int seed, float width = 4, float depth = 6, int floors = 3)
    {
        var template = new SceneObject("Block");
        var fracture = template.AddComponent<FracturedObject>();
        fracture.width = width;
        fracture.depth = depth;
        fracture.floors = floors;
        fracture.seed = seed;
        fracture.materials = [new Material("Wall", Color.White), new Material("Glass", Color.Blue), new Material("Roof", Color.Red)];
        fracture.Prepare();
        return template;
    }

    FracturedObject Copy(SceneObject template, Vector3 position, Quaternion rotation) =>
        world.Instantiate(template, position, rotation, null).GetComponent<FracturedObject>()!;

    static List<(Vector3 Position, Vector3 Size, Material? Material)> Bricks(FracturedObject fracture)
    {
        var bodies = new List<RigidBody>();
        fracture.FragmentRoot!.GetComponentsInChildren(bodies);
        return bodies.Select(b =>
        {
            var look = b.SceneObject.GetComponentInChildren<MeshRenderer>()!;
            return (b.Transform.Position, look.Transform.LossyScale, look.sharedMaterial);
        }).ToList();
    }

    [Fact]
    public void CopiesShareTheLayoutAndTheWholeModelIsOneRenderer()
    {
        var template = Template(3);
        var a = Copy(template, Vector3.Zero, Quaternion.Identity);
        var b = Copy(template, new Vector3(10, 0, 0), Quaternion.Identity);
        a.Prepare();
        b.Prepare();

        Assert.Same(a.layout, b.layout);
        var renderer = Assert.Single(a.SceneObject.Components.OfType<MeshRenderer>());
        Assert.Same(a.layout!.WholeMesh, renderer.mesh);
        Assert.Equal(FractureLayout.SlotCount, renderer.mesh!.SubMeshCount);
        Assert.Equal(["Wall", "Glass", "Roof"], renderer.sharedMaterials.Select(m => m!.name));
    }

    [Fact]
    public void AnEditedShapeGetsItsOwnLayout()
    {
        var template = Template(3);
        var copy = Copy(template, Vector3.Zero, Quaternion.Identity);
        copy.floors = 5;
        copy.Prepare();

        Assert.NotSame(template.GetComponent<FracturedObject>()!.layout, copy.layout);
        Assert.Equal(5, copy.layout!.Shape!.Value.Floors);
    }

    [Fact]
    public void DemolitionIsTheSameForTheSameSeedWhereverTheModelStands()
    {
        var rotation = Rotation3.Euler(0, 90, 0);
        var offset = new Vector3(3, 0, -7);
        var a = Copy(Template(5), Vector3.Zero, Quaternion.Identity);
        var b = Copy(Template(5), offset, rotation);
        var c = Copy(Template(6), Vector3.Zero, Quaternion.Identity);
        a.Demolish();
        b.Demolish();
        c.Demolish();

        var bricksA = Bricks(a);
        var bricksB = Bricks(b);
        Assert.Equal(a.layout!.Count, bricksA.Count);
        Assert.Equal(bricksA.Count, bricksB.Count);
        for (int i = 0; i < bricksA.Count; i++)
        {
            Assert.True(Vector3.Distance(offset + Vector3.Transform(bricksA[i].Position, rotation), bricksB[i].Position) < 1e-4f);
            Assert.Equal(bricksA[i].Size, bricksB[i].Size);
            Assert.Equal(bricksA[i].Material!.name, bricksB[i].Material!.name);
        }
        Assert.NotEqual(bricksA.Select(x => x.Size), Bricks(c).Select(x => x.Size));
    }

    [Fact]
    public void FragmentsHangUnderASceneRootOfTheirOwnAndWaitKinematicAtRest()
    {
        var fracture = Copy(Template(1), new Vector3(2, 0, 2), Quaternion.Identity);
        var own = fracture.SceneObject;
        var whole = own.GetComponent<MeshRenderer>()!;

        fracture.Demolish();
        var root = fracture.FragmentRoot!;
        fracture.Demolish();

        Assert.Same(root, fracture.FragmentRoot);
        Assert.Null(root.Transform.Parent);
        Assert.Contains(root, own.Scene!.RootObjects);
        Assert.False(root.Transform.IsChildOf(own.Transform));
        Assert.False(whole.Enabled);
        Assert.True(fracture.IsActiveAndEnabled);

        var bodies = new List<RigidBody>();
        root.GetComponentsInChildren(bodies);
        Assert.Equal(fracture.layout!.Count, bodies.Count);
        new SimulationHost(world).StepPhysics();
        Assert.All(bodies, b =>
        {
            Assert.True(b.isKinematic);
            Assert.True(b.IsSimulated);
            Assert.True(b.IsSleeping);
            Assert.Equal(Vector3.Zero, b.Velocity);
            Assert.Equal(Vector3.One, b.Transform.LocalScale);
            Assert.Equal(b.SceneObject.GetComponentInChildren<MeshRenderer>()!.Transform.LocalScale, b.GetComponent<BoxCollider>()!.size);
            Assert.Equal(Layers.Fragment, b.SceneObject.Layer);
        });

        // The bricks outlive the model.
        world.DestroyImmediate(own);
        Assert.All(bodies, b => Assert.True(Component.Alive(b)));
    }

    [Fact]
    public void ABigBlockDemolishesQuickly()
    {
        var template = Template(9, width: 14, depth: 14, floors: 14);
        var warm = Copy(template, Vector3.Zero, Quaternion.Identity);
        warm.Demolish();

        var fracture = Copy(template, new Vector3(30, 0, 0), Quaternion.Identity);
        Assert.InRange(fracture.layout!.Count, 1500, 3000);
        new SimulationHost(world).StepPhysics();
        var clock = Stopwatch.StartNew();
        fracture.Demolish();
        clock.Stop();

        // Measured at about 3 ms for some 1,750 bricks on the build machine (the physics step that
        // takes their bodies in comes on top); the bound leaves room for a loaded test run.
        Assert.True(clock.Elapsed.TotalMilliseconds < 60, $"{fracture.layout.Count} bricks took {clock.Elapsed.TotalMilliseconds:0.0} ms");
    }
}

/*
 * Exercises a model that is drawn as one merged mesh until `Shatter` replaces it with a body per
 * fragment. `Stacks` makes a repeatable layout from a seed, `Template` puts it with three
 * materials on an object outside the world, and `Copy` instantiates that into the test's world.
 * Tests then shatter the copies and read the outcome through `Pieces`, the mesh batcher or the
 * bodies under the fragment root. `Pieces` only works after a shatter, because the root is null
 * until then.
 */
using System.Diagnostics;
using System.Numerics;
using BerryBrute.Engine.Fracture;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Engine.Tests.Physics;

namespace BerryBrute.Engine.Tests.Fracture;

public class FracturedObjectTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees objects left in
    /// another's world.
    /// </summary>
    readonly World world = new(new WorldOptions { EchoErrors = false });

    public FracturedObjectTests() => PhysicsSystem.Install(world);

    /// <summary>A model cut into <paramref name="cells"/> × <paramref name="cells"/> stacks of
    /// <paramref name="layers"/> boxes each, of heights drawn from <paramref name="seed"/>; the
    /// slots take turns.</summary>
    static FractureLayout Stacks(int seed, int cells = 4, int layers = 3)
    {
        // The seed decides the heights alone; the number of boxes is cells × cells × layers, 48 by
        // default, and their footprints and slots follow from the indices.
        var rng = new RandomSource((ulong)seed);
        var pieces = new List<Fragment>();
        for (int x = 0; x < cells; x++)
            for (int z = 0; z < cells; z++)
            {
                float y = 0f;
                for (int i = 0; i < layers; i++)
                {
                    float h = rng.Range(0.3f, 1f);
                    // The grid is centred on the origin: with 4 cells the x centres run from -1.5
                    // to 1.5. Boxes 0.9 wide on a pitch of 1 leave gaps of 0.1 between stacks,
                    // while `y + h * 0.5` rests each box on the top of the one below.
                    pieces.Add(new Fragment(new Vector3(x - cells * 0.5f + 0.5f, y + h * 0.5f, z - cells * 0.5f + 0.5f), new Vector3(0.9f, h, 0.9f), (x + z + i) % 3));
                    y += h;
                }
            }
        return FractureLayout.FromFragments(pieces.ToArray());
    }

    static SceneObject Template(int seed, int cells = 4, int layers = 3)
    {
        var template = new SceneObject("Block");
        var fracture = template.AddComponent<FracturedObject>();
        fracture.layout = Stacks(seed, cells, layers);
        // One material for each slot `Stacks` hands out, 0 to 2, in slot order.
        fracture.materials = [new Material("First", Color.White), new Material("Second", Color.Blue), new Material("Third", Color.Red)];
        // Prepared before any copy is made, so the template itself carries a renderer showing its
        // layout's merged mesh.
        fracture.Prepare();
        return template;
    }

    FracturedObject Copy(SceneObject template, Vector3 position, Quaternion rotation) =>
        world.Instantiate(template, position, rotation, null).GetComponent<FracturedObject>()!;

    /// <summary>
    /// Reads each fragment's world position, drawn size and material, in the order the bodies are
    /// found under the root. Callers compare two models index by index, so they rely on that order
    /// being the same for equal layouts.
    /// </summary>
    static List<(Vector3 Position, Vector3 Size, Material? Material)> Pieces(FracturedObject fracture)
    {
        var bodies = new List<RigidBody>();
        fracture.FragmentRoot!.GetComponentsInChildren(bodies);
        return bodies.Select(b =>
        {
            // The size comes from the child that draws the piece, as the body's own scale stays at
            // one.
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
        // The copies come from a template already prepared; preparing them again must reuse the
        // renderer, which the `Assert.Single` below would catch if a second were added.
        a.Prepare();
        b.Prepare();

        Assert.Same(a.layout, b.layout);
        var renderer = Assert.Single(a.SceneObject.Components.OfType<MeshRenderer>());
        Assert.Same(a.layout!.WholeMesh, renderer.mesh);
        Assert.Equal(3, a.layout.SlotCount);
        Assert.Equal(a.layout.SlotCount, renderer.mesh!.SubMeshCount);
        Assert.Equal(["First", "Second", "Third"], renderer.sharedMaterials.Select(m => m!.name));
    }

    [Fact]
    public void AStandingModelDrawsAsItsMergedPartsAndAShatteredOneAsItsPieces()
    {
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 2f, -12f);
        var fracture = Copy(Template(5), new Vector3(0f, 0f, 0f), Quaternion.Identity);
        var layout = fracture.layout!;
        var batcher = new MeshBatcher();

        // Standing: one batch per slot of the merged mesh, nothing else. The merged mesh holds
        // four corners per face of every part, less the faces on the ground, and spans the parts.
        batcher.Collect(world, camera, camera.Aspect);
        Assert.Equal(layout.SlotCount, batcher.Batches.Count);
        Assert.All(batcher.Batches, b => Assert.Same(layout.WholeMesh, b.Mesh));
        Assert.All(batcher.Batches, b => Assert.Equal(1, b.Count));
        int faces = 0;
        // Only the lowest box of each stack touches the ground, so 16 of the 48 parts lose a face:
        // 16 × 5 + 32 × 6 = 272 faces and 1088 vertices. The tolerance absorbs float rounding,
        // well below the 0.3 at which the next layer can start.
        foreach (var part in layout.Fragments) faces += part.Center.Y - part.Size.Y * 0.5f <= 1e-3f ? 5 : 6;
        Assert.Equal(faces * 4, layout.WholeMesh.Vertices.Length);
        Assert.Equal(layout.Bounds.Min, layout.WholeMesh.Bounds.Min);
        Assert.Equal(layout.Bounds.Max, layout.WholeMesh.Bounds.Max);

        // Hit: the merged mesh is no longer drawn; every piece is a cube of its own, coloured by its slot.
        fracture.Shatter();
        batcher.Collect(world, camera, camera.Aspect);
        Assert.DoesNotContain(batcher.Batches, b => b.Mesh == layout.WholeMesh);
        // All pieces share the cube mesh and so fall into a single batch; their slots show only in
        // the colour packed with each instance, hence the unpacking below.
        var cubes = Assert.Single(batcher.Batches);
        Assert.Same(Primitives.Cube, cubes.Mesh);
        Assert.Equal(layout.Count, cubes.Count);
        var colours = new HashSet<Color>();
        for (int i = 0; i < cubes.Count; i++) colours.Add(MeshBatcher.Unpack(cubes.Instances[i]).Color);
        Assert.True(colours.SetEquals([Color.White, Color.Blue, Color.Red]), string.Join(", ", colours));
    }

    [Fact]
    public void ACopyGivenAnotherLayoutGetsItsOwnLookAndTheTemplateKeepsItsOwn()
    {
        var template = Template(3);
        var templateLayout = template.GetComponent<FracturedObject>()!.layout!;
        var copy = Copy(template, Vector3.Zero, Quaternion.Identity);
        // The layout is swapped before `Prepare`, which is what points the copy's renderer at the
        // new merged mesh. 2 × 2 stacks of 5 make the 20 pieces counted at the end, against 48 in
        // the template.
        copy.layout = Stacks(3, cells: 2, layers: 5);
        copy.Prepare();

        Assert.Same(copy.layout.WholeMesh, copy.GetComponent<MeshRenderer>()!.mesh);
        Assert.Same(templateLayout, template.GetComponent<FracturedObject>()!.layout);
        Assert.Same(templateLayout.WholeMesh, template.GetComponent<MeshRenderer>()!.mesh);
        copy.Shatter();
        Assert.Equal(20, Pieces(copy).Count);
    }

    [Fact]
    public void WithoutALayoutThereIsNothingToShowOrShatter()
    {
        var obj = world.CreateObject("Empty");
        var fracture = obj.AddComponent<FracturedObject>();
        fracture.Prepare();

        Assert.Null(obj.GetComponent<MeshRenderer>());
        // A refused shatter must also leave no trace: the object does not count as shattered and
        // no fragment root exists.
        Assert.Throws<InvalidOperationException>(fracture.Shatter);
        Assert.False(fracture.IsShattered);
        Assert.Null(fracture.FragmentRoot);
    }

    [Fact]
    public void ShatteringIsTheSameForTheSameLayoutWhereverTheModelStands()
    {
        var rotation = Rotation3.Euler(0, 90, 0);
        var offset = new Vector3(3, 0, -7);
        // `a` and `b` come from separate templates with the same seed, so their layouts are equal
        // in content but are different objects; `c` differs in seed and thus in heights.
        var a = Copy(Template(5), Vector3.Zero, Quaternion.Identity);
        var b = Copy(Template(5), offset, rotation);
        var c = Copy(Template(6), Vector3.Zero, Quaternion.Identity);
        a.Shatter();
        b.Shatter();
        c.Shatter();

        var piecesA = Pieces(a);
        var piecesB = Pieces(b);
        Assert.Equal(a.layout!.Count, piecesA.Count);
        Assert.Equal(piecesA.Count, piecesB.Count);
        for (int i = 0; i < piecesA.Count; i++)
        {
            // Placing a's piece by b's rotation and then its offset must land on b's piece.
            // Positions get a tolerance because the rotation rounds; sizes are compared exactly.
            Assert.True(Vector3.Distance(offset + Vector3.Transform(piecesA[i].Position, rotation), piecesB[i].Position) < 1e-4f);
            Assert.Equal(piecesA[i].Size, piecesB[i].Size);
            Assert.Equal(piecesA[i].Material!.name, piecesB[i].Material!.name);
        }
        Assert.NotEqual(piecesA.Select(x => x.Size), Pieces(c).Select(x => x.Size));
    }

    [Fact]
    public void FragmentsHangUnderASceneRootOfTheirOwnAndWaitKinematicAtRest()
    {
        var fracture = Copy(Template(1), new Vector3(2, 0, 2), Quaternion.Identity);
        var own = fracture.SceneObject;
        var whole = own.GetComponent<MeshRenderer>()!;
        // Set before the shatter, since the fragments are expected to carry this layer once they
        // are made.
        fracture.fragmentLayer = TestLayers.Piece;

        fracture.Shatter();
        var root = fracture.FragmentRoot!;
        // A second shatter must change nothing: the same root stays, and the body count below
        // would expose a second set of pieces.
        fracture.Shatter();

        Assert.Same(root, fracture.FragmentRoot);
        Assert.Null(root.Transform.Parent);
        Assert.Contains(root, own.Scene!.RootObjects);
        Assert.False(root.Transform.IsChildOf(own.Transform));
        Assert.False(whole.Enabled);
        Assert.True(fracture.IsActiveAndEnabled);

        var bodies = new List<RigidBody>();
        root.GetComponentsInChildren(bodies);
        Assert.Equal(fracture.layout!.Count, bodies.Count);
        // One physics step gives the bodies the chance to fall or wake, so the checks below cover
        // rest under simulation and not just the state at creation.
        new SimulationHost(world).StepPhysics();
        Assert.All(bodies, b =>
        {
            Assert.True(b.isKinematic);
            Assert.True(b.IsSimulated);
            Assert.True(b.IsSleeping);
            Assert.Equal(Vector3.Zero, b.Velocity);
            // With the body at unit scale, the collider's `size` is the real size of the box and
            // has to match the scale of the drawn child.
            Assert.Equal(Vector3.One, b.Transform.LocalScale);
            Assert.Equal(b.SceneObject.GetComponentInChildren<MeshRenderer>()!.Transform.LocalScale, b.GetComponent<BoxCollider>()!.size);
            Assert.Equal(TestLayers.Piece, b.SceneObject.Layer);
        });

        // The fragments outlive the model.
        world.DestroyImmediate(own);
        Assert.All(bodies, b => Assert.True(Component.Alive(b)));
    }

    [Fact]
    public void ABigModelShattersQuickly()
    {
        var template = Template(9, cells: 14, layers: 9);
        var warm = Copy(template, Vector3.Zero, Quaternion.Identity);
        // An untimed first shatter takes the one-off costs, such as just-in-time compilation, out
        // of the measured ones.
        warm.Shatter();

        // The best of three shatters: a loaded test run (other test assemblies in parallel) can
        // stall any one of them, while a slow shatter is slow every time.
        double best = double.MaxValue;
        int count = 0;
        for (int i = 0; i < 3; i++)
        {
            // 30 apart keeps the copies clear of each other, each being about 14 wide.
            var fracture = Copy(template, new Vector3(30 * (i + 1), 0, 0), Quaternion.Identity);
            count = fracture.layout!.Count;
            // Guards the workload, so the time limit cannot be met by a model that has become
            // small: 14 × 14 × 9 = 1764.
            Assert.InRange(count, 1500, 3000);
            // Stepping before the clock starts keeps the physics work for the new copy and for
            // earlier pieces out of the timed span.
            new SimulationHost(world).StepPhysics();
            var clock = Stopwatch.StartNew();
            fracture.Shatter();
            clock.Stop();
            best = Math.Min(best, clock.Elapsed.TotalMilliseconds);
        }

        // Measured at a few ms for some 1,750 fragments and their bodies on the build machine;
        // the bound leaves room for a loaded test run.
        Assert.True(best < 60, $"{count} fragments took {best:0.0} ms at best");
    }
}

/*
 * Checks how renderers are gathered into instanced batches for a camera: which ones are left out,
 * how the rest are grouped, what an instance holds and in which order things are drawn. A test
 * fills the world through Add, calls Collect once per frame, then reads the batches or the visible
 * and culled counters. Mesh, sub-mesh, transparency, lighting and mirroring separate batches,
 * while colour travels with each instance and does not. The batcher keeps its batches from one
 * Collect to the next, which the sorting, allocation and eviction tests depend on.
 */
using System.Numerics;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Rendering;

namespace BerryBrute.Engine.Tests.Rendering;

public class MeshBatcherTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so world, camera and batcher
    /// start fresh every time.
    /// </summary>
    readonly World world = new(new WorldOptions { EchoErrors = false });
    readonly Camera camera;
    readonly MeshBatcher batcher = new();

    public MeshBatcherTests()
    {
        camera = world.CreateObject("Camera").AddComponent<Camera>();
        // Ten units back, looking along +Z: an object at z has depth z + 10, so the origin is at
        // depth 10.
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
    }

    /// <summary>
    /// A slot may be null, and leaving the materials out gives a renderer with no slots. Scale
    /// stays at one unless the caller sets it on the returned renderer.
    /// </summary>
    MeshRenderer Add(Mesh mesh, Vector3 position, params Material?[] materials)
    {
        var r = world.CreateObject(mesh.Name).AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterials = materials;
        r.Transform.Position = position;
        return r;
    }

    void Collect() => batcher.Collect(world, camera, camera.Aspect);

    /// <summary>
    /// Fails when the mesh has no batch and also when it has several, so it suits only tests where
    /// the mesh's renderers share one sub-mesh, transparency, lighting and mirroring.
    /// </summary>
    MeshBatch Single(Mesh mesh)
    {
        MeshBatch? found = null;
        foreach (var b in batcher.Batches)
            if (b.Mesh == mesh) { Assert.Null(found); found = b; }
        Assert.NotNull(found);
        return found;
    }

    [Fact]
    public void RenderersOfOneMeshShareABatchWhateverTheirColours()
    {
        var red = new Material("Red", Color.Red);
        var blue = new Material("Blue", Color.Blue);
        Add(Primitives.Cube, new Vector3(-1f, 0f, 0f), red);
        Add(Primitives.Cube, new Vector3(0f, 0f, 0f), blue);
        var tinted = Add(Primitives.Cube, new Vector3(1f, 0f, 0f), red);
        // Reading material gives this renderer its own copy, so the first cube and the sphere stay
        // red.
        tinted.material!.color = Color.Green;
        Add(Primitives.Sphere, new Vector3(0f, 2f, 0f), red);

        Collect();
        Assert.Equal(2, batcher.Batches.Count);
        var cubes = Single(Primitives.Cube);
        Assert.Equal(3, cubes.Count);
        var colours = new List<Color>();
        for (int i = 0; i < cubes.Count; i++)
        {
            var (model, color) = MeshBatcher.Unpack(cubes.Instances[i]);
            colours.Add(color);
            // The colour tells which cube an instance came from, whatever its place in the batch;
            // a pose paired with the wrong colour would show up as a wrong x.
            Assert.Equal(color == Color.Red ? -1f : color == Color.Blue ? 0f : 1f, model.Translation.X, 1e-5f);
        }
        // Both lists are sorted by the same key, so only their contents are compared, not the draw
        // order.
        Assert.Equal(new[] { Color.Red, Color.Blue, Color.Green }.OrderBy(c => c.B + 2 * c.G), colours.OrderBy(c => c.B + 2 * c.G));
        Assert.Equal(1, Single(Primitives.Sphere).Count);
    }

    [Fact]
    public void PackedInstanceIsTheTransposedPoseWithColourInTheBottomRow()
    {
        // System.Numerics uses row vectors: scale, rotation and translation multiply in that order
        // and the translation ends up in the bottom row. The last column of such a pose is always
        // 0, 0, 0, 1, so after transposing, the bottom row is free to carry the colour.
        var model = Matrix4x4.CreateScale(2f, 3f, 4f) * Matrix4x4.CreateFromQuaternion(Rotation3.Euler(10f, 20f, 30f)) * Matrix4x4.CreateTranslation(5f, 6f, 7f);
        var packed = MeshBatcher.Pack(model, new Color(0.1f, 0.2f, 0.3f, 0.4f));
        // Column-vector convention: the translation sits in the last column.
        Assert.Equal(new Vector3(5f, 6f, 7f), new Vector3(packed.M14, packed.M24, packed.M34));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), new Vector4(packed.M41, packed.M42, packed.M43, packed.M44));
        var (back, color) = MeshBatcher.Unpack(packed);
        // Compared exactly: unpacking has to put back the 0, 0, 0, 1 that the colour replaced.
        Assert.Equal(model, back);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), color);
    }

    [Fact]
    public void OnlyActiveEnabledRenderersAreDrawn()
    {
        var m = new Material("M", Color.White);
        var a = Add(Primitives.Cube, Vector3.Zero, m);
        var b = Add(Primitives.Cube, Vector3.UnitX, m);
        var c = Add(Primitives.Cube, -Vector3.UnitX, m);
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        // Destroy is deferred, so this renderer is still gathered by the first Collect and is gone
        // only after a simulation step.
        world.Destroy(c.SceneObject);
        Collect();
        Assert.Equal(1, Single(Primitives.Cube).Count); // c until the end of the frame
        new SimulationHost(world).Step();
        Collect();
        Assert.Empty(batcher.Batches);
        a.Enabled = true;
        b.SceneObject.SetActive(true);
        Collect();
        // The two switched back on return; the destroyed one does not.
        Assert.Equal(2, Single(Primitives.Cube).Count);
    }

    /// <summary>
    /// The near-plane case has its centre at depth 0.4 and a half-size of 1, so the box spans
    /// depths −0.6 to 1.4 around the near plane at 0.3. The far case is at depth 1005, and its
    /// radius of 1.73 does not reach back to 1000.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, true)]      // ahead
    [InlineData(0f, 0f, -20f, false)]   // behind the camera
    [InlineData(0f, 0f, 995f, false)]   // beyond the far plane (the camera is at z = -10)
    [InlineData(40f, 0f, 5f, false)]    // far off to the right
    [InlineData(0f, -30f, 5f, false)]   // far below
    [InlineData(15.9f, 0f, 5f, true)]   // its edge reaches into the view
    [InlineData(0f, 0f, -9.6f, true)]   // straddles the near plane
    public void RenderersOutsideTheViewAreLeftOut(float x, float y, float z, bool drawn)
    {
        // A box of 2 × 2 × 2: bounding radius √3. At depth 15 the view's right edge is at
        // x = 15 · tan 30° · 16/9 ≈ 15.4, so a centre at 15.9 still overlaps it.
        var r = Add(Primitives.Cube, new Vector3(x, y, z), new Material("M", Color.White));
        r.Transform.LocalScale = new Vector3(2f);
        Collect();
        Assert.Equal(drawn ? 1 : 0, batcher.VisibleRenderers);
        Assert.Equal(drawn ? 0 : 1, batcher.CulledRenderers);
    }

    /// <summary>
    /// The same three cubes each time: with culling only the one ahead is kept, without it all
    /// three are.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 2)]
    [InlineData(false, 3, 0)]
    public void WithoutCullingEveryRendererIsGathered(bool culling, int visible, int culled)
    {
        Add(Primitives.Cube, new Vector3(0f, 0f, 5f), new Material("Ahead", Color.White));
        Add(Primitives.Cube, new Vector3(0f, 0f, -30f), new Material("Behind", Color.White));
        Add(Primitives.Cube, new Vector3(500f, 0f, 5f), new Material("Aside", Color.White));
        batcher.Culling = culling;
        Collect();
        Assert.Equal(visible, batcher.VisibleRenderers);
        Assert.Equal(culled, batcher.CulledRenderers);
        // Checks the instances themselves, so the counters cannot be right while the batch holds
        // something else.
        Assert.Equal(visible, Single(Primitives.Cube).Count);
    }

    /// <summary>
    /// Glass is the smallest of all, yet comes last in both rows, because transparency decides
    /// before size. With the flag off, the opaque batches are expected in the order they were met.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "Pebble", "Crate", "Ground", "Glass" })]
    [InlineData(false, new[] { "Ground", "Crate", "Pebble", "Glass" })]
    public void OpaqueBatchesGoFromTheSmallestToTheLargestThenTheSeeThroughOnes(bool smallFirst, string[] order)
    {
        // Each its own mesh: a batch is one mesh. Met in the order ground, glass, crate, pebble.
        Mesh Box(string name) => new(name, Primitives.Cube.Vertices, Primitives.Cube.Normals, Primitives.Cube.Indices);
        var white = new Material("White", Color.White);
        // Only 0.1 thick, but the largest scale of 40 counts: radius √0.75 · 40 ≈ 34.6, against
        // about 1.73 for the crate and 0.17 for the pebble.
        Add(Box("Ground"), new Vector3(0f, -2f, 20f), white).Transform.LocalScale = new Vector3(40f, 0.1f, 40f);
        Add(Box("Glass"), new Vector3(0f, 0f, 5f), new Material("Glass", new Color(1f, 1f, 1f, 0.5f))).Transform.LocalScale = new Vector3(0.1f);
        Add(Box("Crate"), new Vector3(2f, 0f, 5f), white).Transform.LocalScale = new Vector3(2f);
        Add(Box("Pebble"), new Vector3(-2f, 0f, 5f), white).Transform.LocalScale = new Vector3(0.2f);
        batcher.SmallFirst = smallFirst;
        Collect();
        Assert.Equal(order, batcher.Batches.Select(b => b.Mesh.Name));
        // A batch's radius is its largest instance's culling sphere: the unit box's half-diagonal
        // times the instance's largest scale.
        Assert.Equal(new Vector3(0.5f).Length() * 40f, batcher.Batches.Single(b => b.Mesh.Name == "Ground").Radius, 1e-3f);
    }

    /// <summary>
    /// In the first row the sizes 0.5, 0.5, 1, 3, 40 belong to x = 1, 3, 4, 2, 0. Equal sizes keep
    /// the order in which they were met, as 1 before 3 and the row of equal cubes show. The
    /// half-transparent row is not sorted, even with the flag on.
    /// </summary>
    [Theory]
    // Sizes (largest scale of each cube) in the order their renderers are met; x tells them apart.
    [InlineData(true, 1f, new[] { 40f, 0.5f, 3f, 0.5f, 1f }, new[] { 1f, 3f, 4f, 2f, 0f })]
    [InlineData(false, 1f, new[] { 40f, 0.5f, 3f, 0.5f, 1f }, new[] { 0f, 1f, 2f, 3f, 4f })]
    [InlineData(true, 0.5f, new[] { 40f, 0.5f, 3f, 0.5f, 1f }, new[] { 0f, 1f, 2f, 3f, 4f })]
    [InlineData(true, 1f, new[] { 2f, 2f, 2f }, new[] { 0f, 1f, 2f })]
    public void InstancesOfAnOpaqueBatchGoFromTheSmallestToTheLargest(bool smallFirst, float alpha, float[] sizes, float[] order)
    {
        var material = new Material("M", new Color(1f, 1f, 1f, alpha));
        // At z = 30 the depth is 40 and the view reaches about 41 units to each side, so no cube
        // is culled and all of them appear in the order.
        for (int i = 0; i < sizes.Length; i++)
            Add(Primitives.Cube, new Vector3(i, 0f, 30f), material).Transform.LocalScale = new Vector3(sizes[i], 0.1f, sizes[i]);
        batcher.SmallFirst = smallFirst;
        // Twice: the second frame starts from the batch the first one sorted.
        for (int frame = 0; frame < 2; frame++)
        {
            Collect();
            var cubes = Single(Primitives.Cube);
            var drawn = new float[cubes.Count];
            // Since x was set to the cube's index, the translation gives back the order in which
            // the renderers were met.
            for (int i = 0; i < cubes.Count; i++) drawn[i] = MeshBatcher.Unpack(cubes.Instances[i]).Model.Translation.X;
            Assert.Equal(order, drawn);
        }
    }

    [Fact]
    public void SeeThroughAndUnlitMaterialsGetTheirOwnBatchesDrawnAfterOpaqueOnes()
    {
        Add(Primitives.Cube, Vector3.Zero, new Material("Glass", new Color(1f, 1f, 1f, 0.5f)));
        Add(Primitives.Cube, Vector3.UnitX, new Material("Glow", Color.Yellow) { unlit = true });
        Add(Primitives.Cube, -Vector3.UnitX, new Material("Stone", Color.White));
        // Fully transparent, so it gets no batch: four cubes make three batches.
        Add(Primitives.Cube, Vector3.UnitY, new Material("Invisible", new Color(1f, 1f, 1f, 0f)));
        Collect();
        Assert.Equal(3, batcher.Batches.Count);
        Assert.False(batcher.Batches[0].Transparent);
        Assert.False(batcher.Batches[1].Transparent);
        Assert.True(batcher.Batches[2].Transparent);
        // The unlit material is opaque, so its batch is one of the first two; their order between
        // themselves is not checked.
        Assert.Single(batcher.Batches, b => b.Unlit);
    }

    /// <summary>
    /// A pose is mirrored when the product of its scales is negative: −1 · −1 · 1 is positive,
    /// because two flips amount to a rotation. An odd number of flips reverses the triangles'
    /// winding, so such instances cannot share a batch with the others.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, false)]
    [InlineData(-1f, 1f, 1f, true)]
    [InlineData(-1f, -1f, 1f, false)]
    [InlineData(-1f, -1f, -1f, true)]
    public void NegativelyScaledRenderersAreBatchedAsMirrored(float x, float y, float z, bool mirrored)
    {
        var m = new Material("M", Color.White);
        // The unmirrored cube is the yardstick: the second one either joins its batch or opens
        // another.
        Add(Primitives.Cube, Vector3.Zero, m);
        var r = Add(Primitives.Cube, Vector3.UnitX, m);
        r.Transform.LocalScale = new Vector3(x, y, z);
        Collect();
        Assert.Equal(mirrored ? 2 : 1, batcher.Batches.Count);
        Assert.Equal(mirrored ? 1 : 0, batcher.Batches.Count(b => b.Mirrored));
    }

    [Fact]
    public void EachSubMeshIsDrawnWithItsOwnSlot()
    {
        var b = new MeshBuilder();
        b.AddTriangle(Vector3.Zero, Vector3.UnitY, Vector3.UnitX);
        b.EndSubMesh();
        // Build closes the last sub-mesh by itself; EndSubMesh is needed only between parts.
        b.AddTriangle(Vector3.UnitZ, Vector3.UnitZ + Vector3.UnitY, Vector3.UnitZ + Vector3.UnitX);
        var twoParts = b.Build("two parts");
        Add(twoParts, Vector3.Zero, new Material("Outside", Color.Red), new Material("Inside", Color.Blue));
        // One slot for two sub-meshes: the second part has no material and is not drawn. The next
        // renderer leaves out its first part through a null slot.
        Add(twoParts, Vector3.UnitX, new Material("Outside only", Color.Green));
        Add(twoParts, -Vector3.UnitX, null, new Material("Inside only", Color.White));
        // With no slots at all there is nothing to draw, so this cube adds no batch.
        Add(Primitives.Cube, Vector3.UnitY);
        var noMesh = Add(Primitives.Cube, Vector3.UnitY, new Material("M", Color.White));
        noMesh.mesh = null;
        Collect();
        int part0 = 0, part1 = 0;
        foreach (var batch in batcher.Batches)
        {
            // Shows that neither the cube without materials nor the renderer without a mesh got a
            // batch.
            Assert.Same(twoParts, batch.Mesh);
            if (batch.SubMeshIndex == 0) part0 += batch.Count;
            else part1 += batch.Count;
        }
        // Part 0 comes from the first and second renderer, part 1 from the first and third.
        Assert.Equal(2, part0);
        Assert.Equal(2, part1);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        var materials = new[] { new Material("A", Color.Red), new Material("B", Color.Blue) };
        // Of three sizes, met out of order: the batches' instances are sorted every frame.
        for (int i = 0; i < 2000; i++) Add(Primitives.Cube, new Vector3(i % 40 - 20, i / 40 % 10, i / 400), materials[i % 2]).Transform.LocalScale = new Vector3(1f + i % 3);
        // Warm-up frames, run before measuring so that buffers reach their full size and one-time
        // runtime costs are paid.
        for (int i = 0; i < 300; i++) Collect();
        // Counts this thread's allocations only, which covers the Collect calls made directly
        // below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Collect();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A single allocation per frame would pass 4 KB; the runtime may allocate a little once.
        Assert.True(allocated < 4096, $"{allocated} bytes over 200 frames");
        // Every renderer is accounted for, so the low figure does not come from frames that did no
        // work.
        Assert.Equal(2000, batcher.VisibleRenderers + batcher.CulledRenderers);
    }

    [Fact]
    public void UnusedBatchesAreForgotten()
    {
        var r = Add(Primitives.Cube, Vector3.Zero, new Material("M", Color.White));
        Collect();
        Assert.Equal(1, batcher.CachedBatchCount);
        // The batch drops out of Batches as soon as it has no instances, but stays cached for
        // reuse. Its age is counted in Collect calls, so no simulation step is needed.
        r.Enabled = false;
        for (int i = 0; i < MeshBatcher.EvictAfterFrames + 61; i++) Collect();
        Assert.Equal(0, batcher.CachedBatchCount);
    }
}

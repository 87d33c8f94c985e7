/*
 * Checks how the batcher splits mesh parts between the scene's ordinary batches and the two
 * silhouette lists, Hidden and Shown. Each test builds objects with Part, calls Collect, and then
 * counts instances per mesh, so a different primitive usually stands for each part. Collect reuses
 * one batcher, so tests that collect repeatedly also check that nothing is carried over from the
 * previous call.
 */
using System.Numerics;
using BerryBrute.Engine.Rendering;

namespace BerryBrute.Engine.Tests.Rendering;

public class SilhouetteTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so world, camera and batcher start
    /// fresh every time.
    /// </summary>
    readonly World world = new(new WorldOptions { EchoErrors = false });
    readonly Camera camera;
    readonly MeshBatcher batcher = new();
    static readonly Color Tint = new(0.8f, 0.6f, 1f, 0.7f);

    public SilhouetteTests()
    {
        camera = world.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
    }

    /// <summary>
    /// Makes an object with one mesh and a material of its own; a null parent leaves it at the
    /// root, outside any silhouette.
    /// </summary>
    MeshRenderer Part(SceneObject? parent, Mesh mesh, Color color, string name = "Part")
    {
        var obj = world.CreateObject(name);
        if (parent is not null) obj.Transform.SetParent(parent.Transform, false);
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = new Material(name, color);
        return r;
    }

    void Collect() => batcher.Collect(world, camera, camera.Aspect);

    /// <summary>
    /// Sums over the batches, since instances of one mesh may be spread over several of them.
    /// </summary>
    static int Instances(IReadOnlyList<MeshBatch> batches, Mesh mesh)
    {
        int n = 0;
        foreach (var b in batches)
            if (b.Mesh == mesh) n += b.Count;
        return n;
    }

    [Fact]
    public void PartsUnderASilhouetteAreDrawnApartInItsColourAndInTheirOwn()
    {
        var hero = world.CreateObject("Hero");
        hero.AddComponent<Silhouette>().color = Tint;
        var body = Part(hero, Primitives.Sphere, Color.Red, "Body");
        // Hangs under the body, not directly under the hero, so the silhouette has to reach deeper
        // descendants.
        var arm = Part(body.SceneObject, Primitives.Capsule, Color.Blue, "Arm");
        arm.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        // Shares the sphere mesh with the body: the scene count below would be 2 if the body had
        // stayed there.
        Part(null, Primitives.Sphere, Color.Green, "Prop");

        Collect();

        // The prop stays in the scene's batches; the hero's parts leave them.
        Assert.Equal(1, Instances(batcher.Batches, Primitives.Sphere));
        Assert.Equal(0, Instances(batcher.Batches, Primitives.Capsule));
        var s = batcher.Silhouettes;
        Assert.Equal(1, Instances(s.Hidden, Primitives.Sphere));
        Assert.Equal(1, Instances(s.Hidden, Primitives.Capsule));
        foreach (var b in s.Hidden)
        {
            Assert.True(b.Unlit && b.Transparent);
            // Looking at the first instance is enough, as the counts above found just one per
            // mesh.
            Assert.Equal(Tint, MeshBatcher.Unpack(b.Instances[0]).Color);
        }
        foreach (var b in s.Shown)
        {
            Assert.False(b.Transparent);
            var (model, color) = MeshBatcher.Unpack(b.Instances[0]);
            // Shown parts keep their own material colour, and the arm's offset of 1 proves that
            // its transform came along.
            Assert.Equal(b.Mesh == Primitives.Sphere ? Color.Red : Color.Blue, color);
            Assert.Equal(b.Mesh == Primitives.Sphere ? 0f : 1f, model.Translation.X, 1e-5f);
        }
    }

    [Fact]
    public void SeeThroughAndSwitchedOffPartsAreLeftToTheScene()
    {
        var hero = world.CreateObject("Hero");
        hero.AddComponent<Silhouette>().color = Tint;
        // With alpha 0.5 this part is see-through, so it is expected in the scene's batches and
        // not in the silhouette.
        Part(hero, Primitives.Sphere, new Color(1f, 1f, 1f, 0.5f), "Glow");
        var off = Part(hero, Primitives.Cube, Color.Red, "Off");
        off.Enabled = false;
        var hidden = Part(hero, Primitives.Capsule, Color.Red, "Hidden Stage");
        hidden.SceneObject.SetActive(false);

        Collect();

        Assert.Empty(batcher.Silhouettes.Shown);
        Assert.Equal(1, Instances(batcher.Batches, Primitives.Sphere));
        // Counts cannot be negative, so a sum of zero means that neither switched-off part is
        // drawn.
        Assert.Equal(0, Instances(batcher.Batches, Primitives.Cube) + Instances(batcher.Batches, Primitives.Capsule));
    }

    [Fact]
    public void SwitchingTheSilhouetteOffPutsThePartsBackInTheScene()
    {
        var hero = world.CreateObject("Hero");
        var silhouette = hero.AddComponent<Silhouette>();
        Part(hero, Primitives.Capsule, Color.Red);
        Collect();
        // Establishes that the part had left the scene, so that its return below means something.
        Assert.Equal(0, Instances(batcher.Batches, Primitives.Capsule));

        silhouette.Enabled = false;
        Collect();

        Assert.Equal(1, Instances(batcher.Batches, Primitives.Capsule));
        Assert.Empty(batcher.Silhouettes.Shown);
        Assert.Empty(batcher.Silhouettes.Hidden);
    }

    [Fact]
    public void NestedSilhouettesDrawAPartOnce()
    {
        var hero = world.CreateObject("Hero");
        hero.AddComponent<Silhouette>().color = Tint;
        var inner = world.CreateObject("Inner");
        inner.Transform.SetParent(hero.Transform, false);
        inner.AddComponent<Silhouette>().color = Color.Blue;
        // Lies under both silhouettes, yet must appear once in each list. Which of the two colours
        // wins is not checked.
        Part(inner, Primitives.Capsule, Color.Red);

        Collect();

        Assert.Equal(1, Instances(batcher.Silhouettes.Shown, Primitives.Capsule));
        Assert.Equal(1, Instances(batcher.Silhouettes.Hidden, Primitives.Capsule));
    }

    [Fact]
    public void SteadyCollectionsAllocateNothing()
    {
        var hero = world.CreateObject("Hero");
        hero.AddComponent<Silhouette>();
        hero.AddComponent<BlobShadow>();
        Part(hero, Primitives.Capsule, Color.Red);
        Part(null, Primitives.Cube, Color.Green);
        // Warm-up: lists and buffers grow to their working size before anything is measured.
        for (int i = 0; i < 3; i++) Collect();

        long bytes = SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 100; i++) Collect();
        });

        Assert.Equal(0, bytes);
        // Still one shadow after hundreds of collections, so shadows do not pile up from call to
        // call.
        Assert.Equal(1, batcher.Shadows.ShadowCount);
    }
}

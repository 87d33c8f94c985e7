/*
 * Checks how a SkinnedMeshRenderer bakes the MeshRenderers under its object into one mesh in the
 * space of that object. Model builds a small hierarchy with turns and an uneven scale, so a wrong
 * transform shows in the numbers. A test bakes into a mesh of its own and compares it with the
 * parts' transforms, or with what an earlier bake left. The first bake lays out the mesh and hides
 * the parts; later ones rewrite it in place. A part added after Model has returned is picked up
 * through RefreshParts.
 */
using System.Numerics;
using BerryBrute.Engine.Deformation;
using BerryBrute.Engine.Rendering;

namespace BerryBrute.Engine.Tests.Deformation;

public class SkinnedMeshRendererTests
{
    /// <summary>
    /// Shared by the tests and compared with BakedMaterials, which lists the arm's material before
    /// the eye's.
    /// </summary>
    static readonly Material Skin = new("skin", Color.Red);
    static readonly Material Eye = new("eye", Color.White);

    // A model turned and scaled in the world, with two parts: an arm moved, turned and stretched
    // under it, and an eye under the arm.
    static (World World, SkinnedMeshRenderer Skin, Transform Arm, Transform Eye) Model()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var model = world.CreateObject("Model");
        model.Transform.Position = new Vector3(10f, 0f, 5f);
        model.Transform.LocalRotation = Rotation3.Euler(0f, 90f, 0f);
        model.Transform.LocalScale = new Vector3(2f);
        var arm = world.CreateObject("Arm");
        arm.Transform.SetParent(model.Transform, false);
        arm.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        arm.Transform.LocalRotation = Rotation3.Euler(0f, 0f, 90f);
        // The uneven scale reaches the eye too: its local height of 0.5 becomes 1.5 along the
        // arm's turned axis. It also makes normals need another transform than positions.
        arm.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        var armRenderer = arm.AddComponent<MeshRenderer>();
        armRenderer.mesh = Primitives.CreateCube();
        armRenderer.sharedMaterial = Skin;
        var eye = world.CreateObject("Eye");
        eye.Transform.SetParent(arm.Transform, false);
        eye.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var eyeRenderer = eye.AddComponent<MeshRenderer>();
        eyeRenderer.mesh = Primitives.CreateCube();
        eyeRenderer.sharedMaterial = Eye;
        // Added last, when both parts are already in place beneath the model.
        var skin = model.AddComponent<SkinnedMeshRenderer>();
        return (world, skin, arm.Transform, eye.Transform);
    }

    [Fact]
    public void BakesEveryPartInTheRootsSpace()
    {
        var (_, skin, arm, eye) = Model();
        var mesh = new Mesh("baked");
        skin.BakeMesh(mesh);

        var cube = Primitives.CreateCube();
        int n = cube.Vertices.Length;
        // The parts lie one after the other: the arm's vertices from 0 to n − 1, the eye's from n
        // to 2n − 1.
        Assert.Equal(2 * n, mesh.Vertices.Length);
        var root = skin.Transform;
        for (int i = 0; i < n; i++)
        {
            // Where the part's vertex is in the world, seen from the root.
            var armWorld = arm.TransformPoint(cube.Vertices[i]);
            var eyeWorld = eye.TransformPoint(cube.Vertices[i]);
            AssertNear(root.InverseTransformPoint(armWorld), mesh.Vertices[i]);
            AssertNear(root.InverseTransformPoint(eyeWorld), mesh.Vertices[n + i]);
            // The arm's stretch by 3 would leave some normals longer or shorter than 1 if they
            // were not normalised again.
            Assert.Equal(1f, mesh.Normals[i].Length(), 4);
        }
    }

    [Fact]
    public void NormalsStayPerpendicularToTheStretchedSurface()
    {
        var (world, skin, arm, _) = Model();
        // A flat, tilted triangle on the stretched arm: its face normal is not along an axis, so
        // only the right normal transform keeps it at right angles to the baked face.
        var b = new MeshBuilder();
        // In the arm's space the built normal points along (1, 1, −1), and the stretch turns the
        // edge (0, 1, 1) into (0, 3, 1). Scaling the normal the same way gives (1, 3, −1), whose
        // dot product with that edge is 8. Scaling by the inverse gives (1, 1/3, −1) and a product
        // of 0.
        b.AddTriangle(new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 1f), new Vector3(1f, 0f, 1f));
        var tilted = world.CreateObject("Tilted");
        tilted.Transform.SetParent(arm, false);
        tilted.AddComponent<MeshRenderer>().mesh = b.Build("tilted");
        tilted.GetComponent<MeshRenderer>()!.sharedMaterial = Skin;
        skin.RefreshParts();
        var mesh = new Mesh("baked");
        skin.BakeMesh(mesh);

        // The triangle's three vertices are the last in the baked mesh, as it was put under the
        // arm after the eye.
        int first = mesh.Vertices.Length - 3;
        var v = mesh.Vertices;
        var n = mesh.Normals[first];
        Assert.Equal(0f, Vector3.Dot(n, Vector3.Normalize(v[first + 1] - v[first])), 4);
        // Being at right angles to two edges settles the direction up to its sign, which the last
        // check decides.
        Assert.Equal(0f, Vector3.Dot(n, Vector3.Normalize(v[first + 2] - v[first])), 4);
        // And it still points out of the same side as the built face does.
        var face = Vector3.Normalize(Vector3.Cross(v[first + 1] - v[first], v[first + 2] - v[first]));
        Assert.Equal(1f, Vector3.Dot(n, face), 4);
    }

    [Fact]
    public void OneSubMeshPerMaterialAndThePartsStopDrawing()
    {
        var (world, skin, arm, eye) = Model();
        // Until there is a bake to show, the parts draw themselves.
        Assert.True(arm.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(skin.PartsHidden);
        var mesh = new Mesh("baked");
        // It is the bake that hides the parts, so there is no moment with neither the parts nor a
        // baked mesh to draw.
        skin.BakeMesh(mesh);
        Assert.True(skin.PartsHidden);
        Assert.Equal([Skin, Eye], skin.BakedMaterials);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(Primitives.CreateCube().Indices.Length, mesh.SubMeshes[1].IndexCount);
        Assert.False(arm.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
        // A hidden part also leaves the registry of renderers, so it is not drawn a second time
        // beside the bake.
        Assert.DoesNotContain(arm.SceneObject.GetComponent<MeshRenderer>()!, RenderRegistry.Of(world).Renderers);

        // Switching the skin off hands the drawing back to the parts.
        skin.Enabled = false;
        Assert.True(eye.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void ALaterBakeWritesInPlaceFollowsThePoseAndAllocatesNothing()
    {
        var (_, skin, arm, eye) = Model();
        var mesh = new Mesh("baked");
        // The first bake may allocate, since it sizes the mesh; the array and topology version
        // kept here are what the later ones must leave alone.
        skin.BakeMesh(mesh);
        var vertices = mesh.Vertices;
        int topology = mesh.TopologyVersion;

        arm.LocalPosition = new Vector3(1f, 2f, 0f);
        long bytes = SteadyAllocation.Measure(() => skin.BakeMesh(mesh));
        Assert.Equal(0, bytes);
        Assert.Same(vertices, mesh.Vertices);
        Assert.Equal(topology, mesh.TopologyVersion);
        var cube = Primitives.CreateCube();
        // Compared against the arm's moved transform, so a bake that merely kept the old vertices
        // would fail.
        AssertNear(skin.Transform.InverseTransformPoint(arm.TransformPoint(cube.Vertices[0])), mesh.Vertices[0]);

        // A part switched off shrinks to a point; the others stay.
        eye.SceneObject.SetActive(false);
        skin.BakeMesh(mesh);
        int n = cube.Vertices.Length;
        // The eye's vertices keep their places from n on, all at the root's origin, so the array
        // does not get shorter and its triangles have no area.
        Assert.All(mesh.Vertices[n..], v => Assert.Equal(Vector3.Zero, v));
        Assert.NotEqual(Vector3.Zero, mesh.Vertices[0]);
    }

    [Fact]
    public void ARendererThatShowsADeformationIsNotAPart()
    {
        var (world, skin, _, _) = Model();
        var shown = world.CreateObject("Shown");
        shown.Transform.SetParent(skin.Transform, false);
        shown.AddComponent<MeshRenderer>().mesh = Primitives.CreateCube();
        shown.AddComponent<Deformable>();
        // Collects the parts afresh with the new child in place; without this call, finding the
        // same two parts would prove nothing about the Deformable.
        skin.RefreshParts();
        Assert.Equal(2, skin.Parts.Count);
        Assert.DoesNotContain(shown.GetComponent<MeshRenderer>()!, skin.Parts);
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // A distance rather than equality, because the expected point takes a detour through world
        // space and picks up rounding on the way.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}

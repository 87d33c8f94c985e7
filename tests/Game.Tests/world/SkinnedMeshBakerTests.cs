/*
 * Tests how a SkinnedMeshBaker passes the pose of its source renderer, as a baked mesh, to a
 * Deformable that squashes and shows it. Setup builds a fresh world for each test and leaves the
 * baker's source and target unset, so a test assigns only the ends it is about and then runs
 * frames through the simulation host. Results are read from the baker's mesh, the target's input
 * mesh and state, and the bounds of the mesh on the target's renderer.
 */
namespace BerryBrute.Game.Tests.Town;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Deformation;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.Town;

public sealed class SkinnedMeshBakerTests
{
    static readonly Material Skin = new("skin", Color.Red);

    // A model with one cube part two units up, its skinned renderer, and a "Shown" child that
    // deforms (squashes by half) and shows the bake.
    static (World World, SimulationHost Host, SkinnedMeshBaker Baker, SkinnedMeshRenderer Source, Deformable Target, Transform Part) Setup()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var model = world.CreateObject("Model");
        var part = world.CreateObject("Part");
        part.Transform.SetParent(model.Transform, false);
        part.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.mesh = Primitives.CreateCube();
        renderer.sharedMaterial = Skin;
        var source = model.AddComponent<SkinnedMeshRenderer>();
        var shown = world.CreateObject("Shown");
        shown.Transform.SetParent(model.Transform, false);
        shown.AddComponent<MeshRenderer>();
        var target = shown.AddComponent<Deformable>();
        shown.AddComponent<SquashDeformer>().amount = 0.5f;
        var baker = model.AddComponent<SkinnedMeshBaker>();
        return (world, new SimulationHost(world), baker, source, target, part.Transform);
    }

    [Fact]
    public void WithoutASourceNothingIsBakedOrScheduledButTheLateStepStillCompletesAndApplies()
    {
        var (_, host, baker, _, target, _) = Setup();
        baker.target = target;
        // Enabled again with its target: the target is put into the custom mode.
        baker.Enabled = false;
        baker.Enabled = true;
        Assert.Equal(DeformUpdateMode.Custom, target.updateMode);

        // Work someone else scheduled on the target before the frame.
        var cube = Primitives.CreateCube();
        target.ChangeMesh(cube);
        // The work is only scheduled here, not completed, so the Idle state and the applied count
        // of 1 asserted below have to come from the frame that follows.
        target.PreSchedule();
        target.Schedule();
        host.Step();

        Assert.Null(baker.bakedMesh);
        Assert.Same(cube, target.InputMesh);
        Assert.Equal(DeformState.Idle, target.State);
        Assert.Equal(1, target.AppliedCount);
        var shown = target.GetComponent<MeshRenderer>()!.mesh!;
        Assert.Equal(cube.Bounds.Max.Y * 0.5f, shown.Bounds.Max.Y, 4);

        // Later frames have nothing new to apply.
        host.Step(3);
        Assert.Equal(1, target.AppliedCount);
    }

    [Fact]
    public void WithoutATargetNothingHappens()
    {
        // The scene does hold a Deformable, but the baker is never given it: a source alone must
        // not lead to a bake.
        var (_, host, baker, source, _, _) = Setup();
        baker.source = source;
        host.Step(2);
        Assert.Null(baker.bakedMesh);
    }

    [Fact]
    public void EveryFrameThePoseIsBakedDeformedAndShownWithTheBakesMaterials()
    {
        var (_, host, baker, source, target, part) = Setup();
        baker.source = source;
        baker.target = target;
        // The baker was added, and so enabled, before it had a target. Switching it off and on
        // runs its enabling again with the target set, as in the first test.
        baker.Enabled = false;
        baker.Enabled = true;
        host.Step();

        var baked = baker.bakedMesh!;
        Assert.Same(baked, target.InputMesh);
        var shownRenderer = target.GetComponent<MeshRenderer>()!;
        // The very same collection is expected, not an equal copy, so handing the materials over
        // needs no new one.
        Assert.Same(source.BakedMaterials, shownRenderer.sharedMaterials);
        Assert.Equal([Skin], shownRenderer.sharedMaterials);
        // The cube's top at 2.5 in the model, squashed by half towards the feet.
        Assert.Equal(2.5f, baked.Bounds.Max.Y, 4);
        Assert.Equal(1.25f, shownRenderer.mesh!.Bounds.Max.Y, 4);
        Assert.False(part.SceneObject.GetComponent<MeshRenderer>()!.Enabled);

        // The part moves: the next frame shows it there.
        part.LocalPosition = new Vector3(0f, 4f, 0f);
        host.Step();
        // The cube's top is now at 4 + 0.5 = 4.5, and half of that is 2.25.
        Assert.Equal(2.25f, shownRenderer.mesh.Bounds.Max.Y, 4);
        // A new pose is written into the existing mesh object, so a reference taken in an earlier
        // frame still shows the current bake.
        Assert.Same(baked, baker.bakedMesh);
        Assert.Equal(DeformState.Idle, target.State);

        // Steady frames allocate nothing.
        host.Step(5);
        // The count covers this thread alone, and starts after five unmeasured frames so that
        // one-off allocations stay out of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ACopyBakesIntoAMeshOfItsOwn()
    {
        var (world, host, baker, source, target, _) = Setup();
        baker.source = source;
        baker.target = target;
        host.Step();
        var copy = world.Instantiate(baker.SceneObject).GetComponent<SkinnedMeshBaker>()!;
        // The first baker has its mesh by now, so null shows that the copy did not take over the
        // reference. With a shared mesh, the two would overwrite each other's pose.
        Assert.Null(copy.bakedMesh);
        host.Step();
        Assert.NotNull(copy.bakedMesh);
        Assert.NotSame(baker.bakedMesh, copy.bakedMesh);
    }
}

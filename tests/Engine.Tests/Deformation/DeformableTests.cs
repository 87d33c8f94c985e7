/*
 * Checks how a Deformable runs the deformers on its object over a copy of the input mesh and shows
 * the result through the MeshRenderer. The work goes through PreSchedule, Schedule, Complete and
 * ApplyData in that order, with State telling how far it has come. In Auto mode stepping the host
 * drives this; in Custom mode the test makes the calls itself. Setup builds the object with a
 * squash on it, and most tests use a three-vertex column whose results can be worked out by hand.
 */
using System.Numerics;
using BerryBrute.Engine.Deformation;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Rendering;

namespace BerryBrute.Engine.Tests.Deformation;

public class DeformableTests
{
    // A column two units tall on its origin: a vertex at the foot, one at the top, one on a side
    // at half height with a normal tilted up.
    static Mesh Column() => new("column",
        [new Vector3(0f, 0f, 0f), new Vector3(0f, 2f, 0f), new Vector3(1f, 1f, 0f)],
        [-Vector3.UnitY, Vector3.UnitY, Vector3.Normalize(new Vector3(1f, 1f, 0f))],
        [0, 1, 2]);

    /// <summary>
    /// The renderer has its mesh before the Deformable is added, and the squash is the first
    /// deformer, so one that a test adds later comes after it.
    /// </summary>
    static (World World, SimulationHost Host, Deformable Deformable, SquashDeformer Squash, MeshRenderer Renderer) Setup(Mesh mesh, DeformUpdateMode mode)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var obj = world.CreateObject("Jelly");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        var deformable = obj.AddComponent<Deformable>();
        deformable.updateMode = mode;
        var squash = obj.AddComponent<SquashDeformer>();
        return (world, new SimulationHost(world), deformable, squash, renderer);
    }

    [Theory]
    // amount, bulge, vertex, expected position
    [InlineData(0.2f, 1f, 1, 0f, 1.6f, 0f)]
    [InlineData(0.2f, 1f, 2, 1.118034f, 0.8f, 0f)]
    [InlineData(0.2f, 0f, 2, 1f, 0.8f, 0f)]
    [InlineData(-0.25f, 1f, 2, 0.894427f, 1.25f, 0f)]
    [InlineData(0.2f, 1f, 0, 0f, 0f, 0f)]
    public void SquashShortensAlongTheAxisAndBulgesAcross(float amount, float bulge, int vertex, float x, float y, float z)
    {
        // Heights scale by 1 − amount, and with bulge 1 the sides scale by 1 / √(1 − amount). For
        // 0.2 that is 0.8 and 1 / √0.8 = 1.118034; for −0.25, a stretch, 1.25 and 0.894427. With
        // bulge 0 the sides stay put, and the foot lies on the origin, which does not move.
        var (_, host, deformable, squash, renderer) = Setup(Column(), DeformUpdateMode.Auto);
        squash.amount = amount;
        squash.bulge = bulge;
        host.Step();
        // Read after the step, because applying a result puts another mesh on the renderer in
        // place of the input.
        var shown = renderer.mesh!;
        Assert.NotSame(deformable.InputMesh, shown);
        var p = shown.Vertices[vertex];
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void SquashKeepsTheVolumeAndTurnsNormalsAsTheSurfaceTurns()
    {
        var (_, host, _, squash, renderer) = Setup(Column(), DeformUpdateMode.Auto);
        squash.amount = 0.36f;
        host.Step();
        // Along 0.64, across 1.25: 1.25² × 0.64 = 1.
        var side = renderer.mesh!.Vertices[2];
        Assert.Equal(1.25f, side.X, 4);
        Assert.Equal(0.64f, side.Y, 4);
        // The tilted normal scales by the inverse: (1/1.25, 1/0.64) normalised, steeper than 45°.
        var n = renderer.mesh.Normals[2];
        // (0.8, 1.5625) normalised is about (0.456, 0.890), some 63° up. Scaling the normal like
        // the positions would tip it the other way, below 45°.
        var expected = Vector3.Normalize(new Vector3(1f / 1.25f, 1f / 0.64f, 0f));
        Assert.Equal(expected.X, n.X, 4);
        Assert.Equal(expected.Y, n.Y, 4);
        Assert.Equal(1f, n.Length(), 4);
    }

    [Fact]
    public void TheInputMeshIsNeverWritten()
    {
        var input = Column();
        var (_, host, _, squash, _) = Setup(input, DeformUpdateMode.Auto);
        squash.amount = 0.5f;
        host.Step(3);
        // Had a result been written into the input, the top would stand at 1 or lower instead of
        // 2.
        Assert.Equal(new Vector3(0f, 2f, 0f), input.Vertices[1]);
        Assert.Equal(0, input.Version);
    }

    [Fact]
    public void CustomModeNeverUpdatesOnItsOwn()
    {
        var input = Column();
        var (_, host, deformable, squash, renderer) = Setup(input, DeformUpdateMode.Custom);
        squash.amount = 0.5f;
        host.Step(5);
        // The renderer keeps the very input mesh until a first result is applied; no copy takes
        // its place before that.
        Assert.Same(input, renderer.mesh);
        Assert.Equal(0, deformable.AppliedCount);
        Assert.Equal(DeformState.Idle, deformable.State);

        // Driven by hand it deforms.
        deformable.PreSchedule();
        deformable.Schedule();
        deformable.Complete();
        deformable.ApplyData();
        Assert.Equal(1f, renderer.mesh!.Vertices[1].Y, 4);
        Assert.Equal(1, deformable.AppliedCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheWorkIsSplitIntoScheduleAndComplete(bool onWorker)
    {
        var input = Column();
        var (_, _, deformable, squash, renderer) = Setup(input, DeformUpdateMode.Custom);
        deformable.runOnWorker = onWorker;
        squash.amount = 0.5f;

        deformable.PreSchedule();
        Assert.Equal(DeformState.Prepared, deformable.State);
        // Settings are taken at the pre-schedule: a change after it is not in this result.
        squash.amount = 0f;
        // The state reads Scheduled here whether or not a worker does the job, so callers can
        // treat both ways alike.
        deformable.Schedule();
        Assert.Equal(DeformState.Scheduled, deformable.State);
        // Nothing reaches the display before the completion and the apply.
        deformable.ApplyData();
        Assert.Same(input, renderer.mesh);
        // Completing makes the result ready but leaves the renderer alone; the swap belongs to
        // ApplyData, which also brings the state back to Idle.
        deformable.Complete();
        Assert.Equal(DeformState.Completed, deformable.State);
        Assert.Same(input, renderer.mesh);
        deformable.ApplyData();
        Assert.Equal(DeformState.Idle, deformable.State);
        // 2 × (1 − 0.5) = 1, from the amount held at the pre-schedule. Had the later 0 been used,
        // the top would still be at 2.
        Assert.Equal(1f, renderer.mesh!.Vertices[1].Y, 4);
    }

    [Fact]
    public void ChangingTheMeshDeformsTheNewOneAndRemakesTheDisplayedMesh()
    {
        var (_, _, deformable, squash, renderer) = Setup(Column(), DeformUpdateMode.Custom);
        squash.amount = 0.5f;
        var cube = Primitives.CreateCube();
        deformable.ChangeMesh(cube);
        deformable.PreSchedule();
        deformable.Schedule();
        deformable.Complete();
        deformable.ApplyData();
        var shown = renderer.mesh!;
        // The counts are those of the cube, not of the three-vertex column. The bounds must follow
        // the squashed vertices, so their top is half the cube's.
        Assert.Equal(cube.Vertices.Length, shown.Vertices.Length);
        Assert.Equal(cube.Indices, shown.Indices);
        Assert.Equal(cube.Bounds.Max.Y * 0.5f, shown.Bounds.Max.Y, 4);
    }

    [Fact]
    public void DeformersRunInTheirOrderOnTheObjectAndDisabledOnesAreSkipped()
    {
        var (_, host, deformable, squash, renderer) = Setup(Column(), DeformUpdateMode.Auto);
        var wobble = deformable.SceneObject.AddComponent<WobbleDeformer>();
        squash.amount = 0.5f;
        // A constant sideways push: at phase 0 sin is 0, so a quarter turn of wave length puts
        // the top (height 1 after the squash, the wobble's full height) at sin(π/2) = 1.
        wobble.amplitude = 0.25f;
        wobble.frequency = 0f;
        wobble.waveLength = 4f;
        wobble.height = 1f;
        host.Step();
        // This also proves the order: a wobble run before the squash would find the top at height
        // 2, half a wave length, where sin(π) = 0 gives no push.
        Assert.Equal(0.25f, renderer.mesh!.Vertices[1].X, 4);
        Assert.Equal(0f, renderer.mesh.Vertices[0].X, 4);

        wobble.Enabled = false;
        host.Step();
        // With the wobble off the sideways push is gone, while the height of 1 shows that the
        // squash still runs.
        Assert.Equal(0f, renderer.mesh.Vertices[1].X, 4);
        Assert.Equal(1f, renderer.mesh.Vertices[1].Y, 4);
    }

    [Fact]
    public void WobbleSwaysWithTime()
    {
        var (world, host, _, squash, renderer) = Setup(Column(), DeformUpdateMode.Auto);
        // Leaves the wobble alone to move the vertices, so the expected values need no squash in
        // them.
        squash.Enabled = false;
        var wobble = squash.SceneObject.AddComponent<WobbleDeformer>();
        wobble.amplitude = 0.1f;
        wobble.frequency = 1f;
        wobble.height = 2f;
        host.StepSeconds(0.25f);
        // Taken from the clock rather than assumed to be 0.25, since the time of the last frame
        // need not fall exactly there. It is near a quarter of the one-second swing, where the
        // sway is close to its full 0.1.
        double t = world.Clock.TimeAsDouble;
        float expected = 0.1f * MathF.Sin((float)(2 * Math.PI * t));
        Assert.Equal(expected, renderer.mesh!.Vertices[1].X, 4);
        // Half way up, half the sway.
        Assert.Equal(1f + expected * 0.5f, renderer.mesh.Vertices[2].X, 4);
    }

    [Fact]
    public void AFailingDeformerIsReportedAtTheCompletionAndTheNextFrameGoesOn()
    {
        var (_, _, deformable, _, _) = Setup(Column(), DeformUpdateMode.Custom);
        var thrower = deformable.SceneObject.AddComponent<ThrowingDeformer>();
        deformable.PreSchedule();
        deformable.Schedule();
        // The failure does not come out of Schedule but is held until here. The deformer's own
        // message is just "bad", so the object's name in the message was added on the way.
        var e = Assert.Throws<InvalidOperationException>(deformable.Complete);
        Assert.Contains("Jelly", e.Message);
        // Back at Idle, not stuck at Scheduled, which lets the next round start with a fresh
        // PreSchedule.
        Assert.Equal(DeformState.Idle, deformable.State);
        thrower.Enabled = false;
        deformable.PreSchedule();
        deformable.Schedule();
        deformable.Complete();
        Assert.Equal(DeformState.Completed, deformable.State);
    }

    sealed class ThrowingDeformer : MeshDeformer
    {
        protected internal override void Deform(Span<Vector3> positions, Span<Vector3> normals) => throw new InvalidOperationException("bad");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SteadyDeformingAllocatesNothing(bool onWorker)
    {
        var (_, host, deformable, squash, _) = Setup(Primitives.CreateSphere(), DeformUpdateMode.Auto);
        deformable.runOnWorker = onWorker;
        squash.SceneObject.AddComponent<WobbleDeformer>();
        squash.amount = 0.1f;
        // Frames run ahead of the measurement, so that one-time work such as making the displayed
        // mesh is not counted.
        host.Step(10);
        Assert.Equal(0, SteadyAllocation.Measure(() => host.Step(20)));
    }
}

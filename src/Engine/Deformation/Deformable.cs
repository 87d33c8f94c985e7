using System.Numerics;
using BerryBrute.Engine.Rendering;

namespace BerryBrute.Engine.Deformation;

/// <summary>
/// Deforms a mesh with the chain of <see cref="MeshDeformer"/>s on its object and shows the result
/// in the object's <see cref="MeshRenderer"/>. One deformation is four steps:
/// <see cref="PreSchedule"/> (main thread: copy the input mesh and let the deformers take their
/// settings), <see cref="Schedule"/> (hand the work off: to a pool thread with
/// <see cref="runOnWorker"/>, else it waits for the completion), <see cref="Complete"/> (wait for
/// or run the work; the result is ready after it) and <see cref="ApplyData"/> (write the result
/// into the displayed mesh, a mesh this component owns). In <see cref="DeformUpdateMode.Auto"/>
/// it runs the four steps itself every frame, scheduling in its per-frame hook and completing in
/// its after-all hook; in <see cref="DeformUpdateMode.Custom"/> it never does.
/// The input mesh is never written. Once its buffers fit the input, a deformation allocates
/// nothing. Deactivating the object completes work in flight.
/// </summary>
public sealed class Deformable : Behaviour, IThreadPoolWorkItem
{
    public DeformUpdateMode updateMode = DeformUpdateMode.Auto;

    /// <summary>Runs the scheduled work on a pool thread, so the main thread goes on until
    /// <see cref="Complete"/>. Worth it only for large meshes: handing a few thousand vertices
    /// to a worker costs more than deforming them.</summary>
    public bool runOnWorker;

    [NonSerialized] Mesh? input;
    [NonSerialized] Mesh? output;
    [NonSerialized] int outputTopology = -1;
    [NonSerialized] Mesh? outputSource;
    [NonSerialized] Vector3[] positions = [];
    [NonSerialized] Vector3[] normals = [];
    [NonSerialized] int vertexCount;
    [NonSerialized] readonly List<MeshDeformer> found = new();
    [NonSerialized] MeshDeformer[] chain = new MeshDeformer[4];
    [NonSerialized] int chainCount;
    [NonSerialized] DeformState state;
    [NonSerialized] bool onWorker;
    [NonSerialized] ManualResetEventSlim? finished;
    [NonSerialized] Exception? failure;

    /// <summary>The mesh that is deformed; never written.</summary>
    public Mesh? InputMesh => input;

    /// <summary>The mesh <see cref="ApplyData"/> writes and the renderer shows; made by the first
    /// apply, and again when the input's vertex count or triangles change.</summary>
    public Mesh? DisplayedMesh => output;

    public DeformState State => state;

    /// <summary>Deformations applied so far.</summary>
    public int AppliedCount { get; private set; }

    /// <summary>Sets the mesh to deform (completing work in flight first). In auto mode the
    /// renderer's mesh at the first enable is the input unless one was given.</summary>
    public void ChangeMesh(Mesh? mesh)
    {
        Complete();
        input = mesh;
        if (state == DeformState.Prepared) state = DeformState.Idle;
    }

    /// <summary>Main thread: copies the input into the work buffers and lets each enabled
    /// deformer take its settings. Completes work in flight first. Without an input it does
    /// nothing. O(vertices).</summary>
    public void PreSchedule()
    {
        Complete();
        var mesh = input;
        if (mesh is null) { state = DeformState.Idle; return; }
        int n = mesh.Vertices.Length;
        if (positions.Length < n)
        {
            positions = new Vector3[n];
            normals = new Vector3[n];
        }
        vertexCount = n;
        mesh.Vertices.AsSpan().CopyTo(positions);
        mesh.Normals.AsSpan().CopyTo(normals);

        found.Clear();
        SceneObject.GetComponents(found);
        chainCount = 0;
        var world = World ?? World.Current;
        for (int i = 0; i < found.Count; i++)
        {
            var d = found[i];
            if (!d.Enabled || d.IsDestroyed) continue;
            if (chainCount == chain.Length) Array.Resize(ref chain, chain.Length * 2);
            chain[chainCount++] = d;
            d.Prepare(world);
        }
        found.Clear();
        state = DeformState.Prepared;
    }

    /// <summary>Hands the prepared work off (no dependency on other work). Does nothing unless
    /// <see cref="PreSchedule"/> ran since the last completion.</summary>
    public void Schedule()
    {
        if (state != DeformState.Prepared) return;
        state = DeformState.Scheduled;
        onWorker = runOnWorker;
        if (!onWorker) return;
        finished ??= new ManualResetEventSlim(false);
        finished.Reset();
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Makes the scheduled work finish: waits for the pool thread, or runs the chain
    /// now. Does nothing when nothing is scheduled. A deformer's exception is thrown here.</summary>
    public void Complete()
    {
        if (state != DeformState.Scheduled) return;
        if (onWorker) finished!.Wait();
        else
        {
            try { Run(); }
            catch (Exception e) { failure = e; }
        }
        state = DeformState.Completed;
        if (failure is { } fault)
        {
            failure = null;
            state = DeformState.Idle;
            throw new InvalidOperationException($"A deformer of '{SceneObject.Name}' failed: {fault.Message}", fault);
        }
    }

    /// <summary>Writes the completed result into the displayed mesh and shows it in the
    /// object's renderer. Does nothing when no result is waiting. O(vertices).</summary>
    public void ApplyData()
    {
        if (state != DeformState.Completed) return;
        state = DeformState.Idle;
        var source = input;
        if (source is null || source.Vertices.Length != vertexCount) return;
        if (output is null || outputSource != source || outputTopology != source.TopologyVersion || output.Vertices.Length != vertexCount)
        {
            var parts = new SubMesh[source.SubMeshCount];
            for (int i = 0; i < parts.Length; i++) parts[i] = source.SubMeshes[i];
            var v = new Vector3[vertexCount];
            var nn = new Vector3[vertexCount];
            if (output is null) output = new Mesh(source.Name + " (deformed)", v, nn, source.Indices, parts);
            else output.SetData(v, nn, source.Indices, parts);
            outputSource = source;
            outputTopology = source.TopologyVersion;
        }
        positions.AsSpan(0, vertexCount).CopyTo(output.Vertices);
        normals.AsSpan(0, vertexCount).CopyTo(output.Normals);
        output.MarkChanged();
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.mesh = output;
        AppliedCount++;
    }

    protected internal override void OnEnable()
    {
        if (input is null && GetComponent<MeshRenderer>()?.mesh is { } shown && shown != output) input = shown;
    }

    protected internal override void OnDisable() => Complete();

    protected internal override void Update()
    {
        if (updateMode != DeformUpdateMode.Auto) return;
        PreSchedule();
        Schedule();
    }

    protected internal override void LateUpdate()
    {
        if (updateMode != DeformUpdateMode.Auto) return;
        Complete();
        ApplyData();
    }

    protected internal override void OnCopied(Component source)
    {
        // A copy deforms its own meshes: it shows the source's input until its first apply.
        if (source is Deformable d) input = d.input;
    }

    void IThreadPoolWorkItem.Execute()
    {
        try { Run(); }
        catch (Exception e) { failure = e; }
        finally { finished!.Set(); }
    }

    void Run()
    {
        var p = positions.AsSpan(0, vertexCount);
        var n = normals.AsSpan(0, vertexCount);
        try
        {
            for (int i = 0; i < chainCount; i++) chain[i].Deform(p, n);
        }
        finally
        {
            Array.Clear(chain, 0, chainCount);
            chainCount = 0;
        }
    }
}

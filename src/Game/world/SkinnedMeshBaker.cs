namespace BerryBrute.Game.Town;

using BerryBrute.Engine;
using BerryBrute.Engine.Deformation;
using BerryBrute.Engine.Rendering;

/// <summary>
/// Feeds the current pose of an animated model into a mesh deformer every frame, so that the
/// deformation follows the animation: the per-frame hook bakes <see cref="source"/> into
/// <see cref="bakedMesh"/>, hands it to <see cref="target"/> and schedules the deformation; the
/// after-all hook completes it and shows the result. The deformation thus always finishes
/// within the frame that started it. The target's renderer is given the bake's materials.
/// Nothing in play reads the bake, so a world nobody sees (<see cref="World.Unseen"/>) skips it.
/// </summary>
public sealed class SkinnedMeshBaker : Behaviour
{
    public SkinnedMeshRenderer? source;
    public Deformable? target;

    /// <summary>Made on first use and owned by this baker (a copy makes its own).</summary>
    public Mesh? bakedMesh;

    protected override void OnEnable()
    {
        if (target is not null) target.updateMode = DeformUpdateMode.Custom;
    }

    protected override void OnDisable()
    {
        target?.Complete();
    }

    protected override void Update()
    {
        if (World!.Unseen || !Alive(source) || !Alive(target)) return;
        bakedMesh ??= new Mesh(SceneObject.Name + " Baked");
        source!.BakeMesh(bakedMesh);
        var t = target!;
        if (t.GetComponent<MeshRenderer>() is { } shown && !ReferenceEquals(shown.sharedMaterials, source.BakedMaterials))
            shown.sharedMaterials = source.BakedMaterials;
        t.ChangeMesh(bakedMesh);
        t.PreSchedule();
        t.Schedule();
    }

    protected override void LateUpdate()
    {
        if (target is null || World!.Unseen) return;
        target.Complete();
        target.ApplyData();
    }

    protected override void OnCopied(Component source)
    {
        bakedMesh = null;
    }
}

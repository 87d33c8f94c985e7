using System.Numerics;
using BerryBrute.Engine.Deformation;

namespace BerryBrute.Engine.Rendering;

/// <summary>
/// The renderer of an animated model built from parts: it owns the <see cref="MeshRenderer"/>s
/// of the hierarchy under its object (the parts an animator moves) and bakes their current pose
/// into one mesh in the space of <see cref="rootBone"/> (this object when none), one sub-mesh per
/// material, in the order of <see cref="BakedMaterials"/>. With <see cref="hideParts"/> the parts
/// stop drawing from its first bake on, for as long as it stays enabled, so whoever shows the
/// baked mesh shows the model once (and until a bake exists the parts still show it).
/// Renderers on an object with a <see cref="Deformable"/> are not parts (they show a bake).
/// The parts are gathered when it is enabled (call <see cref="RefreshParts"/> after changing
/// the hierarchy); a part that is inactive or gone at a bake shrinks to a point.
/// </summary>
public sealed class SkinnedMeshRenderer : Component
{
    public Transform? rootBone;

    /// <summary>Turns the parts' own drawing off while this renderer is enabled and has baked.</summary>
    public bool hideParts = true;

    [NonSerialized] bool partsHidden;

    [NonSerialized] readonly List<MeshRenderer> parts = new();
    [NonSerialized] readonly List<MeshRenderer> scan = new();
    [NonSerialized] int[] partStart = [];
    [NonSerialized] Mesh?[] partMesh = [];
    [NonSerialized] Material?[] materials = [];
    [NonSerialized] int[] indices = [];
    [NonSerialized] SubMesh[] subMeshes = [];
    [NonSerialized] int vertexCount;
    [NonSerialized] int stamp;
    [NonSerialized] Mesh? lastTarget;
    [NonSerialized] int lastTargetTopology = -1;
    [NonSerialized] int lastTargetStamp = -1;

    /// <summary>The part renderers, in hierarchy order.</summary>
    public IReadOnlyList<MeshRenderer> Parts => parts;

    /// <summary>The material of each sub-mesh of a bake (the parts' own materials, each once).
    /// The same array until the parts change.</summary>
    public Material?[] BakedMaterials => materials;

    /// <summary>Vertices of a bake: the parts' meshes together.</summary>
    public int VertexCount => vertexCount;

    protected internal override void OnEnable() => RefreshParts();

    protected internal override void OnDisable() => ShowParts(true);

    /// <summary>Whether the parts are switched off because this renderer baked them.</summary>
    public bool PartsHidden => partsHidden;

    /// <summary>Gathers the part renderers again and works out the baked mesh's triangles and
    /// sub-meshes. Allocates; not for every frame.</summary>
    public void RefreshParts()
    {
        ShowParts(true);
        parts.Clear();
        scan.Clear();
        SceneObject.GetComponentsInChildren(scan, includeInactive: true);
        foreach (var r in scan)
            if (r.mesh is not null && r.GetComponent<Deformable>() is null) parts.Add(r);
        scan.Clear();

        partStart = new int[parts.Count];
        partMesh = new Mesh?[parts.Count];
        vertexCount = 0;
        var distinct = new List<Material?>();
        for (int p = 0; p < parts.Count; p++)
        {
            var mesh = parts[p].mesh!;
            partMesh[p] = mesh;
            partStart[p] = vertexCount;
            vertexCount += mesh.Vertices.Length;
            var slots = parts[p].sharedMaterials;
            for (int s = 0; s < Math.Min(mesh.SubMeshCount, slots.Length); s++)
                if (slots[s] is not null && !distinct.Contains(slots[s])) distinct.Add(slots[s]);
        }

        // One sub-mesh per material: fewer draws than one per part.
        var list = new List<int>();
        var ranges = new List<SubMesh>();
        foreach (var material in distinct)
        {
            int start = list.Count;
            for (int p = 0; p < parts.Count; p++)
            {
                var mesh = partMesh[p]!;
                var slots = parts[p].sharedMaterials;
                for (int s = 0; s < Math.Min(mesh.SubMeshCount, slots.Length); s++)
                {
                    if (!ReferenceEquals(slots[s], material)) continue;
                    var range = mesh.SubMeshes[s];
                    for (int i = range.IndexStart; i < range.IndexStart + range.IndexCount; i++)
                        list.Add(mesh.Indices[i] + partStart[p]);
                }
            }
            ranges.Add(new SubMesh(start, list.Count - start));
        }
        materials = distinct.ToArray();
        indices = list.ToArray();
        subMeshes = ranges.ToArray();
        stamp++;
    }

    void ShowParts(bool show)
    {
        for (int i = 0; i < parts.Count; i++)
            if (Alive(parts[i])) parts[i].Enabled = show;
        partsHidden = !show;
    }

    /// <summary>
    /// Writes the current pose of every part into <paramref name="mesh"/>, in the root's space.
    /// The first bake into a mesh (and the first after the parts changed) gives it new arrays;
    /// the later ones write positions and normals in place and allocate nothing. O(vertices).
    /// </summary>
    public void BakeMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!ReferenceEquals(lastTarget, mesh) || lastTargetStamp != stamp || lastTargetTopology != mesh.TopologyVersion
            || mesh.Vertices.Length != vertexCount)
        {
            mesh.SetData(new Vector3[vertexCount], new Vector3[vertexCount], indices, subMeshes);
            lastTarget = mesh;
            lastTargetStamp = stamp;
            lastTargetTopology = mesh.TopologyVersion;
        }

        if (hideParts && !partsHidden && IsActiveAndEnabled) ShowParts(false);
        var root = rootBone ?? Transform;
        Matrix4x4.Invert(ModelMatrix(root), out var toRoot);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            var source = partMesh[p]!;
            int start = partStart[p];
            int n = source.Vertices.Length;
            if (!Alive(part) || !part.SceneObject.ActiveInHierarchy || !ReferenceEquals(part.mesh, source))
            {
                vertices.AsSpan(start, n).Clear();
                normals.AsSpan(start, n).Fill(Vector3.UnitY);
                continue;
            }
            var m = ModelMatrix(part.Transform) * toRoot;
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            // Spans of one length: the loop runs without bounds checks.
            var sv = source.Vertices.AsSpan(0, n);
            var sn = source.Normals.AsSpan(0, n);
            var dv = vertices.AsSpan(start, n);
            var dn = normals.AsSpan(start, n);
            for (int i = 0; i < sv.Length; i++)
            {
                dv[i] = Vector3.Transform(sv[i], m);
                var nn = Vector3.TransformNormal(sn[i], normalMatrix);
                float lengthSquared = nn.LengthSquared();
                dn[i] = lengthSquared > 1e-24f ? nn * (1f / MathF.Sqrt(lengthSquared)) : Vector3.UnitY;
            }
        }
        mesh.MarkChanged();
    }

    // As the renderer places a mesh: scaled, turned, moved.
    static Matrix4x4 ModelMatrix(Transform t)
    {
        var m = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation);
        m.Translation = t.Position;
        return m;
    }
}

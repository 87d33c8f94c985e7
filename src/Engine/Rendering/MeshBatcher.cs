using System.Numerics;

namespace BerryBrute.Engine.Rendering;

/// <summary>
/// Gathers a frame's visible mesh renderers into batches by (mesh, sub-mesh, lit or unlit,
/// opaque or see-through, mirrored or not), so that all boxes of a scene cost a few instanced draw calls whatever
/// their colours: each instance carries its material's colour. Renderers whose bounds lie
/// outside the camera's view are left out. Allocates nothing once its batches have grown;
/// batches unused for <see cref="EvictAfterFrames"/> collections are dropped.
/// </summary>
public sealed class MeshBatcher
{
    /// <summary>Collections after which a batch that drew nothing is forgotten.</summary>
    public const int EvictAfterFrames = 600;

    readonly Dictionary<BatchKey, MeshBatch> batches = new();
    readonly List<MeshBatch> active = new();
    readonly List<BatchKey> evict = new();
    int frame;

    /// <summary>This frame's batches with at least one instance: opaque ones first.</summary>
    public IReadOnlyList<MeshBatch> Batches => active;

    /// <summary>The parts under silhouettes, gathered apart from <see cref="Batches"/>.</summary>
    public SilhouetteBatcher Silhouettes { get; } = new();

    /// <summary>The blob shadows of the last collection.</summary>
    public BlobShadowBatcher Shadows { get; } = new();

    /// <summary>Leaves out renderers outside the camera's view (on unless turned off, e.g. to
    /// gather a whole scene).</summary>
    public bool Culling { get; set; } = true;

    /// <summary>Orders the opaque batches from the smallest things to the largest, and the
    /// instances inside each opaque batch likewise (on unless turned off; off, batches keep the
    /// order their meshes were first met in, and instances the order their renderers were met in).</summary>
    public bool SmallFirst { get; set; } = true;

    /// <summary>Renderers drawn in the last collection.</summary>
    public int VisibleRenderers { get; private set; }

    /// <summary>Renderers left out in the last collection because they were outside the view.</summary>
    public int CulledRenderers { get; private set; }

    /// <summary>Batches kept, used or not (for tests and diagnostics).</summary>
    public int CachedBatchCount => batches.Count;

    /// <summary>Gathers the active, enabled renderers of <paramref name="world"/> seen by
    /// <paramref name="camera"/> on a screen of <paramref name="aspect"/> (width over height).
    /// O(renderers).</summary>
    public void Collect(World world, Camera camera, float aspect)
    {
        frame++;
        foreach (var b in active) b.Count = 0;
        active.Clear();
        Silhouettes.Collect(world, frame);
        Shadows.Collect(world);
        var view = camera.ViewMatrix;
        var frustum = new Frustum(camera, aspect);
        int visible = 0, culled = 0;
        var renderers = RenderRegistry.Of(world).Renderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            var mesh = renderer.mesh;
            if (mesh is null || renderer.silhouetteStamp == frame) continue;
            var slots = renderer.sharedMaterials;
            var t = renderer.Transform;
            var scale = t.LossyScale;
            var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(t.Rotation);
            model.Translation = t.Position;

            var bounds = mesh.Bounds;
            var centre = Vector3.Transform(Vector3.Transform(bounds.Center, model), view);
            float maxScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            float radius = bounds.Extents.Length() * maxScale;
            if (Culling && !frustum.Overlaps(centre, radius)) { culled++; continue; }
            visible++;

            bool mirrored = scale.X * scale.Y * scale.Z < 0f;
            int parts = Math.Min(mesh.SubMeshCount, slots.Length);
            for (int s = 0; s < parts; s++)
            {
                var material = slots[s];
                if (material is null) continue;
                var color = material.color;
                bool transparent = color.A < 0.999f;
                if (color.A <= 0f) continue;
                var key = new BatchKey(mesh, s, material.unlit, transparent, mirrored);
                if (!batches.TryGetValue(key, out var batch))
                {
                    batch = new MeshBatch(mesh, s, material.unlit, transparent, mirrored);
                    batches.Add(key, batch);
                }
                if (batch.Count == 0)
                {
                    batch.lastUsedFrame = frame;
                    batch.Radius = 0f;
                    active.Add(batch);
                }
                batch.Radius = MathF.Max(batch.Radius, radius);
                batch.Add(Pack(model, color), radius);
            }
        }
        VisibleRenderers = visible;
        CulledRenderers = culled;
        SortOpaqueFirst();
        if (frame % 60 == 0) Evict();
    }

    /// <summary>The instance form of a world matrix given in System.Numerics' row-vector
    /// convention: transposed to the column-vector convention, with <paramref name="color"/> in
    /// its bottom row (see <see cref="MeshBatch"/>).</summary>
    public static Matrix4x4 Pack(Matrix4x4 model, Color color)
    {
        var packed = Matrix4x4.Transpose(model);
        packed.M41 = color.R;
        packed.M42 = color.G;
        packed.M43 = color.B;
        packed.M44 = color.A;
        return packed;
    }

    /// <summary>The world matrix (row-vector convention) and colour of a packed instance.</summary>
    public static (Matrix4x4 Model, Color Color) Unpack(Matrix4x4 packed)
    {
        var color = new Color(packed.M41, packed.M42, packed.M43, packed.M44);
        packed.M41 = 0f;
        packed.M42 = 0f;
        packed.M43 = 0f;
        packed.M44 = 1f;
        return (Matrix4x4.Transpose(packed), color);
    }

    // Opaque batches from the smallest things to the largest (the ground last), and each one's
    // instances likewise, so that what stands in front is drawn first and the depth test spares
    // the pixels it covers; see-through batches after them in the order they came. Few batches: an insertion pass keeps the order
    // stable and allocates nothing.
    void SortOpaqueFirst()
    {
        if (SmallFirst)
            for (int i = 0; i < active.Count; i++)
                if (!active[i].Transparent) active[i].SortSmallestFirst();
        for (int i = 1; i < active.Count; i++)
        {
            var b = active[i];
            if (b.Transparent) continue;
            int j = i;
            while (j > 0 && (active[j - 1].Transparent || (SmallFirst && active[j - 1].Radius > b.Radius)))
            {
                active[j] = active[j - 1];
                j--;
            }
            active[j] = b;
        }
    }

    void Evict()
    {
        foreach (var (key, batch) in batches)
            if (frame - batch.lastUsedFrame > EvictAfterFrames) evict.Add(key);
        foreach (var key in evict) batches.Remove(key);
        evict.Clear();
    }

    readonly record struct BatchKey(Mesh Mesh, int SubMesh, bool Unlit, bool Transparent, bool Mirrored);

    /// <summary>The camera's view volume in camera space, tested against bounding spheres.</summary>
    readonly struct Frustum
    {
        readonly float near, far, tanY, tanX, normY, normX;

        public Frustum(Camera camera, float aspect)
        {
            near = camera.nearClipPlane;
            far = camera.farClipPlane;
            tanY = MathF.Tan(camera.fieldOfView * 0.5f * Rotation3.Deg2Rad);
            tanX = tanY * aspect;
            normY = 1f / MathF.Sqrt(1f + tanY * tanY);
            normX = 1f / MathF.Sqrt(1f + tanX * tanX);
        }

        public bool Overlaps(Vector3 c, float radius)
        {
            if (c.Z + radius < near || c.Z - radius > far) return false;
            if ((MathF.Abs(c.Y) - c.Z * tanY) * normY > radius) return false;
            if ((MathF.Abs(c.X) - c.Z * tanX) * normX > radius) return false;
            return true;
        }
    }
}

namespace BerryBrute.Engine.Rendering;

/// <summary>
/// Gathers the opaque renderers under every active <see cref="Silhouette"/> of a world twice: as
/// <see cref="Hidden"/> batches in the silhouette's flat colour, and as <see cref="Shown"/>
/// batches in their own colours. The window renderer draws the opaque scene without them, then the
/// hidden batches over it without a depth test, then the shown batches with one: the shown ones
/// cover every pixel where the object is in plain view, so the flat colour stays only where
/// something stands in front of it. Renderers gathered here are marked so the scene's own
/// batches leave them out. Allocates nothing once its batches have grown.
/// </summary>
public sealed class SilhouetteBatcher
{
    readonly Dictionary<Key, Pair> pairs = new();
    readonly List<MeshBatch> hidden = new();
    readonly List<MeshBatch> shown = new();
    readonly List<Key> evict = new();

    /// <summary>The parts in the silhouettes' colours: drawn unlit, see-through, without a depth test.</summary>
    public IReadOnlyList<MeshBatch> Hidden => hidden;

    /// <summary>The same parts in their own materials, drawn as opaque scene geometry after <see cref="Hidden"/>.</summary>
    public IReadOnlyList<MeshBatch> Shown => shown;

    /// <summary>Gathers the silhouettes' renderers, marking each with <paramref name="stamp"/>
    /// (a number that changes every collection). O(objects under the silhouettes).</summary>
    internal void Collect(World world, int stamp)
    {
        foreach (var b in hidden) b.Count = 0;
        foreach (var b in shown) b.Count = 0;
        hidden.Clear();
        shown.Clear();
        var silhouettes = RenderRegistry.Of(world).silhouettes;
        for (int i = 0; i < silhouettes.Count; i++)
        {
            var silhouette = silhouettes[i];
            var c = silhouette.color;
            var color = c with { A = Math.Clamp(c.A, 0f, 1f) };
            Gather(silhouette.Transform, color, stamp);
        }
        if (stamp % 60 == 0) Evict(stamp);
    }

    void Gather(Transform t, Color color, int stamp)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var renderer = obj.GetComponent<MeshRenderer>();
        if (renderer is { mesh: { } mesh } && renderer.IsActiveAndEnabled && renderer.silhouetteStamp != stamp && AllOpaque(renderer))
        {
            renderer.silhouetteStamp = stamp;
            var rt = renderer.Transform;
            var model = WorldBounds.ModelMatrix(rt);
            var scale = rt.LossyScale;
            bool mirrored = scale.X * scale.Y * scale.Z < 0f;
            var slots = renderer.sharedMaterials;
            int parts = Math.Min(mesh.SubMeshCount, slots.Length);
            for (int s = 0; s < parts; s++)
            {
                var material = slots[s];
                if (material is null) continue;
                var pair = PairFor(new Key(mesh, s, material.unlit, mirrored), stamp);
                if (color.A > 0f) pair.Hidden.Add(MeshBatcher.Pack(model, color));
                pair.Shown.Add(MeshBatcher.Pack(model, material.color));
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i), color, stamp);
    }

    // A see-through part is left to the scene's own batches, which sort it after the opaque ones.
    static bool AllOpaque(MeshRenderer renderer)
    {
        foreach (var m in renderer.sharedMaterials)
            if (m is not null && m.color.A < 0.999f) return false;
        return true;
    }

    Pair PairFor(Key key, int stamp)
    {
        if (!pairs.TryGetValue(key, out var pair))
        {
            pair = new Pair(
                new MeshBatch(key.Mesh, key.SubMesh, unlit: true, transparent: true, key.Mirrored),
                new MeshBatch(key.Mesh, key.SubMesh, key.Unlit, transparent: false, key.Mirrored));
            pairs.Add(key, pair);
        }
        if (pair.Shown.Count == 0)
        {
            pair.LastUsed = stamp;
            hidden.Add(pair.Hidden);
            shown.Add(pair.Shown);
        }
        return pair;
    }

    void Evict(int stamp)
    {
        foreach (var (key, pair) in pairs)
            if (stamp - pair.LastUsed > MeshBatcher.EvictAfterFrames) evict.Add(key);
        foreach (var key in evict) pairs.Remove(key);
        evict.Clear();
    }

    readonly record struct Key(Mesh Mesh, int SubMesh, bool Unlit, bool Mirrored);

    sealed class Pair(MeshBatch hidden, MeshBatch shown)
    {
        public readonly MeshBatch Hidden = hidden;
        public readonly MeshBatch Shown = shown;
        public int LastUsed;
    }
}

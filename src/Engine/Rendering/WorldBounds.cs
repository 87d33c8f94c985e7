using System.Numerics;

namespace BerryBrute.Engine.Rendering;

/// <summary>World-space boxes around renderers and hierarchies, for effects that need to know
/// where an object's look stands (blob shadows). Allocates nothing.</summary>
public static class WorldBounds
{
    /// <summary>The world matrix of a transform (scale, then rotation, then position), in
    /// System.Numerics' row-vector convention.</summary>
    public static Matrix4x4 ModelMatrix(Transform t)
    {
        var model = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation);
        model.Translation = t.Position;
        return model;
    }

    /// <summary>The axis-aligned box around <paramref name="local"/> once placed by
    /// <paramref name="model"/>. O(1).</summary>
    public static BoundingBox Transform(in BoundingBox local, in Matrix4x4 model)
    {
        var centre = Vector3.Transform(local.Center, model);
        var e = local.Extents;
        var extents = new Vector3(
            MathF.Abs(model.M11) * e.X + MathF.Abs(model.M21) * e.Y + MathF.Abs(model.M31) * e.Z,
            MathF.Abs(model.M12) * e.X + MathF.Abs(model.M22) * e.Y + MathF.Abs(model.M32) * e.Z,
            MathF.Abs(model.M13) * e.X + MathF.Abs(model.M23) * e.Y + MathF.Abs(model.M33) * e.Z);
        return new BoundingBox(centre - extents, centre + extents);
    }

    /// <summary>
    /// The box around every active, enabled mesh renderer at or under <paramref name="root"/>
    /// (inactive branches are skipped); false when there is none. O(objects under the root).
    /// </summary>
    public static bool TryOfHierarchy(Transform root, out BoundingBox bounds) => TryOfHierarchy(root, Matrix4x4.Identity, out bounds);

    /// <summary>As <see cref="TryOfHierarchy(Transform, out BoundingBox)"/>, the box taken in the
    /// space that <paramref name="toFrame"/> maps world points into (a box that turns with its
    /// object keeps its size there).</summary>
    public static bool TryOfHierarchy(Transform root, in Matrix4x4 toFrame, out BoundingBox bounds)
    {
        bounds = default;
        bool any = false;
        Grow(root, toFrame, ref bounds, ref any);
        return any;
    }

    static void Grow(Transform t, in Matrix4x4 toFrame, ref BoundingBox bounds, ref bool any)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var renderer = obj.GetComponent<MeshRenderer>();
        if (renderer is { mesh: { } mesh } && renderer.IsActiveAndEnabled && mesh.Vertices.Length > 0)
        {
            var box = Transform(mesh.Bounds, ModelMatrix(t) * toFrame);
            bounds = any ? new BoundingBox(Vector3.Min(bounds.Min, box.Min), Vector3.Max(bounds.Max, box.Max)) : box;
            any = true;
        }
        for (int i = 0; i < t.ChildCount; i++) Grow(t.GetChild(i), toFrame, ref bounds, ref any);
    }
}

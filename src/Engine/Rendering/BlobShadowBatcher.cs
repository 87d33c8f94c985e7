using System.Numerics;
using BerryBrute.Engine.Physics;

namespace BerryBrute.Engine.Rendering;

/// <summary>
/// Gathers the discs of every active <see cref="BlobShadow"/> of a world into one batch of a flat
/// disc mesh, drawn unlit and see-through after the opaque scene: one draw call whatever the
/// number of shadows. Each shadow is two stacked discs (a wide faint one and a smaller one over
/// it), so its middle is darker than its rim. Allocates nothing once the batch has grown.
/// </summary>
public sealed class BlobShadowBatcher
{
    /// <summary>How far over its ground a disc lies, units: above kerbs and road paint.</summary>
    public const float Lift = 0.14f;

    /// <summary>The inner disc's diameter as a share of the outer one's.</summary>
    public const float InnerShare = 0.62f;

    /// <summary>A flat disc of diameter 1, facing up.</summary>
    public static Mesh Disc => disc ??= BuildDisc();

    static Mesh? disc;

    readonly MeshBatch batch = new(Disc, 0, unlit: true, transparent: true, mirrored: false);

    /// <summary>The discs of the last collection (<see cref="MeshBatch.Count"/> 0 when there were none).</summary>
    public MeshBatch Batch => batch;

    /// <summary>Shadows cast in the last collection (each is two instances of <see cref="Batch"/>).</summary>
    public int ShadowCount => batch.Count / 2;

    /// <summary>
    /// Where the disc of something whose look fills <paramref name="bounds"/> lies on ground at
    /// <paramref name="groundHeight"/>: under the box's middle, as wide as its narrower
    /// horizontal side times <paramref name="size"/>, shrinking to half that and fading out as its lowest
    /// point rises to <paramref name="maxHeight"/>. The narrower side, because a
    /// punching arm or a leg in mid-stride widens the box far more than the body that casts most
    /// of the shadow. False (no disc) above that, for a box that is
    /// wholly under the ground, or for one with no footprint. O(1).
    /// </summary>
    public static bool TryPlace(in BoundingBox bounds, float groundHeight, float maxHeight, float size, float opacity,
        out Vector3 centre, out float diameter, out float alpha)
    {
        centre = default;
        diameter = alpha = 0f;
        float lift = MathF.Max(bounds.Min.Y - groundHeight, 0f);
        if (maxHeight <= 0f || lift >= maxHeight || bounds.Max.Y < groundHeight) return false;
        float t = lift / maxHeight;
        var extent = bounds.Size;
        diameter = MathF.Min(extent.X, extent.Z) * size * (1f - 0.5f * t);
        alpha = Math.Clamp(opacity, 0f, 1f) * (1f - t);
        var middle = bounds.Center;
        centre = new Vector3(middle.X, groundHeight + Lift, middle.Z);
        return diameter > 1e-4f && alpha > 0.005f;
    }

    /// <summary>Gathers this frame's discs. O(objects under the shadows' owners).</summary>
    public void Collect(World world)
    {
        batch.Count = 0;
        var shadows = RenderRegistry.Of(world).shadows;
        for (int i = 0; i < shadows.Count; i++)
        {
            var shadow = shadows[i];
            var t = shadow.Transform;
            if (!shadow.perChild)
            {
                Cast(shadow, t);
                continue;
            }
            for (int c = 0; c < t.ChildCount; c++)
            {
                var child = t.GetChild(c);
                var body = child.SceneObject.GetComponent<RigidBody>();
                if (body is null || body.isKinematic || body.IsSleeping || !body.IsActiveAndEnabled) continue;
                Cast(shadow, child);
            }
        }
    }

    // The box is taken in a frame that turns with the caster about the vertical, so a creature
    // walking diagonally casts the shadow it casts walking straight.
    void Cast(BlobShadow shadow, Transform t)
    {
        var position = t.Position;
        var forward = t.Forward;
        float yaw = MathF.Atan2(forward.X, forward.Z);
        var frame = Matrix4x4.CreateRotationY(yaw);
        frame.Translation = position;
        var toFrame = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateRotationY(-yaw);
        if (!WorldBounds.TryOfHierarchy(t, toFrame, out var bounds)) return;
        if (!TryPlace(bounds, shadow.groundHeight - position.Y, shadow.maxHeight, shadow.size, shadow.opacity, out var local, out float diameter, out float alpha)) return;
        var centre = Vector3.Transform(local, frame);
        // Two discs whose alphas stack to the wanted darkness in the middle.
        float each = 1f - MathF.Sqrt(1f - alpha);
        var black = new Color(0f, 0f, 0f, each);
        batch.Add(MeshBatcher.Pack(Place(centre, diameter), black));
        batch.Add(MeshBatcher.Pack(Place(centre + new Vector3(0f, 0.01f, 0f), diameter * InnerShare), black));
    }

    static Matrix4x4 Place(Vector3 centre, float diameter)
    {
        var m = Matrix4x4.CreateScale(diameter, 1f, diameter);
        m.Translation = centre;
        return m;
    }

    // A fan of triangles around the centre on y = 0, front faces up (clockwise seen from above
    // in this left-handed world, as the engine's primitives wind them).
    static Mesh BuildDisc(int segments = 24)
    {
        var vertices = new Vector3[segments + 1];
        var normals = new Vector3[segments + 1];
        var indices = new int[segments * 3];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            vertices[i + 1] = new Vector3(MathF.Cos(a) * 0.5f, 0f, MathF.Sin(a) * 0.5f);
        }
        Array.Fill(normals, Vector3.UnitY);
        for (int i = 0; i < segments; i++)
        {
            indices[i * 3] = 0;
            indices[i * 3 + 1] = 1 + (i + 1) % segments;
            indices[i * 3 + 2] = 1 + i;
        }
        return new Mesh("Shadow Disc", vertices, normals, indices);
    }
}

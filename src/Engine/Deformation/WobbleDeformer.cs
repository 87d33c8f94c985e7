using System.Numerics;

namespace BerryBrute.Engine.Deformation;

/// <summary>
/// A sway like jelly or a tree in the wind: every vertex moves along <see cref="direction"/> by
/// a sine of time and of its height along <see cref="axis"/>, nothing at <see cref="origin"/>'s
/// height and the full <see cref="amplitude"/> at <see cref="height"/> and above. Normals are
/// left as they are (the sway is small next to the mesh). O(vertices).
/// </summary>
public sealed class WobbleDeformer : MeshDeformer
{
    /// <summary>Largest sideways move, mesh units.</summary>
    public float amplitude = 0.05f;

    /// <summary>Sways a second.</summary>
    public float frequency = 2f;

    /// <summary>Mesh units along the axis over which the sway's phase turns once; 0 moves every
    /// height in step.</summary>
    public float waveLength;

    /// <summary>Height above the origin that sways fully, mesh units.</summary>
    public float height = 1f;

    public Vector3 axis = Vector3.UnitY;
    public Vector3 direction = Vector3.UnitX;
    public Vector3 origin;

    [NonSerialized] Vector3 unit = Vector3.UnitY, side = Vector3.UnitX, pivot;
    [NonSerialized] float phase, amp, waveScale, invHeight;

    protected internal override void Prepare(World world)
    {
        float len = axis.Length();
        unit = len > 1e-6f && float.IsFinite(len) ? axis / len : Vector3.UnitY;
        side = direction;
        pivot = origin;
        amp = float.IsFinite(amplitude) ? amplitude : 0f;
        phase = (float)(2.0 * Math.PI * (frequency * world.Clock.TimeAsDouble % 1.0));
        waveScale = waveLength > 1e-6f ? 2f * MathF.PI / waveLength : 0f;
        invHeight = height > 1e-6f ? 1f / height : 0f;
    }

    protected internal override void Deform(Span<Vector3> positions, Span<Vector3> normals)
    {
        if (amp == 0f) return;
        for (int i = 0; i < positions.Length; i++)
        {
            float h = Vector3.Dot(positions[i] - pivot, unit);
            float weight = invHeight > 0f ? Math.Clamp(h * invHeight, 0f, 1f) : 1f;
            positions[i] += side * (amp * weight * MathF.Sin(phase + h * waveScale));
        }
    }
}

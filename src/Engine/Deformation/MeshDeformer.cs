using System.Numerics;

namespace BerryBrute.Engine.Deformation;

/// <summary>
/// One step of a <see cref="Deformable"/>'s chain: a component on the deformable's object. The
/// chain runs the enabled deformers in the order they sit on the object, each on the positions
/// and normals the one before left, in the mesh's own space.
/// </summary>
public abstract class MeshDeformer : Component
{
    /// <summary>Main thread, when the deformable is pre-scheduled: copy whatever
    /// <see cref="Deform"/> reads (fields, the time), so the work never reads live state.</summary>
    protected internal virtual void Prepare(World world) { }

    /// <summary>Moves the vertices. May run on a pool thread: it touches only the two spans
    /// (same length) and what <see cref="Prepare"/> copied. Must not allocate.</summary>
    protected internal abstract void Deform(Span<Vector3> positions, Span<Vector3> normals);
}

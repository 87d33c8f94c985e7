using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace BerryBrute.Engine.Physics;

public sealed partial class PhysicsSystem
{
    readonly List<IDynamicTreeProxy> candidates = new(256);
    readonly DynamicTree.RayCastFilterPre rayFilter;
    int rayMask;
    bool rayTriggers;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on layers in
    /// <paramref name="layerMask"/> whose shapes overlap the sphere, in the order the colliders
    /// were created, and returns how many. Triggers count unless <paramref name="includeTriggers"/>
    /// is false. Sees bodies as of the last step. Allocates nothing once the lists have grown;
    /// O(log bodies + candidates).
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (disposed || !IsFinite(centre) || !float.IsFinite(radius)) return 0;
        Flush();
        radius = MathF.Max(radius, ShapeInputs.MinExtent);
        var c = JitterConvert.ToJ(centre);
        var r = new JVector(radius);
        Candidates(new JBoundingBox(c - r, c + r));
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape shape || !Accepts(shape, layerMask, includeTriggers)) continue;
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var position = body.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in c, in position))
                results.Add(shape.Entry.Collider);
        }
        return Finish(results);
    }

    /// <summary>
    /// As <see cref="OverlapSphere"/> for the capsule around the segment from
    /// <paramref name="point0"/> to <paramref name="point1"/> (the centres of its end caps).
    /// </summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        var axis = point1 - point0;
        float length = axis.Length();
        if (!(length > 1e-6f)) return OverlapSphere(point0, radius, layerMask, results, includeTriggers);
        results.Clear();
        if (disposed || !IsFinite(point0) || !IsFinite(point1) || !float.IsFinite(radius)) return 0;
        Flush();
        radius = MathF.Max(radius, ShapeInputs.MinExtent);
        // The capsule is symmetric: point its axis upward so the turn from +Y never flips.
        if (axis.Y < 0f) axis = -axis;
        var turn = JQuaternion.CreateFromToRotation(JVector.UnitY, JitterConvert.ToJ(axis / length));
        var centre = JitterConvert.ToJ((point0 + point1) * 0.5f);
        var r = new JVector(radius);
        Candidates(new JBoundingBox(JitterConvert.ToJ(Vector3.Min(point0, point1)) - r, JitterConvert.ToJ(Vector3.Max(point0, point1)) + r));
        var capsule = SupportPrimitives.CreateCapsule(radius, length * 0.5f);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape shape || !Accepts(shape, layerMask, includeTriggers)) continue;
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var position = body.Position;
            if (NarrowPhase.Overlap(in capsule, in shape, in turn, in orientation, in centre, in position))
                results.Add(shape.Entry.Collider);
        }
        return Finish(results);
    }

    /// <summary>
    /// The nearest collider on a layer in <paramref name="layerMask"/> that the ray from
    /// <paramref name="origin"/> along <paramref name="direction"/> meets within
    /// <paramref name="maxDistance"/> world units. Allocates nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        if (disposed || !IsFinite(origin) || !IsFinite(direction) || !(maxDistance > 0f)) return false;
        float length = direction.Length();
        if (!(length > 1e-12f)) return false;
        Flush();
        var dir = JitterConvert.ToJ(direction / length);
        rayMask = layerMask;
        rayTriggers = includeTriggers;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? jitter.DynamicTree.RayCast(JitterConvert.ToJ(origin), dir, rayFilter, null, out var proxy, out var normal, out float lambda)
            : jitter.DynamicTree.RayCast(JitterConvert.ToJ(origin), dir, maxDistance, rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape) return false;
        var point = origin + direction / length * lambda;
        hit = new RaycastHit(shape.Entry.Collider, point, JitterConvert.ToV(normal), lambda);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the rigid bodies awake now whose
    /// object lay below <paramref name="height"/> (world y) after the last step, in the
    /// simulation's own (repeatable) order, and returns how many. Resting bodies are not looked
    /// at: a body gets below anything only by moving. O(awake bodies); allocates nothing once the
    /// list has grown.
    /// </summary>
    public int FindAwakeBodiesBelow(float height, List<RigidBody> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (disposed) return 0;
        var active = jitter.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is BodyEntry { Removed: false, Component: { } rb } e && e.LastPosition.Y < height)
                results.Add(rb);
        }
        return results.Count;
    }

    bool RayAccepts(IDynamicTreeProxy proxy) => proxy is ColliderShape shape && Accepts(shape, rayMask, rayTriggers);

    static bool Accepts(ColliderShape shape, int layerMask, bool includeTriggers)
    {
        var c = shape.Entry.Collider;
        if (!includeTriggers && c.isTrigger) return false;
        int layer = c.SceneObject.Layer;
        return (uint)layer < Layers.Count && (layerMask & (1 << layer)) != 0;
    }

    void Candidates(in JBoundingBox box)
    {
        candidates.Clear();
        var sink = new ProxySink(candidates);
        jitter.DynamicTree.Query(ref sink, in box);
    }

    /// <summary>Puts the results in collider creation order (insertion sort: results are few
    /// and the tree's order is nearly random).</summary>
    static int Finish(List<Collider> results)
    {
        for (int i = 1; i < results.Count; i++)
        {
            var item = results[i];
            long order = item.creationOrder;
            int j = i - 1;
            while (j >= 0 && results[j].creationOrder > order)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = item;
        }
        return results.Count;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

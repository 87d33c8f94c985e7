using System.Numerics;

namespace BerryBrute.Engine.Physics;

/// <summary>
/// Game code's door to the physics of the current world (<see cref="World.Current"/>): the
/// queries, gravity and the layer collision matrix of its <see cref="PhysicsSystem"/>. In a
/// world without physics the queries find nothing.
/// </summary>
public static class Physics
{
    static PhysicsSystem? System => World.HasCurrent ? PhysicsSystem.Of(World.Current) : null;

    /// <summary>Gravity of the current world, units/s²; zero without physics.</summary>
    public static Vector3 Gravity
    {
        get => System?.Gravity ?? Vector3.Zero;
        set
        {
            if (System is { } s) s.Gravity = value;
        }
    }

    /// <inheritdoc cref="PhysicsSystem.OverlapSphere"/>
    public static int OverlapSphere(Vector3 centre, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        if (System is { } s) return s.OverlapSphere(centre, radius, layerMask, results, includeTriggers);
        results.Clear();
        return 0;
    }

    /// <inheritdoc cref="PhysicsSystem.OverlapCapsule"/>
    public static int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        if (System is { } s) return s.OverlapCapsule(point0, point1, radius, layerMask, results, includeTriggers);
        results.Clear();
        return 0;
    }

    /// <inheritdoc cref="PhysicsSystem.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        if (System is { } s) return s.Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers);
        hit = default;
        return false;
    }

    /// <inheritdoc cref="PhysicsSystem.FindAwakeBodiesBelow"/>
    public static int FindAwakeBodiesBelow(float height, List<RigidBody> results)
    {
        if (System is { } s) return s.FindAwakeBodiesBelow(height, results);
        results.Clear();
        return 0;
    }

    /// <inheritdoc cref="PhysicsSystem.IgnoreLayerCollision"/>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => System?.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => System?.GetIgnoreLayerCollision(a, b) ?? false;

    /// <inheritdoc cref="PhysicsSystem.SyncTransforms"/>
    public static void SyncTransforms() => System?.SyncTransforms();
}

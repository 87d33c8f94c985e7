namespace BerryBrute.Game.Town;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Physics;

/// <summary>
/// The edge of the town, taken from the ground it sits on: the creature may walk up to
/// <see cref="margin"/> units short of the ground collider's edge and no farther. The wall is
/// soft: within <see cref="softWidth"/> of it a step outward slows in proportion to the room
/// left, so the creature eases up to the edge and stops without a bump; one that is pushed past
/// it drifts back in. Steps along the edge keep their speed.
/// </summary>
public sealed class TownBounds : Behaviour
{
    /// <summary>Units between the ground collider's edge and the farthest the creature goes.</summary>
    public float margin = 4f;

    /// <summary>Units before the edge over which a step outward slows to nothing.</summary>
    public float softWidth = 3f;

    /// <summary>How fast something past the edge comes back: units per second per unit past it.</summary>
    public float returnRate = 2f;

    sealed class Registry
    {
        public readonly List<TownBounds> all = new(1);
    }

    /// <summary>The town bounds of <paramref name="world"/>: the first enabled one, none in a world
    /// without a ground that carries them. O(1).</summary>
    public static TownBounds? Of(World world)
    {
        var all = world.Local<Registry>().all;
        return all.Count > 0 ? all[0] : null;
    }

    protected override void OnEnable() => World!.Local<Registry>().all.Add(this);

    protected override void OnDisable() => World!.Local<Registry>().all.Remove(this);

    /// <summary>The walkable rectangle on the ground, world X and Z: (min x, min z, max x, max z).
    /// The ground collider's box, turned and scaled with its object, shrunk by <see cref="margin"/>;
    /// without a box collider, a square of 80 units around this object. O(1).</summary>
    public Vector4 Area
    {
        get
        {
            var box = GetComponent<BoxCollider>();
            var t = Transform;
            var centre = box is null ? Vector3.Zero : box.center;
            var half = box is null ? new Vector3(40f) : box.size * 0.5f;
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                var corner = t.TransformPoint(centre + new Vector3((i & 1) == 0 ? -half.X : half.X, 0f, (i & 2) == 0 ? -half.Z : half.Z));
                minX = MathF.Min(minX, corner.X);
                maxX = MathF.Max(maxX, corner.X);
                minZ = MathF.Min(minZ, corner.Z);
                maxZ = MathF.Max(maxZ, corner.Z);
            }
            float m = MathF.Max(margin, 0f);
            // A ground smaller than twice the margin keeps its middle line walkable.
            float midX = (minX + maxX) * 0.5f, midZ = (minZ + maxZ) * 0.5f;
            return new Vector4(MathF.Min(minX + m, midX), MathF.Min(minZ + m, midZ), MathF.Max(maxX - m, midX), MathF.Max(maxZ - m, midZ));
        }
    }

    /// <summary>
    /// <paramref name="velocity"/> (units per second) of something at <paramref name="position"/>,
    /// held inside <see cref="Area"/> over a step of <paramref name="dt"/> seconds: each horizontal
    /// component that leads outward shrinks with the room left within <see cref="softWidth"/> and
    /// never carries past the edge in one step; past the edge it turns inward. The vertical
    /// component is kept. O(1), no allocation.
    /// </summary>
    public Vector3 Constrain(Vector3 position, Vector3 velocity, float dt)
    {
        var area = Area;
        float soft = MathF.Max(softWidth, 1e-3f);
        return new Vector3(
            Axis(position.X, velocity.X, area.X, area.Z, soft, dt, returnRate),
            velocity.Y,
            Axis(position.Z, velocity.Z, area.Y, area.W, soft, dt, returnRate));
    }

    static float Axis(float p, float v, float lo, float hi, float soft, float dt, float returnRate)
    {
        // A speed the body refuses (not finite, or past the physics' limit) is left for it to
        // refuse, rather than turned into a dash to the edge.
        if (!(MathF.Abs(v) <= PhysicsSystem.MaxSpeed)) return v;
        float step = dt > 0f ? dt : 1f;
        if (p > hi) return MathF.Min(v, (hi - p) * returnRate);
        if (p < lo) return MathF.Max(v, (lo - p) * returnRate);
        if (v > 0f)
        {
            float room = hi - p;
            return MathF.Min(v * MathF.Min(room / soft, 1f), room / step);
        }
        if (v < 0f)
        {
            float room = p - lo;
            return MathF.Max(v * MathF.Min(room / soft, 1f), -room / step);
        }
        return v;
    }
}

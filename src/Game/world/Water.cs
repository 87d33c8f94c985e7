namespace BerryBrute.Game.Town;

using System.Numerics;
using BerryBrute.Engine;

/// <summary>
/// Open water: an ellipse on the ground, <see cref="radius"/> units across its object's local X
/// and Z (scaled and turned with the object). The creature wades through it at
/// <see cref="wadeSpeed"/> of its walking speed; people do not step into it.
/// </summary>
public sealed class Water : Behaviour
{
    /// <summary>Half-widths of the water along the object's local X and Z, before its scale.</summary>
    public Vector2 radius = new(3.5f, 2.5f);

    /// <summary>Share of the creature's walking speed left while it wades.</summary>
    public float wadeSpeed = 0.4f;

    sealed class Registry
    {
        public readonly List<Water> all = new(4);
    }

    protected override void OnEnable() => World!.Local<Registry>().all.Add(this);

    protected override void OnDisable() => World!.Local<Registry>().all.Remove(this);

    /// <summary>How far inside this water a ground point lies: 0 at the middle, 1 on the shore,
    /// above 1 outside (the squared elliptic radius; height is ignored). O(1).</summary>
    public float Reach(Vector3 position)
    {
        var local = Transform.InverseTransformPoint(position);
        float rx = MathF.Max(radius.X, 1e-4f), rz = MathF.Max(radius.Y, 1e-4f);
        float x = local.X / rx, z = local.Z / rz;
        return x * x + z * z;
    }

    /// <summary>The water of <paramref name="world"/> that <paramref name="position"/> lies in (the
    /// first enabled one), none on dry ground. O(waters), no allocation.</summary>
    public static Water? At(World world, Vector3 position)
    {
        var all = world.Local<Registry>().all;
        for (int i = 0; i < all.Count; i++)
            if (all[i].Reach(position) < 1f) return all[i];
        return null;
    }

    /// <summary>
    /// Whether a walker at <paramref name="from"/> may step to <paramref name="to"/>: not when the
    /// step ends in water deeper than where it starts (a step out of water, or along a shore it
    /// already stands in, is allowed, so nobody is trapped). O(waters), no allocation.
    /// </summary>
    public static bool MayStep(World world, Vector3 from, Vector3 to)
    {
        var all = world.Local<Registry>().all;
        for (int i = 0; i < all.Count; i++)
        {
            float end = all[i].Reach(to);
            if (end < 1f && end < all[i].Reach(from)) return false;
        }
        return true;
    }
}

using System.Numerics;

namespace BerryBrute.Engine;

/// <summary>The current world's seeded random source, for game code.</summary>
public static class Rng
{
    static RandomSource Source => World.Current.Random;

    /// <summary>A float in [min, max], both bounds included.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    /// <summary>An integer in [min, max), the upper bound excluded.</summary>
    public static int Range(int min, int max) => Source.Range(min, max);

    public static float Value => Source.Value;
    public static Vector3 InsideUnitSphere() => Source.InsideUnitSphere();
    public static Vector3 OnUnitSphere() => Source.OnUnitSphere();
    public static Vector2 InsideUnitCircle() => Source.InsideUnitCircle();
}

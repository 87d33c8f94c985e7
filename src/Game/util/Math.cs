namespace BerryBrute.Game.Util;

/// <summary>
/// Clamps and wraps of integers, floats and doubles. Inside the game's utilities this name
/// hides System.Math; elsewhere write System.Math or MathF for the framework's.
/// </summary>
public static class Math
{
    // The lower bound is tested first, so when min exceeds max values up to min give min and
    // values above it give max.
    public static int Clamp(int value, int min, int max) => value <= min ? min : value >= max ? max : value;

    public static float Clamp(float value, float min, float max) => value <= min ? min : value >= max ? max : value;

    public static double Clamp(double value, double min, double max) => value <= min ? min : value >= max ? max : value;

    /// <summary>Clamps into the interval between two bounds given in either order.</summary>
    public static int ClampRange(int value, int rangeA, int rangeB)
    {
        int lo = rangeA < rangeB ? rangeA : rangeB;
        int hi = rangeA < rangeB ? rangeB : rangeA;
        return value < lo ? lo : value > hi ? hi : value;
    }

    /// <summary>Clamps into the interval between two bounds given in either order.</summary>
    public static float ClampRange(float value, float rangeA, float rangeB)
    {
        float lo = rangeA < rangeB ? rangeA : rangeB;
        float hi = rangeA < rangeB ? rangeB : rangeA;
        return value < lo ? lo : value > hi ? hi : value;
    }

    /// <summary>Clamps into the interval between two bounds given in either order.</summary>
    public static double ClampRange(double value, double rangeA, double rangeB)
    {
        double lo = rangeA < rangeB ? rangeA : rangeB;
        double hi = rangeA < rangeB ? rangeB : rangeA;
        return value < lo ? lo : value > hi ? hi : value;
    }

    /// <summary>Wraps <paramref name="t"/> into [0, length) for a positive length. A length of 0
    /// is a caller error.</summary>
    public static int Repeat(int t, int length)
    {
        int r = t % length;
        return r < 0 ? r + length : r;
    }

    /// <summary><paramref name="t"/> − floor(t / length) × length.</summary>
    public static double Repeat(double t, double length) => t - System.Math.Floor(t / length) * length;
}

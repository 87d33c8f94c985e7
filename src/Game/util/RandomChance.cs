namespace BerryBrute.Game.Util;

using BerryBrute.Engine;

/// <summary>A probability test on a scale from a minimum to a maximum value.</summary>
public static class RandomChance
{
    /// <summary>
    /// True with probability (chance − minValue) / (maxValue − minValue): a chance at the bottom
    /// of the scale never occurs, one at the top always does. Draws one number from the world's
    /// random source unless the chance sits on an end.
    /// </summary>
    public static bool Occurs(float chance, float minValue, float maxValue)
    {
        if (chance == minValue) return false;
        if (chance == maxValue) return true;
        return Rng.Range(minValue, maxValue - float.Epsilon) < chance;
    }
}

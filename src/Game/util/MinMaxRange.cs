/*
 * Stores two bounds as given, unsorted, and tests floats against them.
 */
namespace BerryBrute.Game.Util;

/// <summary>A float interval, both ends included.</summary>
[Serializable]
public struct MinMaxRange
{
    public float min;
    public float max;

    public MinMaxRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>
    /// With min 5 and max 2 no value passes; NaN never does.
    /// </summary>
    public readonly bool IsInRange(float value) => min <= value && value <= max;
}

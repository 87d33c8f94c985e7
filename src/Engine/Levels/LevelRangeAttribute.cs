namespace BerryBrute.Engine.Levels;

/// <summary>
/// The values a level file may give a number field, both ends included. Meant for counts and
/// sizes that something allocates by (pool capacities, particle and point buffers) and for
/// numbers the code indexes or divides by: the loader refuses a value outside the range, naming
/// the file, the object, the field and the range. Values set in code are not checked.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class LevelRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

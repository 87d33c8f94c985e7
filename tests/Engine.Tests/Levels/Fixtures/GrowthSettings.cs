/*
 * Plain nested data for Growth's settings and spare fields, with its own defaults.
 */
namespace BerryBrute.Engine.Tests.Levels.Fixtures;

[Serializable]
public sealed class GrowthSettings
{
    public float minFeed = 1;
    public float maxFeed = 100;
    public List<int> steps = [];
}

using BerryBrute.Engine.Levels;

namespace BerryBrute.Engine.Tests.Levels.Fixtures;

/// <summary>Leads to other scenes of the build list by their build index.</summary>
public class Exit : Component
{
    [BuildIndex, LevelField] int next = 1;
    [BuildIndex] public int back;

    public int Next => next;
}

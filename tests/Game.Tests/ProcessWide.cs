namespace BerryBrute.Game.Tests;

/// <summary>Tests that change what every thread of the process sees (the working folder) run in
/// this collection, after the parallel ones and on their own.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide state";
}

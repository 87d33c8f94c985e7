namespace BerryBrute.Engine.Tests.Levels.Fixtures;

/// <summary>Takes the requirement over from its base class.</summary>
public sealed class NeedsManagerToo : NeedsManager { }

namespace BerryBrute.Engine.Tests.Levels.Fixtures.Clash;

/// <summary>Same class name as Fixtures.Manager, another namespace.</summary>
public sealed class Manager : Component { }

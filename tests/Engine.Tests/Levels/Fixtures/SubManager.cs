/*
 * Empty component that counts as a Manager only through inheritance.
 */
namespace BerryBrute.Engine.Tests.Levels.Fixtures;

public sealed class SubManager : Manager { }

/*
 * Empty component that NeedsManager requires and SubManager derives from.
 */
namespace BerryBrute.Engine.Tests.Levels.Fixtures;

public class Manager : Component { }

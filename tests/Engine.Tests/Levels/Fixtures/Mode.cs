/*
 * Enum for Growth's mode field, which starts as Idle, the zero value.
 */
namespace BerryBrute.Engine.Tests.Levels.Fixtures;

public enum Mode { Idle, Walk, Run }

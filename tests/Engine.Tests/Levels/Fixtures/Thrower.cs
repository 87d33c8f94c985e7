/*
 * Component whose OnValidate throws whenever it runs, to exercise failing validation.
 */
namespace BerryBrute.Engine.Tests.Levels.Fixtures;

public sealed class Thrower : Component
{
    protected internal override void OnValidate() => throw new InvalidOperationException("boom");
}

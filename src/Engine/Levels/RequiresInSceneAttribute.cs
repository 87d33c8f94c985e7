namespace BerryBrute.Engine.Levels;

/// <summary>
/// Says that a component only works in a level that also holds a component of
/// <see cref="ManagerType"/> (or of a subclass of it). The level loader refuses a level that
/// breaks the rule, naming the object and the component. Inherited by subclasses; one attribute
/// per manager.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresInSceneAttribute(Type managerType) : Attribute
{
    /// <summary>The component type some object of the level must carry.</summary>
    public Type ManagerType { get; } = managerType;
}

namespace BerryBrute.Engine.Tools;

/// <summary>
/// Marks a parameterless instance method of a component or a data asset as a tool operation: a
/// step a level designer runs by hand (build a piece of scenery, push stored colours into the
/// materials). Only marked methods can be run from the command line or the debug key.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class ToolOperationAttribute : Attribute
{
}

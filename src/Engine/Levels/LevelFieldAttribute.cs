namespace BerryBrute.Engine.Levels;

/// <summary>
/// Lets level files set a private or protected field: an editor value the class keeps to itself.
/// Public fields are settable without it; every other field is the component's own run-time
/// state, which level data cannot reach, and neither can a field marked
/// <see cref="NonSerializedAttribute"/>, even when public.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class LevelFieldAttribute : Attribute;

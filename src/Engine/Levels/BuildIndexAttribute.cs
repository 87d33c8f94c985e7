namespace BerryBrute.Engine.Levels;

/// <summary>
/// Says that a component's whole-number field holds a build index: the position of a scene in
/// the build list, as <see cref="SceneLoader.LoadScene(int)"/> takes it. A level loaded from a
/// build list (<see cref="FileSceneSource"/>) whose value, set in the file or left at its default,
/// is not a position of that list fails to load, naming the file, the object and the field.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class BuildIndexAttribute : Attribute;

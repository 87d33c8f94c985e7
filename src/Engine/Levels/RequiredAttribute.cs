namespace BerryBrute.Engine.Levels;

/// <summary>
/// A reference the component cannot work without. Once a level's values are set and every
/// OnValidate has run, the loader refuses a level where such a field is empty (or names a
/// destroyed object), naming the file, the object and the field. Checked on components and on
/// the records they hold. Leave optional links unmarked.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class RequiredAttribute : Attribute;

namespace BerryBrute.Engine.Levels;

/// <summary>How a level file writes a value of some C# type.</summary>
internal enum LevelValueKind
{
    Unsupported,
    Bool,
    Number,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Curve,
    SceneObject,
    Transform,
    /// <summary>A component (or an interface that components implement), by reference.</summary>
    Component,
    /// <summary>An <see cref="ISharedAsset"/>, by its registered name.</summary>
    Asset,
    Array,
    List,
    /// <summary>A [Serializable] class written as an object of field values.</summary>
    Record,
    /// <summary>A [Serializable] struct written as an object of field values.</summary>
    RecordStruct,
    Nullable,
}

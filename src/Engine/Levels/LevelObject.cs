namespace BerryBrute.Engine.Levels;

/// <summary>One entry of a level file's "objects" while the file loads.</summary>
internal sealed class LevelObject(int index, string? id, string label)
{
    /// <summary>Position in the file's "objects", from 0.</summary>
    public int Index { get; } = index;
    public string? Id { get; } = id;

    /// <summary>How messages name the object: "object 'gate'" or "object #3 'Crate'".</summary>
    public string Label { get; } = label;
    public SceneObject Root { get; set; } = null!;
    public string? ParentText { get; set; }
    public string? ParentId { get; set; }
    public Transform? Parent { get; set; }
    public bool KeepAlive { get; set; }
}

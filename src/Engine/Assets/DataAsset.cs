namespace BerryBrute.Engine.Assets;

/// <summary>
/// An object stored with the project rather than in a scene: one JSON file of the assets folder
/// (see <see cref="AssetLibrary"/>), loaded once by its name and shared by every level field that
/// names it. Its public fields are set from the file as a level sets a component's; its
/// <see cref="OnValidate"/> runs after every load and reload, as the level editor's "value
/// edited" hook does.
/// </summary>
public abstract class DataAsset : ISharedAsset
{
    /// <summary>The name the file gives it, by which fields and tool commands find it.</summary>
    public string Name { get; internal set; } = "";

    /// <summary>The file it was read from; none for one made in code.</summary>
    public string? File { get; internal set; }

    /// <summary>Runs after the file's values were set (at the first load and every reload).</summary>
    protected internal virtual void OnValidate() { }

    public override string ToString() => Name;
}

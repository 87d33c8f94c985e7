namespace BerryBrute.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour lit by the scene's light, or shown as it is when
/// <see cref="unlit"/> is set. A colour with alpha below 1 is drawn see-through after the opaque
/// scene. Shared by every renderer that lists it; a renderer's <see cref="MeshRenderer.materials"/>
/// gives that renderer copies of its own to change.
/// </summary>
public sealed class Material : ISharedAsset
{
    public Material(string name, Color color)
    {
        this.name = name;
        this.color = color;
    }

    public Material() : this("Material", Color.White)
    {
    }

    public string name;
    public Color color;

    /// <summary>Shown in its colour without light and shade (glows, markers).</summary>
    public bool unlit;

    /// <summary>The renderer whose own copy this is; none for a shared material.</summary>
    internal MeshRenderer? Owner { get; set; }

    /// <summary>A new material with the same values, not owned by any renderer.</summary>
    public Material Clone() => new(name, color) { unlit = unlit };

    public override string ToString() => name;
}

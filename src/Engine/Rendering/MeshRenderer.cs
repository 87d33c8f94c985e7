namespace BerryBrute.Engine.Rendering;

/// <summary>
/// Draws <see cref="mesh"/> at this object's transform: sub-mesh i with material slot i of
/// <see cref="sharedMaterials"/> (a sub-mesh without a material is not drawn). Drawn while the
/// component is active and enabled; the window renderer batches all renderers that share a mesh.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;

    /// <summary>The material slots. Copies of the renderer share these materials; writing a slot
    /// (or the whole array) replaces what is drawn.</summary>
    public Material?[] sharedMaterials = [];


    /// <summary>Slot 0 of <see cref="sharedMaterials"/>; setting it on a renderer without slots adds one.</summary>
    public Material? sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = [value];
            else sharedMaterials[0] = value;
        }
    }

    /// <summary>
    /// The renderer's own materials. The first read after a slot was set to a shared material
    /// puts a copy of that material into the slot, owned by this renderer, so changing it (a
    /// fading colour) changes only this renderer. Returns the renderer's slot array itself
    /// (no allocation once the copies exist). Setting takes a copy of the given array.
    /// </summary>
    public Material?[] materials
    {
        get
        {
            var slots = sharedMaterials;
            for (int i = 0; i < slots.Length; i++)
            {
                var m = slots[i];
                if (m is not null && m.Owner != this)
                {
                    var own = m.Clone();
                    own.Owner = this;
                    slots[i] = own;
                }
            }
            return slots;
        }
        set => sharedMaterials = value is null ? [] : (Material?[])value.Clone();
    }

    /// <summary>Slot 0 of <see cref="materials"/> (made the renderer's own on first read).</summary>
    public Material? material
    {
        get
        {
            if (sharedMaterials.Length == 0) return null;
            return materials[0];
        }
        set => sharedMaterial = value;
    }

    /// <summary>The collection in which a <see cref="SilhouetteBatcher"/> last took this renderer.</summary>
    internal int silhouetteStamp;

    protected internal override void OnEnable() => RenderRegistry.Of(World!).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(World!).Remove(this);
}

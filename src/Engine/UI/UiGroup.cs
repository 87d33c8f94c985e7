namespace BerryBrute.Engine.UI;

/// <summary>
/// Opacity and input switches for a UI subtree (this object and everything below it). Read by
/// the UI system at each layout pass; a disabled group has no effect.
/// </summary>
public sealed class UiGroup : Component
{
    /// <summary>0 invisible … 1 opaque; multiplies the opacity of everything below.</summary>
    public float alpha = 1f;

    /// <summary>When off, buttons below ignore clicks; the elements still catch the pointer.</summary>
    public bool interactable = true;

    /// <summary>When off, the pointer passes through this subtree to what lies below it.</summary>
    public bool blocksRaycasts = true;
}

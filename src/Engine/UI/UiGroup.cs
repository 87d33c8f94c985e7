namespace BerryBrute.Engine.UI;

/// <summary>Opacity and input switches for a UI subtree.</summary>
public sealed class UiGroup : Component
{
    /// <summary>0 invisible … 1 opaque; multiplies the opacity of everything below.</summary>
    public float alpha = 1f;

    /// <summary>When off, buttons below ignore clicks.</summary>
    public bool interactable = true;

    /// <summary>When off, pointer events pass through this subtree.</summary>
    public bool blocksRaycasts = true;
}

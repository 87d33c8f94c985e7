namespace BerryBrute.Game.UI;

using BerryBrute.Engine;
using BerryBrute.Engine.UI;

/// <summary>A rising badge in the world (the kill-streak badges over the creature).</summary>
public sealed class FloatingSprite : Component
{
    public Transform transform = null!;
    public WorldSprite sprite = null!;

    /// <summary>Optional caption under the badge that shows the badge's name.</summary>
    public WorldText? caption;

    protected override void OnValidate() => Fill();

    protected override void OnCreate() => Fill();

    /// <summary>Shows <paramref name="badge"/> in the image and its name in the caption.</summary>
    public void SetSprite(Sprite badge)
    {
        sprite.sprite = badge;
        if (caption is not null) caption.text = badge.Name;
    }

    void Fill()
    {
        transform ??= Transform;
        sprite ??= GetComponent<WorldSprite>()!;
    }
}

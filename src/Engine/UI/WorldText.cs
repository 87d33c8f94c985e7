namespace BerryBrute.Engine.UI;

/// <summary>Text shown at this object's position in the world (damage numbers and the like).
/// The renderer draws it facing the screen; <see cref="fontSize"/> is its height in world units.</summary>
public sealed class WorldText : Component
{
    public string text = "";
    public Color color = Color.White;
    public float fontSize = 1f;
    public TextAlignment alignment = TextAlignment.Center;

    /// <summary>Drawn as a rim round every letter, so the text reads on any ground; a colour with
    /// alpha 0 (the default) draws none. Its alpha is multiplied by the text's.</summary>
    public Color outlineColor = new(0f, 0f, 0f, 0f);

    /// <summary>When set, colour tags such as "&lt;color=white&gt;12&lt;/color&gt;" colour parts of the text.</summary>
    public bool richText = true;
}

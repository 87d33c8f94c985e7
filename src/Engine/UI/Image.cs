namespace BerryBrute.Engine.UI;

/// <summary>A picture in its element's rectangle: the <see cref="sprite"/> (none = a plain
/// rectangle) in <see cref="UiGraphic.color"/>, of which the left <see cref="fillAmount"/> is
/// drawn.</summary>
public sealed class Image : UiGraphic
{
    /// <summary>What to draw; none draws a plain rectangle in the colour.</summary>
    public Sprite? sprite;

    /// <summary>0 … 1: the part drawn, filled horizontally from the left (a bar). Input still
    /// hits the whole rectangle.</summary>
    public float fillAmount = 1f;
}

/*
 * Holds the shared sprites and colours from which UiBuilder and UiTemplates make the screen UI and
 * floating feedback, created once when the type is initialised.
 */
namespace BerryBrute.Game.Content;

using BerryBrute.Engine;
using BerryBrute.Engine.UI;

/// <summary>The colours and shapes of the game's screen UI: bright arcade colours on rounded
/// cards. The sprites are shared by every element that shows them.</summary>
static class UiLook
{
    /// <summary>
    /// UiTemplates registers these five under their own names, so changing the text changes the
    /// asset's name.
    /// </summary>
    public static readonly Sprite Rounded = new("UI Rounded", SpriteShape.RoundedRect);
    public static readonly Sprite Box = new("UI Box", SpriteShape.Rect);
    public static readonly Sprite Round = new("UI Round", SpriteShape.Circle);
    public static readonly Sprite Roof = new("UI Roof", SpriteShape.Triangle);
    public static readonly Sprite Star = new("UI Star", SpriteShape.Star);

    /// <summary>
    /// Badges are registered under separate names such as "Mega Kill Badge", which leaves the
    /// sprite's name free for the wording.
    /// </summary>
    public static readonly Sprite MegaKillBadge = new("MEGA KILL!", SpriteShape.RoundedRect);
    public static readonly Sprite UltraKillBadge = new("ULTRA KILL!", SpriteShape.RoundedRect);
    public static readonly Sprite UnstoppableBadge = new("UNSTOPPABLE!", SpriteShape.RoundedRect);

    public static readonly Color Navy = Hex(0x1B1F3B);
    public static readonly Color Panel = Hex(0x1B1F3B, 0.85f);
    public static readonly Color Cream = Hex(0xFFF8E7);
    public static readonly Color Sun = Hex(0xFFD23F);
    public static readonly Color Orange = Hex(0xFF8C42);
    public static readonly Color Berry = Hex(0xFF3C78);
    public static readonly Color Leaf = Hex(0x3DDC84);
    public static readonly Color Sky = Hex(0x4CC9F0);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    /// <summary>
    /// Splits 0xRRGGBB into bytes scaled to 0..1: 0xFF8C42 gives 255, 140 and 66, so about 1, 0.55
    /// and 0.26.
    /// </summary>
    static Color Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}

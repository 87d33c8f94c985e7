namespace BerryBrute.Engine.UI;

/// <summary>One graphic in draw order as the last layout pass found it: its rectangle in local
/// space (origin at the pivot), the product of the group opacities above it and whether it
/// catches the pointer.</summary>
internal readonly record struct UiElement(UiGraphic Graphic, Rect Local, float Alpha, bool Raycast);

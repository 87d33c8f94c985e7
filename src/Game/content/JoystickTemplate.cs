namespace BerryBrute.Game.Content;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.UI;
using BerryBrute.Game.UI;

/// <summary>
/// The template "Joystick": a screen canvas whose child "Touch Area" covers the whole screen and
/// carries the <see cref="VirtualJoystick"/>; below it the stick's "Base" (a ring, with the
/// stick's opacity group) and its "Knob". Level files set the stick's player:
/// <c>"children": { "Touch Area": { "components": { "VirtualJoystick": { "player": "@player" } } } }</c>.
/// </summary>
public static class JoystickTemplate
{
    public const string Name = "Joystick";

    /// <summary>Path of the object that carries the stick, below the template's root.</summary>
    public const string TouchArea = "Touch Area";

    static readonly Sprite Ring = new("Joystick Ring", SpriteShape.Ring);
    static readonly Sprite Dot = new("Joystick Knob", SpriteShape.Circle);

    public static SceneObject Build()
    {
        var root = new SceneObject(Name);
        root.AddComponent<Canvas>();

        var areaRect = UiBuilder.Stretched(TouchArea, root.Transform);
        // Invisible, but it catches every touch that no other element takes.
        areaRect.Picture(null, new Color(1f, 1f, 1f, 0f));
        var stick = areaRect.SceneObject.AddComponent<VirtualJoystick>();

        var baseRect = UiBuilder.Anchored("Base", areaRect.Transform, UiBuilder.Center, Vector2.Zero, new Vector2(200f, 200f));
        baseRect.Picture(Ring, new Color(1f, 1f, 1f, 0.55f), raycastTarget: false);
        var group = baseRect.SceneObject.AddComponent<UiGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;

        var knobRect = UiBuilder.Anchored("Knob", baseRect.Transform, UiBuilder.Center, Vector2.Zero, new Vector2(90f, 90f));
        knobRect.Picture(Dot, new Color(1f, 1f, 1f, 0.85f), raycastTarget: false);

        stick.canvasGroup = group;
        stick.containerRect = baseRect;
        stick.handleRect = knobRect;
        return root;
    }
}

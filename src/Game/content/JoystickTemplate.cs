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

        var area = new SceneObject(TouchArea);
        area.Transform.SetParent(root.Transform, false);
        var areaRect = area.AddComponent<UiRect>();
        areaRect.anchorMin = Vector2.Zero;
        areaRect.anchorMax = Vector2.One;
        areaRect.sizeDelta = Vector2.Zero;
        // Invisible, but it catches every touch that no other element takes.
        area.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        var stick = area.AddComponent<VirtualJoystick>();

        var baseObject = new SceneObject("Base");
        baseObject.Transform.SetParent(area.Transform, false);
        var baseRect = baseObject.AddComponent<UiRect>();
        baseRect.sizeDelta = new Vector2(200f, 200f);
        var baseImage = baseObject.AddComponent<Image>();
        baseImage.sprite = Ring;
        baseImage.color = new Color(1f, 1f, 1f, 0.55f);
        baseImage.raycastTarget = false;
        var group = baseObject.AddComponent<UiGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;

        var knob = new SceneObject("Knob");
        knob.Transform.SetParent(baseObject.Transform, false);
        var knobRect = knob.AddComponent<UiRect>();
        knobRect.sizeDelta = new Vector2(90f, 90f);
        var knobImage = knob.AddComponent<Image>();
        knobImage.sprite = Dot;
        knobImage.color = new Color(1f, 1f, 1f, 0.85f);
        knobImage.raycastTarget = false;

        stick.canvasGroup = group;
        stick.containerRect = baseRect;
        stick.handleRect = knobRect;
        return root;
    }
}

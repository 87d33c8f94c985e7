namespace BerryBrute.Game.Content;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.UI;

/// <summary>Small helpers that build detached UI hierarchies for templates. Positions and sizes
/// are pixels at the 1280 × 720 reference screen; anchors keep elements at their edge or corner
/// when the window is resized.</summary>
static class UiBuilder
{
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomCenter = new(0.5f, 0f);
    public static readonly Vector2 MiddleLeft = new(0f, 0.5f);

    /// <summary>An element anchored at one point of its parent, the pivot at the same point.</summary>
    public static UiRect Anchored(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Element(name, parent, anchor, anchor, anchor, position, size);

    /// <summary>An element that covers its parent, inset by <paramref name="inset"/> pixels on each side.</summary>
    public static UiRect Stretched(string name, Transform parent, float inset = 0f) =>
        Element(name, parent, Vector2.Zero, Vector2.One, Center, Vector2.Zero, new Vector2(-2f * inset));

    public static UiRect Element(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        var rect = obj.AddComponent<UiRect>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.sizeDelta = sizeDelta;
        rect.anchoredPosition = position;
        return rect;
    }

    public static Image Picture(this UiRect rect, Sprite? sprite, Color color, bool raycastTarget = true)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = raycastTarget;
        return image;
    }

    public static Label Text(this UiRect rect, string text, float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a caption; a click calls <paramref name="method"/> on
    /// <paramref name="target"/> (a component of the same template, so copies call the copy).
    /// <paramref name="position"/> places the button's <paramref name="anchor"/> point, as
    /// <see cref="Anchored"/> does; the button itself turns and grows about its centre. Just
    /// before it comes its focus ring, a navy rim drawn behind it that shows while a keyboard or
    /// gamepad has the button in focus.</summary>
    public static Button RoundButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string caption, float fontSize, Component target, string method)
    {
        var centre = position + (Center - anchor) * size;
        // The ring only shows round the grown button: it is as large as the button in focus, and the rim.
        var ring = Element(name + " Focus", parent, anchor, anchor, Center, centre, size * FocusScale + new Vector2(2f * FocusRim));
        ring.Picture(UiLook.Rounded, UiLook.Navy, raycastTarget: false);
        ring.SceneObject.SetActive(false);
        var rect = Element(name, parent, anchor, anchor, Center, centre, size);
        // The darker button body shows under the face as a lip: it reads as a pressable key.
        rect.Picture(UiLook.Rounded, new Color(color.R * 0.7f, color.G * 0.7f, color.B * 0.7f, color.A));
        var button = rect.SceneObject.AddComponent<Button>();
        button.onClick.Add(new ButtonClick(target, method));
        button.focusRing = ring.SceneObject;
        button.focusScale = FocusScale;
        var face = Element("Face", rect.Transform, Vector2.Zero, Vector2.One, Center, new Vector2(0f, 3f), new Vector2(0f, -6f));
        face.Picture(UiLook.Rounded, color);
        Stretched("Caption", face.Transform).Text(caption, fontSize, Color.White);
        return button;
    }

    /// <summary>How far a focus ring reaches beyond its button in focus, pixels.</summary>
    public const float FocusRim = 7f;

    /// <summary>How much a button grows while it has the focus.</summary>
    public const float FocusScale = 1.08f;

    /// <summary>A panel root that covers the whole screen and fades as one (its UI group).</summary>
    public static (UiRect Rect, UiGroup Group) Screen(string name, Transform canvas)
    {
        var rect = Stretched(name, canvas);
        var group = rect.SceneObject.AddComponent<UiGroup>();
        return (rect, group);
    }
}

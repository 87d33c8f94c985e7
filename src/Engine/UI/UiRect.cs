using System.Numerics;

namespace BerryBrute.Engine.UI;

/// <summary>
/// The rectangle of a UI element, laid out in its parent's rectangle (the parent's
/// <see cref="UiRect"/>, or the whole screen for a <see cref="Canvas"/>), in pixels.
/// <para>
/// The anchors are fractions of the parent rectangle (0 = left/bottom edge, 1 = right/top
/// edge). With both anchors at one point the element has the size <see cref="sizeDelta"/>;
/// with them apart it stretches with the parent and <see cref="sizeDelta"/> is added to the
/// span between them. <see cref="pivot"/> is the point of the element (fractions of its own
/// size) that <see cref="anchoredPosition"/> places relative to the anchors, the point it turns
/// about and the origin of its local points.
/// </para>
/// <para>
/// The element's transform holds the pivot: its world position is the pivot's screen position in
/// pixels (the canvas sits at the world origin), and its Z Euler angle turns the element. Moving
/// the transform moves the element (its <see cref="anchoredPosition"/> follows); when the parent
/// rectangle changes (a resized screen, a parent that grew), the element keeps its
/// <see cref="anchoredPosition"/> and the transform is moved along. The UI system does this once
/// per frame for every element it draws; the properties here do it for their element when read.
/// </para>
/// <para>Queries are computed on demand: O(depth of the UI hierarchy), no allocation.</para>
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Lower-left anchor, fractions of the parent rectangle.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, fractions of the parent rectangle.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The element's own reference point, fractions of its size (0.5, 0.5 = centre).</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Size in pixels added to the span between the anchors (the size itself when the
    /// anchors meet).</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    // The anchored position is stored (copies take it over) and mirrored into the transform.
    Vector2 anchored;

    // The local position the layout last wrote or took over; a different one means that
    // something moved the transform since.
    [NonSerialized] Vector2 placedAt;
    [NonSerialized] bool placed;

    /// <summary>
    /// The pivot's position in pixels relative to the anchors' reference point (the point
    /// between the anchors picked by the pivot). Setting it moves the transform at once.
    /// </summary>
#pragma warning disable IDE1006 // the UI code of the game names it like the other layout fields
    public Vector2 anchoredPosition
#pragma warning restore IDE1006
    {
        get
        {
            Sync(ParentRect());
            return anchored;
        }
        set
        {
            anchored = value;
            Place(ParentRect());
        }
    }

    /// <summary>Width and height in pixels (a canvas's element: the screen).</summary>
    public Vector2 Size
    {
        get
        {
            if (SceneObject?.GetComponent<Canvas>() is { } canvas) return canvas.ScreenSize;
            return SizeIn(ParentRect());
        }
    }

    /// <summary>The rectangle in the element's local space: the origin is the pivot (a canvas:
    /// the screen's lower-left corner), units are pixels before the transform's scale.</summary>
    public Rect LocalRect
    {
        get
        {
            if (SceneObject?.GetComponent<Canvas>() is { } canvas) return canvas.ScreenRect;
            return LocalRectFor(SizeIn(ParentRect()));
        }
    }

    /// <summary>The screen area the element covers, pixels, y from the bottom: the bounds of its
    /// four corners after the transform's rotation and scale.</summary>
    public Rect ScreenRect
    {
        get
        {
            var local = LocalRect;
            Sync(ParentRect());
            var t = Transform;
            var a = Flat(t.TransformPoint(new Vector3(local.Min, 0f)));
            var b = Flat(t.TransformPoint(new Vector3(local.Max.X, local.Min.Y, 0f)));
            var c = Flat(t.TransformPoint(new Vector3(local.Max, 0f)));
            var d = Flat(t.TransformPoint(new Vector3(local.Min.X, local.Max.Y, 0f)));
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new Rect(min, max - min);
        }
    }

    /// <summary>Gives the element this size in pixels with its current anchors (sets
    /// <see cref="sizeDelta"/>); the pivot stays where it is.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentRect();
        Sync(parent);
        sizeDelta = size - parent.Size * (anchorMax - anchorMin);
    }

    /// <summary>
    /// Turns a screen point (pixels, y from the bottom) into a point of this element's local
    /// space: relative to the pivot, in the element's unscaled pixels, along its turned axes.
    /// False only when the element is scaled to nothing. O(depth).
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        Sync(ParentRect());
        var t = Transform;
        var scale = t.LossyScale;
        if (MathF.Abs(scale.X) < 1e-12f || MathF.Abs(scale.Y) < 1e-12f)
        {
            localPoint = default;
            return false;
        }
        localPoint = Flat(t.InverseTransformPoint(new Vector3(screenPoint, t.Position.Z)));
        return true;
    }

    /// <summary>True when the screen point lies on the element (edges included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocalPoint(screenPoint, out var local) && LocalRect.Contains(local);

    protected internal override void OnCopied(Component source)
    {
        var s = (UiRect)source;
        placed = s.placed;
        placedAt = s.placedAt;
    }

    internal Vector2 SizeIn(Rect parent) => parent.Size * (anchorMax - anchorMin) + sizeDelta;

    internal Rect LocalRectFor(Vector2 size) => new(-pivot * size, size);

    /// <summary>The pivot's place in the parent's local space when the anchored position is zero.</summary>
    Vector2 AnchorReference(Rect parent) =>
        parent.Min + parent.Size * Vector2.Lerp(anchorMin, anchorMax, pivot);

    /// <summary>
    /// Reconciles the transform and the anchored position: a transform moved by someone else
    /// gives the anchored position; otherwise the anchored position places the transform, so a
    /// changed parent rectangle or changed anchors carry the element along.
    /// </summary>
    internal void Sync(Rect parent)
    {
        if (SceneObject.GetComponent<Canvas>() is not null) return;
        var t = Transform;
        var local = t.LocalPosition;
        var at = new Vector2(local.X, local.Y);
        var reference = AnchorReference(parent);
        if (!placed || at != placedAt)
        {
            anchored = at - reference;
            placedAt = at;
            placed = true;
            return;
        }
        var target = reference + anchored;
        if (target != at) t.LocalPosition = new Vector3(target, local.Z);
        placedAt = target;
    }

    void Place(Rect parent)
    {
        if (SceneObject.GetComponent<Canvas>() is not null) return;
        var t = Transform;
        var target = AnchorReference(parent) + anchored;
        t.LocalPosition = new Vector3(target, t.LocalPosition.Z);
        placedAt = target;
        placed = true;
    }

    Rect ParentRect() => RectOf(Transform.Parent);

    /// <summary>The local rectangle an element under <paramref name="parent"/> is laid out in:
    /// the screen for a canvas, the parent's rectangle for a UI element, else an empty one at
    /// the parent's origin.</summary>
    internal static Rect RectOf(Transform? parent)
    {
        if (parent is null) return default;
        var obj = parent.SceneObject;
        if (obj.GetComponent<Canvas>() is { } canvas) return canvas.ScreenRect;
        if (obj.GetComponent<UiRect>() is { } rect) return rect.LocalRect;
        return default;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

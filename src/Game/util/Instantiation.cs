namespace BerryBrute.Game.Util;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.UI;

/// <summary>
/// The one place where templates are copied into the scene and empty objects are made. With a
/// parent and <c>localizeTransform</c> set, position and angles are offsets from the parent's
/// position and rotation (its scale is not applied); otherwise they are world values, even when
/// a parent is given. Copies are attached under the parent keeping that world pose.
/// </summary>
public static class Instantiation
{
    /// <summary>A copy at the world origin with no rotation and no parent, named like the template.</summary>
    public static SceneObject Instantiate(SceneObject template) =>
        World.Current.Instantiate(template, Vector3.Zero, Quaternion.Identity, null);

    /// <summary>A copy of the template's object at the world origin with no rotation and no parent,
    /// named like the template; returns the copy's matching component.</summary>
    public static T Instantiate<T>(T template) where T : Component =>
        World.Current.Instantiate(template, Vector3.Zero, Quaternion.Identity, null);

    /// <summary>A copy named <paramref name="name"/> at the parent's pose (localized) or at the world origin.</summary>
    public static SceneObject Instantiate(SceneObject template, string name, Transform? parent, bool localizeTransform) =>
        Instantiate(template, name, Vector3.Zero, Vector3.Zero, parent, localizeTransform);

    public static T Instantiate<T>(T template, string name, Transform? parent, bool localizeTransform) where T : Component =>
        Instantiate(template, name, Vector3.Zero, Vector3.Zero, parent, localizeTransform);

    /// <summary>A copy named <paramref name="name"/> placed by position and Euler angles (degrees).</summary>
    public static SceneObject Instantiate(SceneObject template, string name, Vector3 position, Vector3 eulerAngles, Transform? parent, bool localizeTransform)
    {
        var (worldPosition, worldRotation) = Place(position, eulerAngles, parent, localizeTransform);
        var copy = World.Current.Instantiate(template, worldPosition, worldRotation, parent);
        copy.Name = name;
        return copy;
    }

    public static T Instantiate<T>(T template, string name, Vector3 position, Vector3 eulerAngles, Transform? parent, bool localizeTransform) where T : Component
    {
        var (worldPosition, worldRotation) = Place(position, eulerAngles, parent, localizeTransform);
        var copy = World.Current.Instantiate(template, worldPosition, worldRotation, parent);
        copy.SceneObject.Name = name;
        return copy;
    }

    /// <summary>
    /// A copy of a UI template named <paramref name="name"/> under <paramref name="parent"/>, at
    /// world position (0, 0, 0) turned by <paramref name="rotation"/> (Euler degrees); its UI
    /// rectangle then gets <paramref name="anchoredPosition"/> and <paramref name="size"/> (the
    /// size between its anchors, pixels). With <paramref name="childIndex"/> ≥ 0 the copy moves to
    /// that place among its siblings; a negative index leaves it last. Returns the copy's rectangle.
    /// </summary>
    public static UiRect InstantiateUi(SceneObject template, string name, Vector2 anchoredPosition, Vector2 size, Vector3 rotation, Transform? parent, int childIndex)
    {
        var copy = World.Current.Instantiate(template, Vector3.Zero, Rotation3.Euler(rotation), parent);
        copy.Name = name;
        var rect = copy.GetComponent<UiRect>() ?? copy.AddComponent<UiRect>();
        rect.sizeDelta = size;
        rect.anchoredPosition = anchoredPosition;
        if (childIndex >= 0) copy.Transform.SetSiblingIndex(childIndex);
        return rect;
    }

    /// <summary><see cref="InstantiateUi(SceneObject, string, Vector2, Vector2, Vector3, Transform?, int)"/>
    /// for a template given by one of its components.</summary>
    public static UiRect InstantiateUi(Component template, string name, Vector2 anchoredPosition, Vector2 size, Vector3 rotation, Transform? parent, int childIndex) =>
        InstantiateUi(template.SceneObject, name, anchoredPosition, size, rotation, parent, childIndex);

    /// <summary>A new empty active object named <paramref name="name"/> under <paramref name="parent"/>
    /// (a root when none), given the world pose of the placement rule. Its local scale stays 1.</summary>
    public static SceneObject NewObject(string name, Vector3 position, Vector3 eulerAngles, Transform? parent, bool localizeTransform)
    {
        var obj = World.Current.CreateObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        var (worldPosition, worldRotation) = Place(position, eulerAngles, parent, localizeTransform);
        obj.Transform.SetPositionAndRotation(worldPosition, worldRotation);
        return obj;
    }

    public static SceneObject NewObject(string name, Transform? parent, bool localizeTransform) =>
        NewObject(name, Vector3.Zero, Vector3.Zero, parent, localizeTransform);

    static (Vector3 Position, Quaternion Rotation) Place(Vector3 position, Vector3 eulerAngles, Transform? parent, bool localizeTransform)
    {
        var rotation = Rotation3.Euler(eulerAngles);
        if (parent is null || !localizeTransform) return (position, rotation);
        var parentRotation = parent.Rotation;
        return (parent.Position + Vector3.Transform(position, parentRotation), parentRotation * rotation);
    }
}

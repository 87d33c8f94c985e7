namespace BerryBrute.Game.UI;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Rendering;
using BerryBrute.Engine.UI;
using BerryBrute.Game.People;

/// <summary>
/// One person's marker on the screen: hidden while the person is on the screen, otherwise at the
/// screen's edge on the line from the centre toward the person (mirrored when the person is
/// behind the camera), kept 70 pixels inside every edge. Placed after all per-frame work,
/// and not at all in a world nobody sees (<see cref="World.Unseen"/>).
/// </summary>
public sealed class EnemyIndicator : Behaviour
{
    /// <summary>Pixels kept free between a marker and every edge of the screen.</summary>
    public const float EdgeMargin = 70f;

    /// <summary>Stands in for a direction component that is exactly 0.</summary>
    public const float ZeroSubstitute = 0.01f;

    /// <summary>The visible marker graphic: shown off the screen, placed every frame.</summary>
    public Transform indicator = null!;

    /// <summary>Opacity 1 near the creature, 0 beyond the person's engagement distance.</summary>
    public UiGroup? canvasGroup;

    public Transform? enemyTransform;
    public Camera? mainCamera;

    /// <summary>Follows <paramref name="people"/> through the main camera of now.</summary>
    public void Initialize(PeopleAgent people)
    {
        enemyTransform = people.Transform;
        mainCamera = Camera.main;
    }

    /// <summary>Opacity 1 for true, 0 for false; written only when it changes.</summary>
    public void ChangeVisible(bool value)
    {
        if (canvasGroup is null) return;
        float target = value ? 1f : 0f;
        if (canvasGroup.alpha != target) canvasGroup.alpha = target;
    }

    protected override void LateUpdate()
    {
        var enemy = enemyTransform;
        var camera = mainCamera;
        // A marker is only seen: a world nobody sees (headless) leaves it where it is.
        if (enemy is null || enemy.SceneObject.IsDestroyed || camera is null || !Alive(camera) || World is not { Unseen: false } world) return;
        var screen = camera.WorldToScreenPoint(enemy.Position);
        if (MathF.Abs(screen.Z) < 8f * float.Epsilon) return;
        var point = Place(new Vector2(screen.X, screen.Y), screen.Z, world.Screen.Width, world.Screen.Height, out bool onScreen);
        indicator.SceneObject.SetActive(!onScreen);
        indicator.Position = new Vector3(point, 0f);
    }

    /// <summary>
    /// Where the marker of a person seen at screen point <paramref name="screenPoint"/> with
    /// depth <paramref name="depth"/> goes on a <paramref name="width"/> × <paramref name="height"/>
    /// screen: the point itself when it is on the screen (edges included, in front of the camera),
    /// otherwise where the line from the centre toward it leaves the screen; then clamped to the
    /// margin. O(1).
    /// </summary>
    public static Vector2 Place(Vector2 screenPoint, float depth, float width, float height, out bool onScreen)
    {
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        var offset = screenPoint - centre;
        Vector2 point;
        onScreen = false;
        if (depth < 0f) offset = -offset;
        else if (screenPoint.X >= 0f && screenPoint.X <= width && screenPoint.Y >= 0f && screenPoint.Y <= height) onScreen = true;

        if (onScreen) point = screenPoint;
        else
        {
            float length = offset.Length();
            var n = length > 0f ? offset / length : Vector2.Zero;
            if (n.X == 0f) n.X = ZeroSubstitute;
            if (n.Y == 0f) n.Y = ZeroSubstitute;
            var a = n * (centre.X / MathF.Abs(n.X));
            var b = n * (centre.Y / MathF.Abs(n.Y));
            point = centre + (a.LengthSquared() < b.LengthSquared() ? a : b);
        }
        return new Vector2(
            System.Math.Clamp(point.X, EdgeMargin, MathF.Max(EdgeMargin, width - EdgeMargin)),
            System.Math.Clamp(point.Y, EdgeMargin, MathF.Max(EdgeMargin, height - EdgeMargin)));
    }
}

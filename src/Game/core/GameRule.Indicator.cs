namespace BerryBrute.Game.Core;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.UI;

public sealed partial class GameRule
{
    /// <summary>
    /// One marker of the lesson and what it points at. On the screen it sits on the target's
    /// projected point, turned by <see cref="targetEuler"/>; off the screen it sits at the edge,
    /// where the enemy markers go, its up side turned toward the target. Placing never shows or
    /// hides it: <see cref="SetGO"/> does.
    /// </summary>
    [Serializable]
    public sealed class Indicator
    {
        /// <summary>What the marker points at.</summary>
        public Transform? target;

        /// <summary>When false, the marker is never shown (it is still made and placed).</summary>
        [LevelField] bool createIndicator = true;

        /// <summary>Added to the target's world position before it is projected.</summary>
        [LevelField] Vector3 offset = Vector3.Zero;

        /// <summary>The marker's rotation while the target is on the screen, Euler degrees.</summary>
        [LevelField] Vector3 targetEuler = Vector3.Zero;

        /// <summary>The marker instance, made at the start of the first game.</summary>
        public Transform? indicator;

        public Camera? mainCamera;

        /// <summary>Whether the marker may be shown at all.</summary>
        public bool CreateIndicator => createIndicator;

        /// <summary>Shows the marker when <paramref name="value"/> and <see cref="CreateIndicator"/>
        /// are both set, hides it otherwise. Nothing before the marker exists.</summary>
        public void SetGO(bool value)
        {
            var marker = indicator;
            if (marker is null || marker.SceneObject.IsDestroyed) return;
            marker.SceneObject.SetActive(value && createIndicator);
        }

        /// <summary>Places the marker for this frame. O(1), no allocation.</summary>
        public void Update()
        {
            var t = target;
            var marker = indicator;
            var camera = mainCamera;
            if (t is null || t.SceneObject.IsDestroyed || marker is null || marker.SceneObject.IsDestroyed) return;
            if (camera is null || camera.IsDestroyed || camera.World is not { } world) return;
            var screen = camera.WorldToScreenPoint(t.Position + offset);
            if (MathF.Abs(screen.Z) < 8f * float.Epsilon) return;
            var point = Place(new Vector2(screen.X, screen.Y), screen.Z, world.Screen.Width, world.Screen.Height, targetEuler, out var rotation);
            marker.Rotation = rotation;
            marker.Position = new Vector3(point, 0f);
        }

        /// <summary>
        /// Where a marker whose target is seen at <paramref name="screenPoint"/> with depth
        /// <paramref name="depth"/> goes on a <paramref name="width"/> × <paramref name="height"/>
        /// screen, and how it is turned: on the screen, at the point (kept 70 pixels inside the
        /// edges) turned by <paramref name="onScreenEuler"/>; off it (or behind the camera, mirrored
        /// through the centre), at the edge with its up side toward the target. O(1).
        /// </summary>
        public static Vector2 Place(Vector2 screenPoint, float depth, float width, float height, Vector3 onScreenEuler, out Quaternion rotation)
        {
            var point = EnemyIndicator.Place(screenPoint, depth, width, height, out bool onScreen);
            if (onScreen)
            {
                rotation = Rotation3.Euler(onScreenEuler);
                return point;
            }
            var v = screenPoint - new Vector2(width * 0.5f, height * 0.5f);
            if (depth < 0f) v = -v;
            rotation = UpToward(v);
            return point;
        }

        /// <summary>The shortest rotation that turns the up axis (0, 1, 0) onto (v.x, v.y, 0):
        /// a turn about the screen's normal. No turn for a zero vector.</summary>
        public static Quaternion UpToward(Vector2 v)
        {
            if (v.LengthSquared() < 1e-12f) return Quaternion.Identity;
            return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-v.X, v.Y));
        }
    }
}

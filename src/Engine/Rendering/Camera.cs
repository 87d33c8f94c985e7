using System.Numerics;

namespace BerryBrute.Engine.Rendering;

/// <summary>
/// A perspective view from this object's transform along its forward axis (+Z), +Y up and +X to
/// the right on the screen. Screen points are pixels with x from the left and y from the bottom
/// of <see cref="World.Screen"/>; their z is the depth along the camera's forward axis in world
/// units (negative behind the camera).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>What the screen is cleared to before the scene is drawn.</summary>
    public Color backgroundColor = new(0.53f, 0.76f, 0.92f);

    /// <summary>Marks the game's main camera (see <see cref="main"/>).</summary>
    public bool isMain;

    /// <summary>
    /// The first active, enabled camera marked <see cref="isMain"/> of the current world, else its
    /// first active, enabled camera, in the order they were enabled; none when there is no camera.
    /// O(cameras).
    /// </summary>
    public static Camera? main => World.HasCurrent ? RenderRegistry.Of(World.Current).MainCamera : null;

    ScreenInfo Screen => (World ?? World.Current).Screen;

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect
    {
        get
        {
            var s = Screen;
            return s.Height > 0 ? (float)s.Width / s.Height : 1f;
        }
    }

    /// <summary>World to camera space (camera at the origin looking along +Z, +Y up, +X right).
    /// No scale: the camera's own scale is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// <summary>
    /// Camera space to clip space for <paramref name="aspect"/> (width over height), in the
    /// System.Numerics row-vector convention, with depth mapped to −1 at the near plane and +1 at
    /// the far plane (the OpenGL range); +X stays right and +Y up.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(fieldOfView * 0.5f * Rotation3.Deg2Rad);
        float n = nearClipPlane, far = farClipPlane;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + n) / (far - n), 1,
            0, 0, -2f * far * n / (far - n), 0);
    }

    /// <summary>Screen pixels per world unit for something at <paramref name="depth"/> in front of
    /// the camera (0 at or behind the camera).</summary>
    public float PixelsPerUnitAt(float depth)
    {
        if (depth <= 1e-6f) return 0f;
        return Screen.Height / (2f * MathF.Tan(fieldOfView * 0.5f * Rotation3.Deg2Rad) * depth);
    }

    /// <summary>
    /// World point to screen point: x pixels from the left, y pixels from the bottom, z the depth
    /// along the camera's forward axis. A point behind the camera comes out mirrored through the
    /// screen centre with a negative z, as a perspective divide by a negative depth gives. O(1).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var t = Transform;
        var local = Vector3.Transform(position - t.Position, Quaternion.Conjugate(t.Rotation));
        var screen = Screen;
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Rotation3.Deg2Rad);
        float aspect = screen.Height > 0 ? (float)screen.Width / screen.Height : 1f;
        float depth = local.Z;
        // A point in the camera's plane has no projection; keep it finite and far off the screen.
        float w = MathF.Abs(depth) < 1e-6f ? (depth < 0f ? -1e-6f : 1e-6f) : depth;
        float ndcX = local.X / (w * tanHalf * aspect);
        float ndcY = local.Y / (w * tanHalf);
        return new Vector3((ndcX * 0.5f + 0.5f) * screen.Width, (ndcY * 0.5f + 0.5f) * screen.Height, depth);
    }

    /// <summary>
    /// The ray from the near plane through a screen point (x pixels from the left, y from the
    /// bottom; z is ignored), direction of unit length. O(1).
    /// </summary>
    public Ray ScreenPointToRay(Vector3 screenPoint)
    {
        var screen = Screen;
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Rotation3.Deg2Rad);
        float aspect = screen.Height > 0 ? (float)screen.Width / screen.Height : 1f;
        float ndcX = screen.Width > 0 ? screenPoint.X / screen.Width * 2f - 1f : 0f;
        float ndcY = screen.Height > 0 ? screenPoint.Y / screen.Height * 2f - 1f : 0f;
        var local = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
        var t = Transform;
        var rotation = t.Rotation;
        var direction = Vector3.Normalize(Vector3.Transform(local, rotation));
        var origin = t.Position + Vector3.Transform(local * nearClipPlane, rotation);
        return new Ray(origin, direction);
    }

    protected internal override void OnEnable() => RenderRegistry.Of(World!).cameras.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(World!).cameras.Remove(this);
}

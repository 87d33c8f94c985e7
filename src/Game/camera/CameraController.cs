namespace BerryBrute.Game.Camera;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.Core;
using BerryBrute.Game.Player;

/// <summary>
/// The follow camera's rig. After all other per-frame work it eases toward the target plus a
/// framing offset, a lead toward the steering side and a growth offset that lifts and pulls the
/// camera back as the creature grows, and turns a little about the vertical axis toward the
/// steering side. It writes only its own world pose; the shake moves a child's local pose.
/// </summary>
[RequiresInScene(typeof(GameplayManager))]
public sealed class CameraController : Singleton<CameraController>
{
    /// <summary>What the rig follows; the creature when none is set.</summary>
    public Transform? target;

    /// <summary>Handed to the game flow, which drives its vignette.</summary>
    public PostProcessVolume volume = null!;

    /// <summary>The tilted camera holder, the child named "Camera Body".</summary>
    public Transform cameraBody = null!;

    /// <summary>Follow rate, per second.</summary>
    public float moveSpeed = 0.125f;

    /// <summary>Fixed world-space framing offset from the target.</summary>
    public Vector3 offset;

    /// <summary>Editor switch: snaps the rig to its framing position once.</summary>
    public bool liveUpdate;

    /// <summary>Lead distance per unit of steering.</summary>
    public float offsetMultiplier = 2f;

    public Vector3 additionalOffset;

    /// <summary>Turn rate, per second.</summary>
    public float rotationSpeed = 2f;

    /// <summary>Rotation the rig turns toward. Only its y component is steered, so with the
    /// other components at identity it stands for a turn about the vertical axis.</summary>
    public Quaternion rotationTarget = Quaternion.Identity;

    public float minRotation = -0.25f;
    public float maxRotation = 0.25f;

    /// <summary>World units of lift and pull-back per unit of accumulated growth.</summary>
    public float growthMultiplier = 0.01f;

    public Vector3 growthOffset;

    /// <summary>Upper bound of <see cref="currentGrowth"/>.</summary>
    public float growthLimit = 500f;

    /// <summary>Growth fed minus growth starved over the level, within [0, <see cref="growthLimit"/>].</summary>
    public float currentGrowth;

    protected override void OnCreate()
    {
        base.OnCreate();
        FindCameraBody();
        // A rig without a volume simply has no vignette.
        if (volume is not null) GameplayManager.instance.ApplyPostProcessVolume(volume);
        if (target is null) target = Player.instance.Transform;
    }

    protected override void OnValidate()
    {
        FindCameraBody();
        if (!liveUpdate) return;
        liveUpdate = false;
        if (target is not null) Transform.Position = Desired(target);
    }

    protected override void LateUpdate()
    {
        var followed = target;
        if (followed is null || followed.SceneObject.IsDestroyed) return;
        var rig = Transform;
        float dt = Time.DeltaTime;

        var position = rig.Position;
        rig.Position = position + (Desired(followed) - position) * System.Math.Clamp(moveSpeed * dt, 0f, 1f);
        rig.Rotation = Quaternion.Normalize(Quaternion.Lerp(rig.Rotation, rotationTarget, System.Math.Clamp(rotationSpeed * dt, 0f, 1f)));
    }

    /// <summary>Leans the camera toward the stick: a lead of <see cref="offsetMultiplier"/> per unit
    /// (stick x to world x, stick y to world z) and a turn toward the stick's side. A zero
    /// vector (the finger lifted) takes both back.</summary>
    public void ApplyOffset(Vector2 offset)
    {
        additionalOffset = new Vector3(offset.X * offsetMultiplier, 0f, offset.Y * offsetMultiplier);
        rotationTarget.Y = System.Math.Clamp(offset.X * 0.5f * 0.25f, minRotation, maxRotation);
    }

    /// <summary>Sets the turn target from an angle factor.</summary>
    public void ApplyRotate(float angle) => rotationTarget.Y = System.Math.Clamp(angle * 0.25f, minRotation, maxRotation);

    /// <summary>Adds <paramref name="growth"/> (negative when starving) to the accumulated growth
    /// and lifts and pulls back the camera by the same amount each.</summary>
    public void ApplyGrowthOffset(float growth)
    {
        currentGrowth = System.Math.Clamp(currentGrowth + growth, 0f, growthLimit);
        float lift = currentGrowth * growthMultiplier;
        growthOffset = new Vector3(0f, lift, -lift);
    }

    /// <summary>
    /// The world rotation of <paramref name="view"/> as it would be with the rig at rest, without
    /// its lean toward the stick: the frame the stick steers in. A view outside the rig is not
    /// leaned and comes back as it is. O(depth of the view under the rig).
    /// </summary>
    public Quaternion WithoutLean(Transform view)
    {
        var rig = Transform;
        if (!view.IsChildOf(rig)) return view.Rotation;
        var rest = rotationTarget with { Y = 0f };
        rest = rest.LengthSquared() > 1e-12f ? Quaternion.Normalize(rest) : Quaternion.Identity;
        return Quaternion.Normalize(rest * Quaternion.Inverse(rig.Rotation) * view.Rotation);
    }

    Vector3 Desired(Transform followed) => followed.Position + offset + additionalOffset + growthOffset;

    void FindCameraBody()
    {
        if (cameraBody is null && Transform.Find("Camera Body") is { } body) cameraBody = body;
    }
}

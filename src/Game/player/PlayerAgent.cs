namespace BerryBrute.Game.Player;

using BerryBrute.Game.Content;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Animation;
using BerryBrute.Engine.Levels;
using BerryBrute.Game.Camera;
using BerryBrute.Game.Core;
using BerryBrute.Game.Town;

/// <summary>
/// The creature's agent. The stick's direction, turned into the main camera's frame, moves the
/// body every physics step at the full walking speed (<see cref="Agent.moveSpeed"/>, written by
/// <see cref="PlayerGrowth"/> every frame) whatever the deflection; every frame it eases the
/// locomotion animation between idle and walk. A hit costs feed instead of health, shakes the
/// camera and darkens the screen's edges. It wades slowly through water and stops at the town's
/// edge (<see cref="TownBounds"/>).
/// </summary>
[RequiresInScene(typeof(GameplayManager))]
[RequiresInScene(typeof(CameraController))]
[RequiresInScene(typeof(CameraShake))]
public sealed class PlayerAgent : Agent
{
    // Below this length a direction counts as none.
    const float NormaliseEpsilon = 1e-5f;

    // A link for wiring in the level editor; nothing here reads it.
#pragma warning disable CS0414
    [LevelField] PlayerAttack attack = null!;
#pragma warning restore CS0414
    [LevelField] PlayerGrowth growth = null!;
    int locomotionID = -1;
    Vector2 moveDirection;
    [LevelField] float speedSmoothTime = 0.1f;
    Transform? cameraTransform;
    [LevelField] CameraShake.Properties takeDamageCameraShakeProperties = new(0.4f, 0.1f, 5f, 5f, 0.125f, 0.15f, 0.15f, 0f);
    [LevelField] float gravityMultiplier = -2f;

    /// <summary>The stick direction last applied (x right, y forward); zero after the level stopped.</summary>
    public Vector2 MoveDirection => moveDirection;

    protected override void Start()
    {
        locomotionID = Animator.StringToHash("locomotionSpeed");
        cameraTransform = Engine.Rendering.Camera.main?.Transform;
    }

    /// <summary>
    /// Steers the creature: <paramref name="moveDirection"/> is the stick's offset within the unit
    /// disc (x right, y up on the screen, which is forward for the camera), (0, 0) when released.
    /// A longer vector counts as its direction at full deflection; one that is not finite as
    /// (0, 0). After the level stopped the creature no longer steers, but the camera still leans.
    /// </summary>
    public void ApplyMovementDirection(Vector2 moveDirection)
    {
        moveDirection = WithinUnitDisc(moveDirection);
        this.moveDirection = GameplayManager.instance.gameState == GameplayManager.GameState.Stop ? Vector2.Zero : moveDirection;
        CameraController.instance.ApplyOffset(moveDirection);
    }

    /// <summary>The stick's direction as a deflection of length at most 1; (0, 0) for one that is
    /// not finite. Huge vectors keep their direction (scaled down before their length overflows).</summary>
    static Vector2 WithinUnitDisc(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        float largest = MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y));
        if (largest <= 0.5f) return v;
        var scaled = v / largest;
        float length = scaled.Length();
        return length * largest > 1f ? scaled / length : v;
    }

    protected override void FixedUpdate()
    {
        if (GameplayManager.instance.gameState != GameplayManager.GameState.Play) return;
        var d = new Vector3(moveDirection.X, 0f, moveDirection.Y);
        // Without a main camera the stick steers in world axes rather than not at all. The rig's
        // lean toward the stick is left out: it is a look, and steering by it would curve a
        // straight sideways push by the lean's angle.
        var camera = cameraTransform;
        var view = camera is not null && !camera.SceneObject.IsDestroyed ? CameraController.instance.WithoutLean(camera) : Quaternion.Identity;
        var h = GroundDirection(moveDirection, view);
        if (d.LengthSquared() >= 1e-10f && h.LengthSquared() >= 1e-10f) Transform.Rotation = Rotation3.LookRotation(h, Vector3.UnitY);

        float length = h.Length();
        var n = length <= NormaliseEpsilon ? Vector3.Zero : h / length;
        float s = moveSpeed * 30f * Time.FixedDeltaTime;
        var body = rBody;
        var world = World!;
        var position = body.Position;
        if (Water.At(world, position) is { } water) s *= water.wadeSpeed;
        var velocity = new Vector3(n.X * s, body.Velocity.Y + gravityMultiplier, n.Z * s);
        if (TownBounds.Of(world) is { } bounds) velocity = bounds.Constrain(position, velocity, Time.FixedDeltaTime);
        body.Velocity = velocity;
    }

    /// <summary>
    /// The ground direction (y = 0) that a camera turned by <paramref name="view"/> shows in the
    /// screen direction <paramref name="stick"/> (x right, y up on the screen): the stick laid in
    /// the camera's image plane and followed along the view onto the ground, so right on the screen
    /// is right on the ground and up the screen is straight ahead, however far the camera leans
    /// down. A camera that looks level steers with its flattened forward instead. The length
    /// carries no meaning; zero for a zero stick. O(1).
    /// </summary>
    public static Vector3 GroundDirection(Vector2 stick, Quaternion view)
    {
        var right = Vector3.Transform(Vector3.UnitX, view);
        var up = Vector3.Transform(Vector3.UnitY, view);
        var forward = Vector3.Transform(Vector3.UnitZ, view);
        var s = right * stick.X + up * stick.Y;
        // Nearly level: the view meets the ground far away or never; steer along its flat forward.
        if (MathF.Abs(forward.Y) < 0.05f) s = right * stick.X + forward * stick.Y;
        else s -= forward * (s.Y / forward.Y);
        return new Vector3(s.X, 0f, s.Z);
    }

    protected override void Update()
    {
        if (GameplayManager.instance.gameState != GameplayManager.GameState.Play) return;
        var current = animator;
        if (current is null || current.IsDestroyed) return;
        float target = moveDirection.Length() > NormaliseEpsilon ? 1f : 0f;
        current.SetFloat(locomotionID, target, speedSmoothTime, Time.DeltaTime);
    }

    /// <summary>A hit: costs feed (nothing while growth is immune, and never ends the level),
    /// shakes the camera and raises the vignette, by less the darker it already is.</summary>
    public override void TakeDamage(DamageInfo damageInfo)
    {
        growth.Starve(damageInfo.amount, false);
        GameSounds.Play(GameSound.Hit, gain: 0.8f);
        CameraShake.instance.StartShake(takeDamageCameraShakeProperties);
        var manager = GameplayManager.instance;
        float v = manager.currentVignette;
        manager.currentVignette = MathF.Min(v + (1f - v) * (1f - v) * 0.1f, 1f);
    }
}

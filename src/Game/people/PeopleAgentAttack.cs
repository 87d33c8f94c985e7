namespace BerryBrute.Game.People;

using System.Collections;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Animation;
using BerryBrute.Game.Camera;
using BerryBrute.Game.Core;
using BerryBrute.Game.Util;

/// <summary>
/// The gun of a person in the street: while its behaviour has it in range (a follower: while its
/// leader is), it fires once per <see cref="cooldown"/>, and its alert sign pops up
/// <see cref="alertTime"/> seconds before each shot. Out of range the cooldown waits.
/// </summary>
public sealed class PeopleAgentAttack : Behaviour
{
    public Animator? animator;
    [Required] public PeopleAgent agent = null!;
    [Required] public PeopleAgentAim aim = null!;

    /// <summary>Bullets start at its world position.</summary>
    [Required] public Transform muzzlePosition = null!;

    /// <summary>The alert sign above the person, shown by its scale.</summary>
    public SceneObject? alertGO;

    public float damage = 2f;
    public float cooldown = 0.5f;
    public float alertTime = 0.25f;

    /// <summary>Added to the target's position to aim.</summary>
    public Vector3 targetOffset = new(0f, 0.5f, 0f);

    public float cooldownDuration;
    int attackAnimationID = -1;
    public bool inRange;
    public bool createAlert = true;

    // Made once, so an alert costs its two fades and nothing more.
    [NonSerialized] Action? growAlert;
    [NonSerialized] Action? shrinkAlert;

    public void SetInRange(bool value) => inRange = value;

    protected override void Start()
    {
        attackAnimationID = Animator.StringToHash("attack");
        cooldownDuration = cooldown;
        if (alertGO is not null && CameraBody() is { } body)
            alertGO.Transform.EulerAngles = new Vector3(body.EulerAngles.X, 0f, 0f);
    }

    protected override void Update()
    {
        if (GameplayManager.instance.gameState == GameplayManager.GameState.Stop || !InRange()) return;
        Attack();
        UpdateAlert();
    }

    /// <summary>A lone person or a leader goes by its own flag; a follower by its leader's shooter.</summary>
    bool InRange() => agent?.mimicSource is { } leader ? leader.aim?.attack?.inRange == true : inRange;

    void Attack()
    {
        if (cooldownDuration <= 0f)
        {
            cooldownDuration = cooldown;
            animator?.SetTrigger(attackAnimationID);
            if (aim?.target is { } target)
                PeopleAgentSpawner.instance.ShootRequest(target, targetOffset, muzzlePosition.Position, damage, agent);
            createAlert = true;
            return;
        }
        cooldownDuration -= Time.DeltaTime;
        if (createAlert && cooldownDuration <= alertTime)
        {
            createAlert = false;
            ShowAlert();
        }
    }

    /// <summary>The sign keeps its own tilt and turns with the camera's heading.</summary>
    void UpdateAlert()
    {
        if (alertGO is null || CameraBody() is not { } body) return;
        var angles = alertGO.Transform.EulerAngles;
        alertGO.Transform.EulerAngles = new Vector3(angles.X, body.EulerAngles.Y, angles.Z);
    }

    /// <summary>The sign grows to 0.45 in 0.05 s, and half a second after the alert shrinks to
    /// nothing in 0.15 s.</summary>
    void ShowAlert()
    {
        if (alertGO is null) return;
        growAlert ??= () => StartRoutine(FadeElement(alertGO!, 0.05f, 0.45f));
        shrinkAlert ??= () => StartRoutine(FadeElement(alertGO!, 0.15f, 0f));
        StartRoutine(Invoker.WaitAndInvoke(growAlert, 0f));
        StartRoutine(Invoker.WaitAndInvoke(shrinkAlert, 0.5f));
    }

    /// <summary>A routine (not started) that scales <paramref name="targetGO"/> evenly from its
    /// scale now to <paramref name="scaleTarget"/> over <paramref name="duration"/> seconds,
    /// ending exactly on the target.</summary>
    public IEnumerator FadeElement(SceneObject targetGO, float duration, float scaleTarget)
    {
        var t = targetGO.Transform;
        var start = t.LocalScale;
        var end = Vector3.One * scaleTarget;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            float f = System.Math.Clamp(elapsed / duration, 0f, 1f);
            t.LocalScale = start + (end - start) * f;
            yield return null;
        }
        t.LocalScale = end;
    }

    static Transform? CameraBody() => CameraController.instance is { } rig ? rig.cameraBody : null;
}

namespace BerryBrute.Game.People;

using System.Collections;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Animation;
using BerryBrute.Game.Camera;
using BerryBrute.Game.Core;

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

    // The alert's pending and running scale fades, in the order they began: a fade begun later
    // writes the sign's scale after an earlier one in the same frame. Reused, so an alert
    // allocates nothing.
    [NonSerialized] readonly List<AlertFade> alertFades = new(4);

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
        StepAlertFades();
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
        var clock = World!.Clock;
        alertFades.Add(new AlertFade { frame = clock.FrameCount, resumeAt = clock.TimeAsDouble, target = 0.45f, duration = 0.05f });
        alertFades.Add(new AlertFade { frame = clock.FrameCount, resumeAt = clock.TimeAsDouble + 0.5, target = 0f, duration = 0.15f });
    }

    /// <summary>From the frame after the alert: each fade whose delay is over begins, taking its
    /// first step at once; a running fade takes one step a frame as <see cref="FadeElement"/> does,
    /// and ends on its target.</summary>
    void StepAlertFades()
    {
        if (alertFades.Count == 0 || alertGO is null) return;
        var clock = World!.Clock;
        int frame = clock.FrameCount;
        var t = alertGO.Transform;
        int count = alertFades.Count;
        for (int i = 0; i < count; i++)
        {
            var f = alertFades[i];
            if (frame <= f.frame) continue;
            if (!f.running)
            {
                // A delay resumes a hair early rather than a frame late.
                if (clock.TimeAsDouble + 1e-6 < f.resumeAt) continue;
                f.running = true;
                f.start = t.LocalScale;
                f.frame = frame;
                f.done = !StepFade(ref f, t);
                // Begun now: from here on it writes after every fade begun before it.
                alertFades[i] = f with { done = true };
                if (!f.done) alertFades.Add(f);
                continue;
            }
            f.done = !StepFade(ref f, t);
            alertFades[i] = f;
        }
        alertFades.RemoveAll(static f => f.done);
    }

    /// <summary>One resumption of the fade: a step toward the target while time is left (true),
    /// else the exact target (false: over).</summary>
    static bool StepFade(ref AlertFade f, Transform t)
    {
        var end = Vector3.One * f.target;
        if (f.elapsed < f.duration)
        {
            f.elapsed += Time.DeltaTime;
            float k = System.Math.Clamp(f.elapsed / f.duration, 0f, 1f);
            t.LocalScale = f.start + (end - f.start) * k;
            return true;
        }
        t.LocalScale = end;
        return false;
    }

    /// <summary>Deactivation ends the alert's fades where they stand, as it ends routines.</summary>
    protected override void OnDisable()
    {
        if (!SceneObject.ActiveInHierarchy) alertFades.Clear();
    }

    /// <summary>One scale fade of the alert sign, waiting for its delay or running.</summary>
    record struct AlertFade
    {
        public int frame;
        public double resumeAt;
        public bool running, done;
        public Vector3 start;
        public float target, duration, elapsed;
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

namespace BerryBrute.Game.Content;

using System.Numerics;
using BerryBrute.Engine.Animation;
using BerryBrute.Game.Player;

/// <summary>
/// The animation controller of one creature stage. Every stage's body has the same parts under
/// its "Rig" (see <see cref="CreatureTemplate"/>), so the clips differ only in pace and reach:
/// idle and walk on "locomotionSpeed", a left and a right punch on "punch" with "punchIndex" 0 or
/// 1 (each calls OnHit at full reach), the grow-in "transformation" whose state carries
/// <see cref="TransfromationBehaviour"/>, and the end poses on "winTrigger" and "loseTrigger".
/// The walk calls OnFootDown with 0 and 1 as the feet land.
/// </summary>
public static class CreatureAnimations
{
    /// <summary>Below this locomotion value the creature stands, above it walks.</summary>
    public const float WalkThreshold = 0.1f;

    // Parts under the model's animator.
    public const string Rig = "Rig";
    public const string Body = "Rig/Body";
    public const string LeftArm = "Rig/LeftArm";
    public const string RightArm = "Rig/RightArm";
    public const string LeftLeg = "Rig/LeftLeg";
    public const string RightLeg = "Rig/RightLeg";

    /// <summary>A controller for a body laid out by <see cref="CreatureTemplate"/>.</summary>
    /// <param name="name">Controller name, for messages.</param>
    /// <param name="pace">Seconds of one stride; heavier stages walk slower.</param>
    /// <param name="punchLength">Seconds of one punch.</param>
    public static AnimatorController Build(string name, float pace, float punchLength)
    {
        var c = new AnimatorController(name);
        c.AddFloat("locomotionSpeed");
        c.AddTrigger("punch");
        c.AddInt("punchIndex");
        c.AddTrigger("transformation");
        c.AddTrigger("winTrigger");
        c.AddTrigger("loseTrigger");

        var bodyRest = CreatureTemplate.BodyPosition;
        var idle = c.AddState("Idle", AnimationClip.Bob(name + " Idle", Body, bodyRest, 0.04f, 1.6f));
        var walkClip = AnimationClip.Stride(name + " Walk", LeftLeg, RightLeg, 28f, pace, footDownEvent: "OnFootDown")
            .AnimatePosition(Body, CurveInterpolation.Smooth,
                (0f, bodyRest), (pace * 0.25f, bodyRest + new Vector3(0f, 0.06f, 0f)), (pace * 0.5f, bodyRest),
                (pace * 0.75f, bodyRest + new Vector3(0f, 0.06f, 0f)), (pace, bodyRest))
            .AnimateRotation(LeftArm, CurveInterpolation.Smooth, (0f, new Vector3(20f, 0f, 0f)), (pace * 0.5f, new Vector3(-20f, 0f, 0f)), (pace, new Vector3(20f, 0f, 0f)))
            .AnimateRotation(RightArm, CurveInterpolation.Smooth, (0f, new Vector3(-20f, 0f, 0f)), (pace * 0.5f, new Vector3(20f, 0f, 0f)), (pace, new Vector3(-20f, 0f, 0f)));
        var walk = c.AddState("Walk", walkClip);

        var reach = new Vector3(0f, 0.15f, 0.75f);
        var left = c.AddState("Punch Left", AnimationClip.Thrust(name + " Punch Left", LeftArm, CreatureTemplate.LeftArmPosition, reach, punchLength, 0.4f, "OnHit"));
        var right = c.AddState("Punch Right", AnimationClip.Thrust(name + " Punch Right", RightArm, CreatureTemplate.RightArmPosition, reach, punchLength, 0.4f, "OnHit"));

        var grow = new AnimationClip(name + " Transformation", 0.8f)
            .AnimateScale(Rig, CurveInterpolation.Smooth, (0f, new Vector3(0.55f)), (0.45f, new Vector3(1.18f)), (0.8f, Vector3.One))
            .AnimateRotation(LeftArm, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.35f, new Vector3(-150f, 0f, -20f)), (0.8f, Vector3.Zero))
            .AnimateRotation(RightArm, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.35f, new Vector3(-150f, 0f, 20f)), (0.8f, Vector3.Zero));
        var transformation = c.AddState("Transformation", grow).AddBehaviour<TransfromationBehaviour>();

        var winClip = new AnimationClip(name + " Win", 0.7f, loop: true)
            .AnimateRotation(LeftArm, CurveInterpolation.Smooth, (0f, new Vector3(-160f, 0f, -15f)), (0.35f, new Vector3(-130f, 0f, -30f)), (0.7f, new Vector3(-160f, 0f, -15f)))
            .AnimateRotation(RightArm, CurveInterpolation.Smooth, (0f, new Vector3(-160f, 0f, 15f)), (0.35f, new Vector3(-130f, 0f, 30f)), (0.7f, new Vector3(-160f, 0f, 15f)))
            .AnimatePosition(Body, CurveInterpolation.Smooth, (0f, bodyRest), (0.35f, bodyRest + new Vector3(0f, 0.25f, 0f)), (0.7f, bodyRest));
        var win = c.AddState("Win", winClip);
        var loseClip = new AnimationClip(name + " Lose", 0.9f)
            .AnimateRotation(Rig, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.9f, new Vector3(35f, 0f, 0f)))
            .AnimateRotation(LeftArm, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.9f, new Vector3(10f, 0f, 25f)))
            .AnimateRotation(RightArm, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.9f, new Vector3(10f, 0f, -25f)));
        var lose = c.AddState("Lose", loseClip);

        // Punches start from standing or walking, and one side may cut the other short.
        foreach (var from in new[] { idle, walk, right })
            from.AddTransition(left).WhenTrigger("punch").WhenInt("punchIndex", AnimatorConditionMode.Equal, 0).WithDuration(0.05f);
        foreach (var from in new[] { idle, walk, left })
            from.AddTransition(right).WhenTrigger("punch").WhenInt("punchIndex", AnimatorConditionMode.Equal, 1).WithDuration(0.05f);
        left.AddTransition(idle).AfterExitTime().WithDuration(0.1f);
        right.AddTransition(idle).AfterExitTime().WithDuration(0.1f);

        idle.AddTransition(walk).WhenFloat("locomotionSpeed", AnimatorConditionMode.Greater, WalkThreshold).WithDuration(0.15f);
        walk.AddTransition(idle).WhenFloat("locomotionSpeed", AnimatorConditionMode.Less, WalkThreshold).WithDuration(0.15f);

        // The grow-in and the end poses take over from whatever plays.
        c.AddAnyStateTransition(transformation).WhenTrigger("transformation");
        transformation.AddTransition(idle).AfterExitTime().WithDuration(0.1f);
        c.AddAnyStateTransition(win).WhenTrigger("winTrigger").WithDuration(0.2f);
        c.AddAnyStateTransition(lose).WhenTrigger("loseTrigger").WithDuration(0.2f);

        c.DefaultState = idle;
        return c;
    }
}

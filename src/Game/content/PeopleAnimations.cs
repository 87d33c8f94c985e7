namespace BerryBrute.Game.Content;

using System.Numerics;
using BerryBrute.Engine.Animation;

/// <summary>
/// The animation controller of a townsperson laid out by <see cref="PeopleTemplates"/>: idle and
/// a walk cycle on "locomotionSpeed", a flinch on "getHit", the gun's recoil on "attack", and the
/// end poses on "winTrigger" (hopping, arms up) and "loseTrigger" (falling flat on the back).
/// Only the parts under "Model" move; the root belongs to the physics.
/// </summary>
public static class PeopleAnimations
{
    /// <summary>Below this locomotion value a person stands, above it walks.</summary>
    public const float WalkThreshold = 0.1f;

    // Parts under the person's animator.
    public const string Model = "Model";
    public const string Body = "Model/Body";
    public const string Head = "Model/Body/Head";
    public const string LeftArm = "Model/Body/LeftArm";
    public const string RightArm = "Model/Body/RightArm";
    public const string LeftLeg = "Model/LeftLeg";
    public const string RightLeg = "Model/RightLeg";

    /// <summary>A controller for a body laid out by <see cref="PeopleTemplates"/>.</summary>
    /// <param name="name">Controller name, for messages.</param>
    /// <param name="pace">Seconds of one stride.</param>
    public static AnimatorController Build(string name, float pace)
    {
        var c = new AnimatorController(name);
        c.AddFloat("locomotionSpeed");
        c.AddTrigger("getHit");
        c.AddTrigger("attack");
        c.AddTrigger("winTrigger");
        c.AddTrigger("loseTrigger");

        var bodyRest = PeopleTemplates.BodyPosition;
        var aim = PeopleTemplates.GunArmRotation;
        var idle = c.AddState("Idle", AnimationClip.Bob(name + " Idle", Body, bodyRest, 0.02f, 1.2f));

        var walkClip = AnimationClip.Stride(name + " Walk", LeftLeg, RightLeg, 38f, pace)
            .AnimatePosition(Body, CurveInterpolation.Smooth,
                (0f, bodyRest), (pace * 0.25f, bodyRest + new Vector3(0f, 0.04f, 0f)), (pace * 0.5f, bodyRest),
                (pace * 0.75f, bodyRest + new Vector3(0f, 0.04f, 0f)), (pace, bodyRest))
            .AnimateRotation(LeftArm, CurveInterpolation.Smooth, (0f, new Vector3(35f, 0f, 0f)), (pace * 0.5f, new Vector3(-35f, 0f, 0f)), (pace, new Vector3(35f, 0f, 0f)));
        var walk = c.AddState("Walk", walkClip);

        // The flinch: the body snaps back and the head rocks, then both settle.
        var hitClip = new AnimationClip(name + " Get Hit", 0.3f)
            .AnimateRotation(Body, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.08f, new Vector3(-28f, 0f, 6f)), (0.3f, Vector3.Zero))
            .AnimateRotation(Head, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.1f, new Vector3(-20f, 0f, -10f)), (0.3f, Vector3.Zero))
            .AnimateRotation(LeftArm, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.08f, new Vector3(-40f, 0f, -50f)), (0.3f, Vector3.Zero));
        var getHit = c.AddState("Get Hit", hitClip);

        // The recoil: the gun arm kicks up and the body rocks back a little.
        var kick = aim + new Vector3(-28f, 0f, 0f);
        var attackClip = new AnimationClip(name + " Attack", 0.22f)
            .AnimateRotation(RightArm, CurveInterpolation.Smooth, (0f, aim), (0.05f, kick), (0.22f, aim))
            .AnimateRotation(Body, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.05f, new Vector3(-8f, 0f, 0f)), (0.22f, Vector3.Zero));
        var attack = c.AddState("Attack", attackClip);

        var winClip = new AnimationClip(name + " Win", 0.5f, loop: true)
            .AnimatePosition(Model, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.25f, new Vector3(0f, 0.3f, 0f)), (0.5f, Vector3.Zero))
            .AnimateRotation(LeftArm, CurveInterpolation.Smooth, (0f, new Vector3(-165f, 0f, 10f)), (0.25f, new Vector3(-150f, 0f, 25f)), (0.5f, new Vector3(-165f, 0f, 10f)))
            .AnimateRotation(RightArm, CurveInterpolation.Smooth, (0f, new Vector3(-165f, 0f, -10f)), (0.25f, new Vector3(-150f, 0f, -25f)), (0.5f, new Vector3(-165f, 0f, -10f)));
        var win = c.AddState("Win", winClip);
        var loseClip = new AnimationClip(name + " Lose", 0.7f)
            .AnimateRotation(Model, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.7f, new Vector3(-85f, 0f, 0f)))
            .AnimateRotation(LeftArm, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.7f, new Vector3(-170f, 0f, 20f)))
            .AnimateRotation(RightArm, CurveInterpolation.Smooth, (0f, aim), (0.7f, new Vector3(-170f, 0f, -20f)));
        var lose = c.AddState("Lose", loseClip);

        idle.AddTransition(walk).WhenFloat("locomotionSpeed", AnimatorConditionMode.Greater, WalkThreshold).WithDuration(0.1f);
        walk.AddTransition(idle).WhenFloat("locomotionSpeed", AnimatorConditionMode.Less, WalkThreshold).WithDuration(0.1f);

        // A hit cuts anything short but the end poses; a shot comes from standing or walking.
        foreach (var from in new[] { idle, walk, attack })
            from.AddTransition(getHit).WhenTrigger("getHit").WithDuration(0.03f);
        foreach (var from in new[] { idle, walk, getHit })
            from.AddTransition(attack).WhenTrigger("attack").WithDuration(0.02f);
        getHit.AddTransition(idle).AfterExitTime().WithDuration(0.08f);
        attack.AddTransition(idle).AfterExitTime().WithDuration(0.06f);

        c.AddAnyStateTransition(win).WhenTrigger("winTrigger").WithDuration(0.2f);
        c.AddAnyStateTransition(lose).WhenTrigger("loseTrigger").WithDuration(0.2f);

        c.DefaultState = idle;
        return c;
    }
}

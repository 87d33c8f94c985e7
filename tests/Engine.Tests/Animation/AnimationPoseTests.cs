/*
 * Checks the poses that clips give to an object's parts, both while a state plays and during a
 * cross-fade. Model builds a small hierarchy and returns the live copy's transforms, and
 * Controller supplies a state that moves them and one that animates nothing. The tests step the
 * host by quarter seconds and read the local transforms afterwards. The clip helpers are sampled
 * directly, without a world.
 */
using System.Numerics;
using BerryBrute.Engine.Animation;
using static BerryBrute.Engine.Tests.Animation.AnimationFixture;

namespace BerryBrute.Engine.Tests.Animation;

public class AnimationPoseTests
{
    // model ─ Body ─ Arm; the clip turns Body and pushes Arm forward, by paths from the model.
    static (Animator animator, Transform body, Transform arm) Model(World world, AnimatorController c)
    {
        var model = new SceneObject("model");
        var body = new SceneObject("Body");
        body.Transform.SetParent(model.Transform);
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(body.Transform);
        // This is the arm's rest position, which it must return to once no state animates it.
        arm.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        model.AddComponent<Animator>().controller = c;
        var copy = world.Instantiate(model);
        // The parts are looked up in the copy, since the template's own transforms are not the
        // ones being played.
        return (copy.GetComponent<Animator>()!, copy.Transform.Find("Body")!, copy.Transform.Find("Body/Arm")!);
    }

    static AnimatorController Controller()
    {
        var c = new AnimatorController();
        var clip = new AnimationClip("reach", 1f, loop: false)
            .AnimatePosition("Body/Arm", CurveInterpolation.Linear, (0f, new Vector3(0.5f, 0f, 0f)), (1f, new Vector3(0.5f, 0f, 2f)))
            .AnimateRotation("Body", CurveInterpolation.Smooth, (0f, Vector3.Zero), (1f, new Vector3(0f, 90f, 0f)));
        c.AddState("Reach", clip);
        // A state with no movement of its own, so that fading to it shows the parts going back to
        // rest.
        c.AddState("Rest", AnimationClip.Hold("rest"));
        return c;
    }

    [Fact]
    public void PartsArePosedAtMidClip()
    {
        var (world, host) = NewWorld();
        var (_, body, arm) = Model(world, Controller());
        // Quarter-second frames: the poses fall on the clip's keys and halfway points.
        host.FrameTime = 0.25f;

        host.Step(2);

        // Two frames reach 0.5 s of the 1 s clip: the linear push from z 0 to 2 is at 1, and the
        // smooth turn, symmetric about its middle, is at 45 of 90 degrees.
        Assert.Equal(new Vector3(0.5f, 0f, 1f), arm.LocalPosition);
        Assert.True(Rotation3.Angle(body.LocalRotation, Rotation3.Euler(0f, 45f, 0f)) < 0.01f);
    }

    [Fact]
    public void CrossFadeEasesFromThePoseToTheNextStateAndPartsGoBackToRest()
    {
        var (world, host) = NewWorld();
        var (animator, body, arm) = Model(world, Controller());
        // Quarter-second frames: the poses fall on the clip's keys and halfway points.
        host.FrameTime = 0.25f;
        host.Step(2); // arm at z = 1

        animator.CrossFade("Rest", 0.5f);
        host.Step();
        // One frame is half of the 0.5 s fade, so z goes from 1 to 0.5. The fade starts from the
        // pose held when it was asked for: had Reach played on to z = 1.5, halfway would be 0.75.
        Assert.Equal(0.5f, arm.LocalPosition.Z, 4); // halfway from 1 to rest
        host.Step();
        Assert.Equal(new Vector3(0.5f, 0f, 0f), arm.LocalPosition);
        Assert.True(Rotation3.Angle(body.LocalRotation, Quaternion.Identity) < 0.01f);

        // Once at rest, a part the state does not animate is left to game code.
        arm.LocalPosition = new Vector3(3f, 0f, 0f);
        host.Step();
        // The animator must not write the rest pose again each frame, or it would undo this move.
        Assert.Equal(new Vector3(3f, 0f, 0f), arm.LocalPosition);
    }

    [Fact]
    public void ClipHelpersPoseTheirParts()
    {
        var bob = AnimationClip.Bob("bob", "", Vector3.Zero, 0.2f, 1f);
        // The bob peaks halfway through its period and is back at its start at the end, so the
        // loop has no jump.
        Assert.Equal(0.2f, bob.Curves[0].SampleVector(0.5f).Y, 5);
        Assert.Equal(0f, bob.Curves[0].SampleVector(1f).Y, 5);

        var thrust = AnimationClip.Thrust("thrust", "Arm", Vector3.Zero, new Vector3(0f, 0f, 1f), 0.5f, 0.4f, "OnHit");
        // The thrust is fully out at 0.4 of its 0.5 s, which is 0.2 s, and its event falls at that
        // same moment.
        Assert.Equal(1f, thrust.Curves[0].SampleVector(0.2f).Z, 5);
        Assert.Equal(0.2f, thrust.Events[0].Time, 5);
        Assert.False(thrust.Loop);

        var swing = AnimationClip.Swing("swing", "Leg", new Vector3(-30f, 0f, 0f), new Vector3(30f, 0f, 0f), 1f);
        Assert.True(Rotation3.Angle(swing.Curves[0].SampleRotation(0.5f), Rotation3.Euler(30f, 0f, 0f)) < 0.01f);
        // A quarter of the way through, the swing from -30 to 30 degrees passes its middle, where
        // the two cancel out.
        Assert.True(Rotation3.Angle(swing.Curves[0].SampleRotation(0.25f), Quaternion.Identity) < 0.01f);
    }
}

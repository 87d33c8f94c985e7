/*
 * Checks how an animator keeps its parameters: damped floats, default values and the reset on
 * disabling. The worlds here are never stepped, because setting and reading a parameter takes
 * effect at once. Damping uses the time step passed to the call, not the world's clock.
 */
using BerryBrute.Engine.Animation;
using static BerryBrute.Engine.Tests.Animation.AnimationFixture;

namespace BerryBrute.Engine.Tests.Animation;

public class AnimatorParameterTests
{
    // The same 0.2 s at different frame rates: the damped value follows 1 − exp(−t / τ).
    [Theory]
    [InlineData(0.01f, 20)]
    [InlineData(0.05f, 4)]
    [InlineData(0.2f, 1)]
    public void DampedFloatApproachesTheTargetExponentiallyWhateverTheFrameRate(float dt, int frames)
    {
        var (world, _) = NewWorld();
        var controller = new AnimatorController();
        controller.AddFloat("locomotionSpeed");
        controller.AddState("Idle", AnimationClip.Hold("idle"));
        var animator = Spawn(world, controller);
        int id = Animator.StringToHash("locomotionSpeed");

        for (int i = 0; i < frames; i++) animator.SetFloat(id, 1f, 0.1f, dt);
        // Each row adds up to 0.2 s, twice the damping time of 0.1 s, so the value is 1 − exp(−2),
        // about 0.865, however the time is split.
        Assert.Equal(1f - MathF.Exp(-2f), animator.GetFloat(id), 4);

        // Another 5 s is fifty damping times, enough to close the remaining gap.
        for (int i = 0; i < 100; i++) animator.SetFloat(id, 1f, 0.1f, 0.05f);
        Assert.InRange(animator.GetFloat(id), 0.9999f, 1f); // settles on the target, never beyond

        animator.SetFloat(id, 0.25f, 0f, 0.05f); // no damping: at once
        Assert.Equal(0.25f, animator.GetFloat(id));
    }

    [Fact]
    public void ParametersStartAtTheirDefaultsAndReturnToThemWhenDisabled()
    {
        var (world, _) = NewWorld();
        var controller = new AnimatorController();
        controller.AddInt("punchIndex", 3);
        controller.AddBool("grounded", true);
        controller.AddTrigger("punch");
        controller.AddState("Idle", AnimationClip.Hold("idle"));
        var animator = Spawn(world, controller);
        Assert.Equal(3, animator.GetInteger("punchIndex"));
        Assert.True(animator.GetBool("grounded"));

        animator.SetInteger("punchIndex", 1);
        animator.SetBool("grounded", false);
        animator.SetTrigger("punch");
        // Turning the object off and on again drops the changed values and the waiting trigger.
        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);

        Assert.Equal(3, animator.GetInteger("punchIndex"));
        Assert.True(animator.GetBool("grounded"));
        Assert.False(animator.IsTriggerSet("punch"));
    }
}

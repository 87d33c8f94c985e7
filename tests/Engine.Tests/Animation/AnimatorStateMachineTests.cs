/*
 * Checks how an animator moves between states: triggers, conditions, exit times, state hooks and
 * unknown names. Each test builds a controller, spawns a live animator on it, sets parameters and
 * then steps the host, since transitions are taken during a step. The first state added is the one
 * that plays at the start. StateLog keeps its lines in a static list shared by its instances, so
 * the test that uses it must clear the list first.
 */
using BerryBrute.Engine.Animation;
using static BerryBrute.Engine.Tests.Animation.AnimationFixture;

namespace BerryBrute.Engine.Tests.Animation;

public class AnimatorStateMachineTests
{
    // Idle; from any state "punch" → Punch (0.5 s, once), which goes back to Idle when it ends.
    static AnimatorController PunchController()
    {
        var c = new AnimatorController("creature");
        c.AddTrigger("punch");
        var idle = c.AddState("Idle", AnimationClip.Hold("idle"));
        var punch = c.AddState("Punch", AnimationClip.Hold("punch", 0.5f, loop: false));
        // Without leave to transition to itself, Punch is not restarted by a trigger set while it
        // plays.
        c.AddAnyStateTransition(punch).WhenTrigger("punch");
        // An exit time is a share of the clip's length, so 1 means the end of the 0.5 s.
        punch.AddTransition(idle).AfterExitTime(1f);
        return c;
    }

    /// <summary>
    /// Sets the trigger from inside a frame and records which state the after-all hook sees, which
    /// shows that the animator runs between the two hooks.
    /// </summary>
    sealed class Puncher : Behaviour
    {
        public bool swing;
        public string seenAfterAll = "";

        protected internal override void Update()
        {
            if (swing) GetComponent<Animator>()!.SetTrigger("punch");
            // Cleared each frame, so one request sets the trigger once.
            swing = false;
        }

        protected internal override void LateUpdate() => seenAfterAll = GetComponent<Animator>()!.CurrentStateName;
    }

    [Fact]
    public void TriggerIsConsumedByTheTransitionAndWaitsWhileItsStatePlays()
    {
        var (world, host) = NewWorld();
        var animator = Spawn(world, PunchController());
        var puncher = animator.SceneObject.AddComponent<Puncher>();
        host.Step();
        Assert.True(animator.IsInState("Idle"));

        // Set in a per-frame hook, taken in the same frame, seen by the after-all hooks.
        puncher.swing = true;
        host.Step();
        Assert.Equal("Punch", puncher.seenAfterAll);
        Assert.False(animator.IsTriggerSet("punch"));

        // A trigger for the state that plays does not restart it: it stays set and fires after.
        animator.SetTrigger("punch");
        host.StepUntil(() => !animator.IsInState("Punch"), maxSeconds: 1f);
        // The step that ends Punch goes to Idle and no further: the waiting trigger is taken in
        // the next step, not in the same one.
        Assert.True(animator.IsInState("Idle"));
        Assert.True(animator.IsTriggerSet("punch"));
        host.Step();
        Assert.True(animator.IsInState("Punch"));
        Assert.False(animator.IsTriggerSet("punch"));
        // On the frame it is entered, the state stands at its start and has not yet played any of
        // that frame's time.
        Assert.Equal(0f, animator.NormalizedTime, 3);
    }

    [Fact]
    public void ResetTriggerDropsARequestNotYetTaken()
    {
        var (world, host) = NewWorld();
        var animator = Spawn(world, PunchController());
        host.Step();
        animator.SetTrigger("punch");
        animator.ResetTrigger("punch");
        // Several frames go by, so a request that was merely delayed would show up as well.
        host.Step(3);
        Assert.True(animator.IsInState("Idle"));
        Assert.False(animator.IsTriggerSet("punch"));
    }

    // Idle → Target on "go" and an int test against 1; a failed test leaves the trigger set.
    [Theory]
    [InlineData(AnimatorConditionMode.Equal, 1, true)]
    [InlineData(AnimatorConditionMode.Equal, 0, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 0, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 1, false)]
    [InlineData(AnimatorConditionMode.Greater, 2, true)]
    [InlineData(AnimatorConditionMode.Greater, 1, false)]
    [InlineData(AnimatorConditionMode.Less, 0, true)]
    [InlineData(AnimatorConditionMode.Less, 1, false)]
    public void IntConditionsChooseTheTransition(AnimatorConditionMode mode, int value, bool taken)
    {
        var (world, host) = NewWorld();
        var c = new AnimatorController();
        c.AddTrigger("go");
        c.AddInt("punchIndex");
        var idle = c.AddState("Idle", AnimationClip.Hold("idle"));
        var target = c.AddState("Target", AnimationClip.Hold("target"));
        // Both conditions must hold. The parameter's value is on the left of the comparison:
        // Greater with a value of 2 asks whether 2 > 1.
        idle.AddTransition(target).WhenTrigger("go").WhenInt("punchIndex", mode, 1);
        var animator = Spawn(world, c);

        animator.SetInteger("punchIndex", value);
        animator.SetTrigger("go");
        host.Step();

        Assert.Equal(taken ? "Target" : "Idle", animator.CurrentStateName);
        // The trigger is used up only if the whole transition is taken, so a failed int test must
        // leave it set for later.
        Assert.Equal(!taken, animator.IsTriggerSet("go"));
    }

    // The state is left in the frame in which its playback reaches the exit time, also when a
    // looping state's frame jumps over the end of a loop.
    [Theory]
    [InlineData(false, 0.45f, 0.1f, 4)]
    [InlineData(true, 0.45f, 0.1f, 4)]
    [InlineData(true, 0.95f, 0.3f, 3)]
    public void ExitTimeTransitionLeavesWhenThePlaybackReachesIt(bool loop, float exitTime, float dt, int framesBefore)
    {
        var (world, host) = NewWorld();
        var c = new AnimatorController();
        // The clip is 1 s long, so the exit time reads directly as seconds.
        var first = c.AddState("First", new AnimationClip("first", 1f, loop));
        var next = c.AddState("Next", AnimationClip.Hold("next"));
        first.AddTransition(next).AfterExitTime(exitTime);
        var animator = Spawn(world, c);

        // Frames of the length under test: the exit is due within the frame after framesBefore.
        host.FrameTime = dt;
        // With frames of 0.1 s, four reach 0.4 and the fifth passes 0.45. With frames of 0.3 s,
        // three reach 0.9 and the fourth goes to 1.2, which wraps to 0.2 in a loop, so looking at
        // the wrapped time alone would miss 0.95.
        host.Step(framesBefore);
        Assert.True(animator.IsInState("First"));
        host.Step();
        Assert.True(animator.IsInState("Next"));
    }

    /// <summary>
    /// Logs entering and leaving a state. It is added by type, so the test has no instance to ask
    /// and reads the static list instead.
    /// </summary>
    sealed class StateLog : StateBehaviour
    {
        public static readonly List<string> Lines = new();

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) => Lines.Add("enter " + stateInfo.Name);

        /// <summary>
        /// A normalized time of 1 or more means the clip played to its end, and less means that
        /// something cut it short.
        /// </summary>
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) =>
            Lines.Add($"exit {stateInfo.Name} {(stateInfo.NormalizedTime >= 1f ? "ended" : "cut")}");
    }

    [Fact]
    public void ExitHookRunsOnceWhenTheStateIsLeft()
    {
        StateLog.Lines.Clear();
        var (world, host) = NewWorld();
        var c = new AnimatorController();
        c.AddTrigger("transformation");
        var idle = c.AddState("Idle", AnimationClip.Hold("idle"));
        var transform = c.AddState("Transformation", AnimationClip.Hold("grow", 0.3f, loop: false)).AddBehaviour<StateLog>();
        c.AddAnyStateTransition(transform).WhenTrigger("transformation");
        transform.AddTransition(idle).AfterExitTime(1f);
        var animator = Spawn(world, c);

        animator.SetTrigger("transformation");
        // Twice the clip's 0.3 s, which leaves time for a second exit call to show if there were
        // one.
        host.StepSeconds(0.6f);
        Assert.Equal(["enter Transformation", "exit Transformation ended"], StateLog.Lines);
        Assert.True(animator.IsInState("Idle"));

        // Hiding the model in the middle of the state leaves it too, once.
        StateLog.Lines.Clear();
        animator.SetTrigger("transformation");
        // Short enough to be still inside the 0.3 s clip when the object is turned off.
        host.StepSeconds(0.05f);
        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        host.StepSeconds(0.6f);
        // Turning the object off calls the exit hook itself, and starting again afterwards adds
        // neither a second exit nor a new entry.
        Assert.Equal(["enter Transformation", "exit Transformation cut"], StateLog.Lines);
    }

    /// <summary>
    /// Counts entries in an instance field, so a count shared between animators would show up as
    /// too high.
    /// </summary>
    sealed class EnterCounter : StateBehaviour
    {
        public int enters;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
        {
            enters++;
            // The instance that runs belongs to the animator, so its count is passed out through a
            // component that the test can reach.
            animator.GetComponent<Tally>()!.seen = enters;
        }
    }

    sealed class Tally : Behaviour
    {
        public int seen;
    }

    [Fact]
    public void AnimatorsSharingAControllerKeepTheirOwnStateBehaviours()
    {
        var (world, host) = NewWorld();
        var c = new AnimatorController();
        c.AddTrigger("getHit");
        c.AddState("Idle", AnimationClip.Hold("idle"));
        var hit = c.AddState("GetHit", AnimationClip.Hold("hit", 0.1f, loop: false));
        var definition = new EnterCounter();
        hit.AddBehaviour(definition);
        // Lets the second trigger enter GetHit again even if the first hit is still playing.
        c.AddAnyStateTransition(hit).WhenTrigger("getHit").AllowTransitionToSelf();

        var template = new SceneObject("person");
        template.AddComponent<Animator>().controller = c;
        template.AddComponent<Tally>();
        var a = world.Instantiate(template).GetComponent<Animator>()!;
        var b = world.Instantiate(template).GetComponent<Animator>()!;
        // The test means something only if both copies really use the same controller.
        Assert.Same(a.controller, b.controller);

        a.SetTrigger("getHit");
        b.SetTrigger("getHit");
        host.Step();
        a.SetTrigger("getHit");
        host.Step();

        // The first animator was hit twice and the second once. A shared behaviour would have
        // counted to 3.
        Assert.Equal(2, a.GetComponent<Tally>()!.seen);
        Assert.Equal(1, b.GetComponent<Tally>()!.seen);
        // The object given to the controller serves as a pattern: animators run their own copies,
        // and its count stays at 0.
        Assert.Equal(0, definition.enters);
    }

    [Fact]
    public void PlayingAnUnknownStateIsLoggedAndIgnored()
    {
        var (world, _) = NewWorld();
        var animator = Spawn(world, PunchController());
        animator.Play("Dance");
        // An unknown name raises no exception: the current state stays, and the error log names
        // the state asked for.
        Assert.True(animator.IsInState("Idle"));
        Assert.Contains(world.Errors.Lines, l => l.Contains("'Dance'"));
    }
}

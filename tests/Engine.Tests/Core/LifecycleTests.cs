/*
 * Checks when a world calls the hooks of its behaviours, and how frame length, fixed steps,
 * pausing and deferred destruction change that. A test builds a world, usually behind a
 * SimulationHost, sets the length of a frame through FrameTime, runs frames with Step and compares
 * what small recording behaviours saw. Recorder writes to one static list that the tests share, so
 * a test clears it before the stretch it checks.
 */
using BerryBrute.Engine.Hosting;

namespace BerryBrute.Engine.Tests.Core;

public class LifecycleTests
{
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so a template and the copies made from it write to the same list and the order
        /// across objects is kept. It outlives a test: entries left by one are still there for the
        /// next until cleared.
        /// </summary>
        public static readonly List<string> Log = new();
        public string tag = "";
        protected internal override void OnCreate() => Log.Add(tag + ":create");
        protected internal override void OnEnable() => Log.Add(tag + ":enable");
        protected internal override void OnDisable() => Log.Add(tag + ":disable");
        protected internal override void Start() => Log.Add(tag + ":start");
        protected internal override void Update() => Log.Add(tag + ":update");
        protected internal override void LateUpdate() => Log.Add(tag + ":late");
        protected internal override void FixedUpdate() => Log.Add(tag + ":fixed");
        protected internal override void OnDestroy() => Log.Add(tag + ":destroy");
    }

    /// <summary>
    /// With the echo off, what hooks throw is still collected in world.Errors, where the throwing
    /// test reads it.
    /// </summary>
    static World NewWorld() => new(new WorldOptions { EchoErrors = false });

    static SimulationHost NewHost() => new(NewWorld());

    [Fact]
    public void HooksRunInFrameOrder()
    {
        Recorder.Log.Clear();
        var host = NewHost();
        var world = host.World;
        var template = new SceneObject("t");
        template.AddComponent<Recorder>().tag = "a";
        Assert.Empty(Recorder.Log); // templates see no hooks

        // Create and enable run inside this call, before any frame. The tag was set on the
        // template alone, so the "a" in the log also shows that the field's value reached the
        // copy.
        var copy = world.Instantiate(template);
        Assert.Equal(["a:create", "a:enable"], Recorder.Log);

        Recorder.Log.Clear();
        // A frame of one physics step, so that every hook runs once; then one without a step.
        host.FrameTime = world.Clock.FixedDeltaTime;
        host.Step();
        Assert.Equal(["a:start", "a:fixed", "a:update", "a:late"], Recorder.Log);

        Recorder.Log.Clear();
        // Asked for before the step, so the copy still gets the update and late update of that
        // frame, and only then disable and destroy.
        world.Destroy(copy);
        Assert.False(copy.IsDestroyed); // takes effect at the end of the frame
        host.FrameTime = SimulationHost.DefaultFrameTime;
        host.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Equal(["a:update", "a:late", "a:disable", "a:destroy"], Recorder.Log);
    }

    [Fact]
    public void InactiveCopyIsCreatedWhenFirstActivated()
    {
        Recorder.Log.Clear();
        var world = NewWorld();
        var template = new SceneObject("t");
        template.AddComponent<Recorder>().tag = "p";
        var child = new SceneObject("child");
        child.AddComponent<Recorder>().tag = "c";
        child.Transform.SetParent(template.Transform);
        template.SetActive(false);

        var copy = world.Instantiate(template);
        Assert.Empty(Recorder.Log);
        // The child was not switched off itself: it is inactive through its parent, and so gets
        // its hooks when the parent is activated, after the parent's own.
        Assert.False(copy.Transform.GetChild(0).SceneObject.ActiveInHierarchy);

        copy.SetActive(true);
        Assert.Equal(["p:create", "p:enable", "c:create", "c:enable"], Recorder.Log);
        Recorder.Log.Clear();
        copy.SetActive(false);
        Assert.Equal(["p:disable", "c:disable"], Recorder.Log);
    }

    [Fact]
    public void ThrowingHookIsLoggedAndTheFrameGoesOn()
    {
        var host = NewHost();
        var world = host.World;
        var obj = world.CreateObject("o");
        obj.AddComponent<Thrower>();
        Recorder.Log.Clear();
        // Added after the thrower on the same object, so its update in the log shows that the
        // exception did not cut off the hooks that follow.
        obj.AddComponent<Recorder>().tag = "r";
        host.Step();
        Assert.Contains("r:update", Recorder.Log);
        Assert.Equal(1, world.Errors.Count);
        Assert.Contains("boom", world.Errors.Lines[0]);
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void FixedStepsFollowTheAccumulatorAndTheClamp()
    {
        var host = NewHost();
        var world = host.World;
        var counter = world.CreateObject("o").AddComponent<StepCounter>();
        // Half-step frames, then a stall far past the clamp.
        host.FrameTime = 0.01f;
        host.Step(); // not yet a step
        Assert.Equal(0, counter.steps);
        host.Step();
        Assert.Equal(1, counter.steps);
        // The fixed step is 0.02 s, and 1/3 ÷ 0.02 = 16.67 gives 16 whole steps, 17 with the one
        // before. Unclamped, 10 s would ask for 500.
        host.FrameTime = 10f;
        host.Step(); // clamped to 1/3 s: 16 more steps
        Assert.Equal(17, counter.steps);
        Assert.Equal(1f / 3f, world.Clock.FrameDeltaTime, 5);
    }

    sealed class StepCounter : Behaviour
    {
        public int steps;
        protected internal override void FixedUpdate() => steps++;
    }

    [Fact]
    public void PausedWorldStandsStillButFinishesFrames()
    {
        var host = NewHost();
        var world = host.World;
        var counter = world.CreateObject("o").AddComponent<StepCounter>();
        // Frames of one physics step, so step counts are frame counts; the paused frame is
        // long enough for five.
        host.FrameTime = world.Clock.FixedDeltaTime;
        host.Step();
        var doomed = world.CreateObject("doomed");
        world.Paused = true;
        world.Destroy(doomed);
        float time = world.Clock.Time;
        host.FrameTime = 0.1f;
        host.Step();
        Assert.Equal(1, counter.steps);
        Assert.Equal(time, world.Clock.Time);
        Assert.True(doomed.IsDestroyed);
        world.Paused = false;
        host.FrameTime = world.Clock.FixedDeltaTime;
        // The paused 0.1 s must not be saved up: if it were, this frame would run five steps more
        // than its own and the count would pass 2.
        host.Step();
        Assert.Equal(2, counter.steps);
    }
}

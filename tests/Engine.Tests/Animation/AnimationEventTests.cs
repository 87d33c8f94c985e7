using BerryBrute.Engine.Animation;
using static BerryBrute.Engine.Tests.Animation.AnimationFixture;

namespace BerryBrute.Engine.Tests.Animation;

public class AnimationEventTests
{
    sealed class FootReceiver : Behaviour
    {
        public readonly List<(int frame, int foot)> calls = new();

        public void OnFootDown(int footIndex) => calls.Add((World!.Clock.FrameCount, footIndex));
    }

    sealed class PlainReceiver : Behaviour
    {
        public int calls;

        void OnFootDown() => calls++;
    }

    static Animator Walker(World world, AnimationClip clip)
    {
        var c = new AnimatorController();
        c.AddState("Walk", clip);
        var animator = Spawn(world, c);
        animator.SceneObject.AddComponent<FootReceiver>();
        return animator;
    }

    [Fact]
    public void EventsFireOnceEachTimeThePlaybackPassesThemLoopsIncluded()
    {
        var (world, host) = NewWorld();
        var clip = new AnimationClip("walk", 1f, loop: true)
            .AddEvent(0.75f, "OnFootDown", intParameter: 1)
            .AddEvent(0.25f, "OnFootDown", intParameter: 0);
        var animator = Walker(world, clip);
        var plain = animator.SceneObject.AddComponent<PlainReceiver>();
        var child = new SceneObject("child");
        var onChild = child.AddComponent<FootReceiver>();
        world.Adopt(child, animator.Transform);

        // Frames of 0.1 s: frame n plays (n − 1) / 10 to n / 10, so each event's frame can be named.
        host.FrameTime = 0.1f;
        host.Step(21); // 2.1 s: passes 0.25, 0.75, 1.25, 1.75

        Assert.Equal([(3, 0), (8, 1), (13, 0), (18, 1)], animator.GetComponent<FootReceiver>()!.calls);
        Assert.Equal(4, plain.calls); // every behaviour of the object that has the method
        Assert.Empty(onChild.calls); // not the behaviours of other objects
        Assert.Equal(0, world.Errors.Count);
    }

    [Fact]
    public void LongFrameFiresEveryEventItPasses()
    {
        var (world, host) = NewWorld();
        var clip = new AnimationClip("shuffle", 0.1f, loop: true).AddEvent(0.05f, "OnFootDown", intParameter: 7);
        var animator = Walker(world, clip);

        // One long frame, over three loops of the clip.
        host.FrameTime = 1f / 3f;
        host.Step(); // passes 0.05, 0.15, 0.25

        Assert.Equal([(1, 7), (1, 7), (1, 7)], animator.GetComponent<FootReceiver>()!.calls);
    }

    [Fact]
    public void EventAtTheStartFiresWhenTheStateStartsAndAtEveryLoop()
    {
        var (world, host) = NewWorld();
        var clip = new AnimationClip("step", 0.5f, loop: true).AddEvent(0f, "OnFootDown");
        var animator = Walker(world, clip);

        // Frames of 0.1 s: the loop at 0.5 s falls in the fifth.
        host.FrameTime = 0.1f;
        host.Step(8); // 0.8 s: the start, then the loop at 0.5

        Assert.Equal([(1, 0), (5, 0)], animator.GetComponent<FootReceiver>()!.calls);
    }

    [Fact]
    public void EventWithoutReceiverIsReportedOnce()
    {
        var (world, host) = NewWorld();
        var c = new AnimatorController();
        c.AddState("Punch", new AnimationClip("punch", 0.2f, loop: true).AddEvent(0.1f, "OnHit"));
        Spawn(world, c);

        host.StepSeconds(0.5f);

        Assert.Equal(1, world.Errors.Count);
        Assert.Contains("'OnHit'", world.Errors.Lines[0]);
    }
}

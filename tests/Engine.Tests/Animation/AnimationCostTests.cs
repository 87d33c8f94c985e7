/*
 * Checks that fifty animated objects can play for hundreds of frames without allocating managed
 * memory. A Driver on each object changes the animator's parameters in its per-frame hook, and the
 * controller answers with state changes whose clips call back into the same Driver. The test first
 * steps far enough to fill the caches, then measures a second run and uses the Driver's counters
 * to prove that events still fired in it.
 */
using System.Numerics;
using BerryBrute.Engine.Animation;
using static BerryBrute.Engine.Tests.Animation.AnimationFixture;

namespace BerryBrute.Engine.Tests.Animation;

public class AnimationCostTests
{
    sealed class Driver : Behaviour
    {
        static readonly int Speed = Animator.StringToHash("locomotionSpeed");
        static readonly int Punch = Animator.StringToHash("punch");
        static readonly int PunchIndex = Animator.StringToHash("punchIndex");
        public int steps, hits, frame;

        protected internal override void Update()
        {
            var animator = GetComponent<Animator>()!;
            // The target is 0 for frames 0 to 89, 1 for 90 to 179, and so on, which swings the
            // model between Idle and Walk. The frame number goes up here, so the test below sees
            // the new value.
            animator.SetFloat(Speed, frame++ / 90 % 2, 0.1f, Time.DeltaTime);
            if (frame % 150 == 0)
            {
                // Frame 150 gives index 1 (PunchR) and frame 300 gives 0 (PunchL). The index is
                // set along with the trigger because the transitions test both.
                animator.SetInteger(PunchIndex, frame / 150 % 2);
                animator.SetTrigger(Punch);
            }
        }

        /// <summary>
        /// Adding 1 makes foot 0 count as well.
        /// </summary>
        void OnFootDown(int foot) => steps += foot + 1;

        void OnHit() => hits++;
    }

    static AnimatorController Creature()
    {
        var c = new AnimatorController("creature");
        c.AddFloat("locomotionSpeed");
        c.AddTrigger("punch");
        c.AddInt("punchIndex");
        var idle = c.AddState("Idle", AnimationClip.Bob("idle", "Body", Vector3.Zero, 0.1f, 1f));
        var walk = c.AddState("Walk", AnimationClip.Stride("walk", "LegL", "LegR", 30f, 0.6f, "OnFootDown"));
        var left = c.AddState("PunchL", AnimationClip.Thrust("punchL", "ArmL", Vector3.Zero, Vector3.UnitZ, 0.4f, 0.4f, "OnHit"));
        var right = c.AddState("PunchR", AnimationClip.Thrust("punchR", "ArmR", Vector3.Zero, Vector3.UnitZ, 0.4f, 0.4f, "OnHit"));
        idle.AddTransition(walk).WhenFloat("locomotionSpeed", AnimatorConditionMode.Greater, 0.5f).WithDuration(0.1f);
        walk.AddTransition(idle).WhenFloat("locomotionSpeed", AnimatorConditionMode.Less, 0.5f).WithDuration(0.1f);
        // Both punches wait for the same trigger, and the index decides which of them takes it.
        c.AddAnyStateTransition(left).WhenTrigger("punch").WhenInt("punchIndex", AnimatorConditionMode.Equal, 0).WithDuration(0.05f);
        c.AddAnyStateTransition(right).WhenTrigger("punch").WhenInt("punchIndex", AnimatorConditionMode.Equal, 1).WithDuration(0.05f);
        left.AddTransition(idle).AfterExitTime(1f).WithDuration(0.1f);
        right.AddTransition(idle).AfterExitTime(1f).WithDuration(0.1f);
        return c;
    }

    [Fact]
    public void FiftyAnimatorsPlayWithoutAllocating()
    {
        var (world, host) = NewWorld();
        var template = new SceneObject("creature");
        foreach (var part in new[] { "Body", "LegL", "LegR", "ArmL", "ArmR" })
            new SceneObject(part).Transform.SetParent(template.Transform);
        template.AddComponent<Animator>().controller = Creature();
        template.AddComponent<Driver>();
        var drivers = new List<Driver>();
        for (int i = 0; i < 50; i++) drivers.Add(world.Instantiate(template).GetComponent<Driver>()!);

        host.Step(360); // every state, transition and event once, caches filled
        int steps = drivers[0].steps, hits = drivers[0].hits;
        // The counter covers this thread alone, so work on other threads cannot disturb the
        // result. Nothing that allocates may come between the two readings except the steps under
        // test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(480);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(drivers[0].steps > steps && drivers[0].hits > hits); // events went on meanwhile
        // The copies share one template and get the same frames, so their hit counts must agree.
        Assert.All(drivers, d => Assert.Equal(drivers[0].hits, d.hits));
        Assert.Equal(0, world.Errors.Count);
    }
}

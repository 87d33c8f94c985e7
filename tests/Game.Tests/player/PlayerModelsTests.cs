/*
 * Checks that feed changes swap the creature's body and hand the new body's animator to the agent
 * and the attack. Started builds the level with its stage and feed set before the first frame,
 * AssertStage checks the swap, and FramesUntilTransformed steps the host through the
 * transformation, during which punches are held back. The swap shows as soon as Feed or Starve
 * returns, while the animator needs a frame to enter its new state.
 */
namespace BerryBrute.Game.Tests.Player;

using BerryBrute.Engine.Animation;
using BerryBrute.Engine.Particles;
using BerryBrute.Game.Player;
using BerryBrute.Game.Tests.Core;

/// <summary>The model stages of the game's own creature: its three bodies at feeds 0, 150 and 220.</summary>
public class PlayerModelsTests
{
    static CreatureLevel Started(int initID = 0, float initFeed = 100f)
    {
        var level = CreatureLevel.WithCreatureTemplate();
        level.models.Set("initID", initID);
        level.growth.Set("initFeed", initFeed).Set("starveTime", 1e6f);
        level.host.Step();
        return level;
    }

    static PlayerModels.Model Stage(CreatureLevel level, int id) => ((PlayerModels.Model[])level.models.Get("models")!)[id];

    /// <summary>Only <paramref name="id"/> is shown, and its animator drives the agent and the punches.</summary>
    static void AssertStage(CreatureLevel level, int id)
    {
        Assert.Equal(id, level.models.CurrentID);
        for (int i = 0; i < 3; i++) Assert.Equal(i == id, Stage(level, i).model.ActiveSelf);
        var animator = Stage(level, id).animator;
        Assert.Same(animator, level.agent.animator);
        Assert.Same(animator, level.attack.animator);
    }

    /// <summary>Frames until the animator has left "Transformation"; canAttack stays cleared until then.</summary>
    static int FramesUntilTransformed(CreatureLevel level, Animator animator)
    {
        // Returns 0 at once if the animator is not in the state, so a caller that has just changed
        // the stage must step once first. The 3.3 s limit makes a transformation that never ends
        // fail instead of looping forever.
        int frames = 0;
        while (animator.CurrentStateName == "Transformation")
        {
            Assert.False(level.attack.canAttack);
            level.host.Step();
            Assert.True(++frames * level.host.FrameTime < 3.3f, "the transformation never ends");
        }
        return frames;
    }

    [Fact]
    public void StartShowsTheFirstBodyAndHandsOverItsAnimator()
    {
        var level = Started();
        AssertStage(level, 0);
        Assert.Equal(150f, level.models.feedRequest);
        Assert.True(level.attack.canAttack);
        Assert.Equal("Idle", Stage(level, 0).animator.CurrentStateName);
    }

    [Fact]
    public void UpgradeAtTheThresholdTransformsWithImmunityAndNoSwingsUntilTheStateIsLeft()
    {
        var level = Started();
        // Brings the feed to 149.9, just short of the second stage; the next 0.1 reaches 150,
        // which is enough.
        level.growth.Feed(49.9f);
        AssertStage(level, 0);

        level.growth.Feed(0.1f);
        AssertStage(level, 1);
        Assert.False(level.attack.canAttack);
        Assert.True((bool)level.growth.Get("isImmune")!);
        Assert.Equal(220f, level.models.feedRequest);

        var animator = Stage(level, 1).animator;
        level.host.Step();
        Assert.Equal("Transformation", animator.CurrentStateName);
        int frames = FramesUntilTransformed(level, animator);
        // The lower bound shows that the transformation really played, since a loop that never ran
        // would give 0.
        Assert.InRange(frames * level.host.FrameTime, 0.7f, 1f);
        Assert.True(level.attack.canAttack);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Theory]
    [InlineData(25f, 1)]
    [InlineData(25.5f, 0)]
    public void DowngradeComesAt83PercentOfTheStagesFeedWithoutATransformation(float loss, int stage)
    {
        var level = Started(initID: 1, initFeed: 150f);
        // Lets any transformation from the start run out, so that canAttack and the state name
        // below reflect the downgrade alone.
        FramesUntilTransformed(level, Stage(level, 1).animator);

        var puff = (ParticleSystem)level.models.Get("downgradeParticle")!;
        level.growth.Starve(loss, false);
        AssertStage(level, stage);
        // The puff is emitted within the Starve call, before any frame, and only when the stage
        // drops.
        Assert.Equal(stage == 0 ? 20 : 0, puff.ParticleCount);
        level.host.Step();
        Assert.True(level.attack.canAttack);
        Assert.NotEqual("Transformation", Stage(level, stage).animator.CurrentStateName);
    }

    [Fact]
    public void ADowngradeAboveTheFirstStageTransformsAgain()
    {
        var level = Started(initID: 2, initFeed: 220f);
        FramesUntilTransformed(level, Stage(level, 2).animator);

        // Leaves 182.5, just under 83 % of 220 (182.6) but well above the 124.5 at which stage 1
        // would drop too.
        level.growth.Starve(220f - 182.5f, false);
        AssertStage(level, 1);
        Assert.False(level.attack.canAttack);
        level.host.Step();
        FramesUntilTransformed(level, Stage(level, 1).animator);
        Assert.True(level.attack.canAttack);
    }

    [Fact]
    public void OneFeedChangeClimbsOneStage()
    {
        var level = Started();
        level.growth.Feed(150f);
        AssertStage(level, 1);

        // The first meal already took the feed to 250, so any further change is enough to climb
        // the second stage.
        level.growth.Feed(1f);
        AssertStage(level, 2);
        Assert.False(level.models.Get("canUpdate") is true);
        Assert.Equal(220f, level.models.feedRequest);
    }
}

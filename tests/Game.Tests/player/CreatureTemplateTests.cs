/*
 * Runs the creature that CreatureLevel.WithCreatureTemplate builds through the simulation host,
 * with a fresh level for each case. One test compares the three stage bodies as data. The others
 * set animator parameters, steer the agent or end the game, step the host, and then read the
 * resulting animator state. Parameters and triggers show up in CurrentStateName only after a step,
 * so each state check follows one.
 */
namespace BerryBrute.Game.Tests.Player;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.Core;
using BerryBrute.Game.Player;
using BerryBrute.Game.Tests.Core;

/// <summary>What the game's "Creature" template gives every level: three distinct bodies whose
/// controllers walk, punch, transform and pose as the creature's components expect.</summary>
public class CreatureTemplateTests
{
    /// <summary>Notes the animation events that reach a body.</summary>
    sealed class EventLog : Behaviour
    {
        /// <summary>
        /// Kept in arrival order, so a test can demand an exact sequence as well as mere presence.
        /// </summary>
        public readonly List<string> calls = new();
        public void OnHit() => calls.Add("hit");
        public void OnFootDown(int footIndex) => calls.Add("foot " + footIndex);
    }

    /// <summary>
    /// Reads the field by name through Get, so renaming "models" breaks this at run time and not at
    /// compile time. The array index is the stage number.
    /// </summary>
    static PlayerModels.Model[] Stages(CreatureLevel level) => (PlayerModels.Model[])level.models.Get("models")!;

    [Fact]
    public void EveryStageIsADistinctBiggerBodyWithItsOwnColours()
    {
        var level = CreatureLevel.WithCreatureTemplate();
        var stages = Stages(level);
        Assert.Equal(3, stages.Length);
        var renderers = new List<MeshRenderer>();
        var skins = new HashSet<Color>();
        int previousParts = 0;
        float previousScale = 0f;
        foreach (var stage in stages)
        {
            renderers.Clear();
            // Inactive objects are included so the part count does not depend on which stage is
            // switched on.
            stage.model.GetComponentsInChildren(renderers, includeInactive: true);
            // An equal part count passes, but the scale below must strictly grow; starting from 0,
            // it also requires the first body's scale to be positive.
            Assert.True(renderers.Count >= previousParts, $"{stage.model.Name} has fewer parts than the stage below");
            Assert.True(stage.model.Transform.LocalScale.X > previousScale);
            // Add returns false for a colour already in the set. Only the first renderer of each
            // body is compared.
            Assert.True(skins.Add(renderers[0].sharedMaterial!.color), $"{stage.model.Name} repeats a colour");
            previousParts = renderers.Count;
            previousScale = stage.model.Transform.LocalScale.X;
        }
        Assert.Equal([0f, 150f, 220f], [stages[0].feed, stages[1].feed, stages[2].feed]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EachBodyWalksOnItsFeetPunchesWithEitherArmAndPosesAtTheEnd(int id)
    {
        var level = CreatureLevel.WithCreatureTemplate();
        var host = level.host;
        var model = Stages(level)[id];
        var log = model.model.AddComponent<EventLog>();
        model.model.SetActive(true);
        var animator = model.animator;
        // The agent drives the locomotion only in play, and the punch drops a swing without a
        // target: here the test does both.
        level.manager.gameState = GameplayManager.GameState.Stop;
        level.attack.Enabled = false;
        host.Step();

        animator.SetFloat("locomotionSpeed", 1f);
        host.StepSeconds(2f);
        Assert.Equal("Walk", animator.CurrentStateName);
        // Contains leaves the number of footfalls open, so changing the walk's pace does not fail
        // this as long as both feet land within the two seconds.
        Assert.Contains("foot 0", log.calls);
        Assert.Contains("foot 1", log.calls);
        animator.SetFloat("locomotionSpeed", 0f);
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);

        for (int side = 0; side < 2; side++)
        {
            // Clears the walk's footfalls and the previous side's hit, because the check below
            // accepts exactly one event.
            log.calls.Clear();
            // The side goes in before the trigger, so the step that takes the trigger already sees
            // which punch to play.
            animator.SetInteger("punchIndex", side);
            animator.SetTrigger("punch");
            host.Step();
            Assert.Equal(side == 0 ? "Punch Left" : "Punch Right", animator.CurrentStateName);
            host.StepSeconds(1f);
            Assert.Equal(["hit"], log.calls);
            Assert.Equal("Idle", animator.CurrentStateName);
        }

        animator.SetTrigger("winTrigger");
        host.Step();
        Assert.Equal("Win", animator.CurrentStateName);
        // Lose is requested straight from Win, with no return to Idle between them.
        animator.SetTrigger("loseTrigger");
        host.Step();
        Assert.Equal("Lose", animator.CurrentStateName);
        Assert.Equal(0, level.world.Errors.Count);
    }

    [Fact]
    public void SteeringWalksTheCurrentBodyAndLettingGoStandsIt()
    {
        var level = CreatureLevel.WithCreatureTemplate();
        var host = level.host;
        host.Step();
        var animator = level.agent.animator;

        // A deflection of only 0.2 must still bring locomotionSpeed to about 1: the stick's length
        // does not scale the walk animation.
        level.agent.ApplyMovementDirection(new Vector2(0.2f, 0f));
        host.StepSeconds(0.5f);
        Assert.InRange(animator.GetFloat("locomotionSpeed"), 0.99f, 1f);
        Assert.Equal("Walk", animator.CurrentStateName);

        level.agent.ApplyMovementDirection(Vector2.Zero);
        host.StepSeconds(0.5f);
        Assert.InRange(animator.GetFloat("locomotionSpeed"), 0f, 0.01f);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void GameOverStopsTheCreatureFacingTheCameraInItsWinPose()
    {
        var level = CreatureLevel.WithCreatureTemplate();
        var host = level.host;
        host.Step();
        // Starts from a moving body, so the zero velocity below can only come from stopping it.
        level.body.Velocity = new Vector3(3f, 0f, 1f);

        level.player.GameOver(isWin: true);
        // Velocity and facing are checked before any step, so GameOver must set both itself; only
        // the pose waits for the animator.
        Assert.Equal(Vector3.Zero, level.body.Velocity);
        Util.Approx.Near(Rotation3.Euler(0f, -180f, 0f), level.player.Transform.Rotation);
        host.Step();
        Assert.Equal("Win", level.agent.animator.CurrentStateName);
    }
}

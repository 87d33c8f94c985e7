namespace BerryBrute.Game.Tests.Player;

using System.Numerics;
using BerryBrute.Engine.Input;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Tests.Levels;

/// <summary>The creature of the shipped first level, steered as a player does.</summary>
public sealed class FirstTownCreatureTests
{
    [Fact]
    public void ADragOnTheScreenWalksTheCreatureAwayFromTheCameraAndLettingGoStopsIt()
    {
        using var town = LevelFixture.Load(level: 1);
        var world = town.World;
        var host = town.Host;
        host.StepSeconds(0.5f);
        var creature = town.Player;
        var start = creature.Transform.Position;

        var press = new Vector2(700f, 250f);
        host.PointerDown(press);
        host.PointerMove(press + new Vector2(0f, 120f));
        host.StepSeconds(2f);
        var walked = creature.Transform.Position - start;
        Assert.True(walked.Z > 0.5f, $"walked {walked}");
        Assert.True(MathF.Abs(walked.X) < 0.1f * walked.Z, $"walked {walked}");
        Assert.InRange(creature.Transform.Position.Y, -0.1f, 0.5f);
        Assert.Equal("Walk", creature.agent.animator.CurrentStateName);

        host.PointerUp(press + new Vector2(0f, 120f));
        host.Step(3);
        var body = creature.GetComponent<RigidBody>()!;
        Assert.True(new Vector2(body.Velocity.X, body.Velocity.Z).Length() < 1e-3f);
        // Footfalls reach the bodies' event receiver, which comes with the punches and stomps;
        // until it is on the bodies, the missing receiver is the one thing allowed to complain.
        Assert.All(world.Errors.Lines, line => Assert.Contains("'OnFootDown'", line));
    }

    [Fact]
    public void SteeringFramesAllocateNothing()
    {
        using var town = LevelFixture.Load(level: 1);
        var world = town.World;
        var host = town.Host;
        // Up the main street, clear of the buildings (a first contact sets up a physics pair).
        world.Input.SetKey(Key.W, true);
        // Past the first hunger tick and the first footfalls, which set things up once.
        host.StepSeconds(3f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("Walk", town.Player.agent.animator.CurrentStateName);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void EatingFillsTheFeedBarTowardTheNextStage()
    {
        using var town = LevelFixture.Load(level: 1);
        var world = town.World;
        var host = town.Host;
        host.Step(2);
        var bar = town.Menus.GetPanel<Game.UI.GamePanel>()!.feedBarImage;
        var growth = town.Player.growth;
        var models = town.Player.models;

        growth.Feed(100f + (models.feedRequest - 100f) / 2f - growth.CurrentFeed);
        Assert.Equal(0.5f, bar.fillAmount, 3);
    }
}

namespace BerryBrute.Game.Tests.Player;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Input;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Content;
using BerryBrute.Game.Player;

/// <summary>The creature of the shipped first level, steered as a player does.</summary>
public sealed class FirstTownCreatureTests : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("berry-creature-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void ADragOnTheScreenWalksTheCreatureAwayFromTheCameraAndLettingGoStopsIt()
    {
        var world = new World(new WorldOptions { EchoErrors = false, DataDirectory = data });
        var host = new SimulationHost(world);
        GameContent.Install(world, GameContent.DefaultLevelsFolder);
        world.Scenes.LoadScene(0);
        host.StepSeconds(0.5f);
        var creature = Player.instance;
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
        var world = new World(new WorldOptions { EchoErrors = false, DataDirectory = data });
        var host = new SimulationHost(world);
        GameContent.Install(world, GameContent.DefaultLevelsFolder);
        world.Scenes.LoadScene(0);
        // Up the main street, clear of the buildings (a first contact sets up a physics pair).
        world.Input.SetKey(Key.W, true);
        // Past the first hunger tick and the first footfalls, which set things up once.
        host.StepSeconds(3f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("Walk", Player.instance.agent.animator.CurrentStateName);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void EatingFillsTheFeedBarTowardTheNextStage()
    {
        var world = new World(new WorldOptions { EchoErrors = false, DataDirectory = data });
        var host = new SimulationHost(world);
        GameContent.Install(world, GameContent.DefaultLevelsFolder);
        world.Scenes.LoadScene(0);
        host.Step(2);
        var bar = Game.UI.MenuManager.instance.GetPanel<Game.UI.GamePanel>()!.feedBarImage;
        var growth = Player.instance.growth;
        var models = Player.instance.models;

        growth.Feed(100f + (models.feedRequest - 100f) / 2f - growth.CurrentFeed);
        Assert.Equal(0.5f, bar.fillAmount, 3);
    }
}

namespace BerryBrute.Game.Tests.Levels;

using System.Numerics;
using BerryBrute.Engine.Physics;

/// <summary>The same seed gives the same game: the bot's run of a level ends in the same state
/// every time, whether crowded physics steps share the worker threads or not.</summary>
public sealed class RepeatableRunTests
{
    /// <summary>What a run came to: the report's facts and every rigid body's pose.</summary>
    sealed record Outcome(string Summary, Vector3? Creature, int? Kills, int Punches, int Bodies, Vector3 PositionSum, float SpreadSum);

    static Outcome Play(bool threaded, int threadedFrom)
    {
        using var town = LevelFixture.Load(level: 1, autoplay: true, seconds: 8);
        var physics = PhysicsSystem.Of(town.World)!;
        physics.MultiThreaded = threaded;
        physics.ThreadedMinAwake = threadedFrom;
        int threadedSteps = 0;
        while (!town.Run.LimitReached)
        {
            if (physics.StepsThreaded) threadedSteps++;
            town.Step();
        }
        if (threaded) Assert.True(threadedSteps > 0, "no step was threaded");
        var bodies = new List<RigidBody>();
        town.World.FindObjectsOfType(bodies);
        var sum = Vector3.Zero;
        float spread = 0f;
        foreach (var body in bodies)
        {
            var p = body.Transform.Position;
            sum += p;
            spread += p.LengthSquared();
        }
        var report = town.Report();
        return new Outcome(report.Summary(), report.Creature?.Position, report.People?.Kills, report.PunchesLanded, bodies.Count, sum, spread);
    }

    [Fact]
    public void TheSameSeedPlaysTheSameGameOnOneThreadOrMany()
    {
        // A low threshold makes the bot's collapses threaded steps.
        var first = Play(threaded: true, threadedFrom: 16);
        var again = Play(threaded: true, threadedFrom: 16);
        var single = Play(threaded: false, threadedFrom: 16);

        Assert.True(first.Punches > 0, "the bot landed no punch: nothing fell");
        Assert.Equal(first, again);
        Assert.Equal(first, single);
    }
}

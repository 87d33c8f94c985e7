namespace BerryBrute.Bench;

// This file is the plain Jitter program the game is weighed against: it talks to Jitter2 alone.
#pragma warning disable RS0030

using System.Diagnostics;
using BerryBrute.Engine.Physics;

/// <summary>
/// A plain Jitter world holding a copy of the game's bodies (<see cref="PhysicsSystem.CopyToPlainSimulation"/>),
/// stepped as many times and as long a step as the game's physics takes, on the same threads
/// when as crowded, and nothing else.
/// </summary>
public sealed class PlainSimulation : IDisposable
{
    readonly Jitter2.World world;
    readonly float stepSeconds;
    readonly int stepsPerFixedStep;
    readonly int threadedMinAwake;
    readonly bool threaded;

    public PlainSimulation(PhysicsSystem physics)
    {
        world = physics.CopyToPlainSimulation();
        stepSeconds = physics.StepSeconds;
        stepsPerFixedStep = physics.StepsPerFixedStep;
        threadedMinAwake = physics.ThreadedMinAwake;
        threaded = physics.MultiThreaded;
    }

    public int BodyCount => world.RigidBodies.Count;
    public int AwakeCount => world.RigidBodies.ActiveCount;

    /// <summary>Runs <paramref name="fixedSteps"/> of the game's fixed steps; returns the wall seconds.</summary>
    public double Run(int fixedSteps)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < fixedSteps * stepsPerFixedStep; i++)
            world.Step(stepSeconds, threaded && world.RigidBodies.ActiveCount >= threadedMinAwake);
        return watch.Elapsed.TotalSeconds;
    }

    public void Dispose() => world.Dispose();
}

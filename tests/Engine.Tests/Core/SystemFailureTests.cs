using BerryBrute.Engine.Hosting;

namespace BerryBrute.Engine.Tests.Core;

/// <summary>An engine system that throws costs its own step, not the frame or the process.</summary>
public class SystemFailureTests
{
    /// <summary>Throws in the steps it is told to, every time; counts the calls of every step.</summary>
    sealed class Faulty(params string[] failing) : IWorldSystem
    {
        public readonly Dictionary<string, int> Calls = new();

        void Run(string step)
        {
            Calls[step] = Calls.GetValueOrDefault(step) + 1;
            if (failing.Contains(step)) throw new InvalidOperationException($"{step} broke");
        }

        public void BeginFrame(World world) => Run(nameof(BeginFrame));
        public void FixedStep(World world, float stepSeconds) => Run(nameof(FixedStep));
        public void AfterUpdate(World world) => Run(nameof(AfterUpdate));
        public void Render(World world) => Run(nameof(Render));
        public void EndFrame(World world) => Run(nameof(EndFrame));
    }

    sealed class Ticker : Behaviour
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    const int Frames = 10;

    static (World World, SimulationHost Host, Ticker Ticker) Run(params IWorldSystem[] systems)
    {
        var world = new World(new WorldOptions { EchoErrors = false }) { Rendering = true };
        foreach (var s in systems) world.AddSystem(s);
        var ticker = world.CreateObject("ticker").AddComponent<Ticker>();
        // One physics step a frame, so every step of every system runs once a frame.
        var host = new SimulationHost(world, world.Clock.FixedDeltaTime);
        host.Step(Frames);
        return (world, host, ticker);
    }

    [Theory]
    [InlineData("BeginFrame")]
    [InlineData("FixedStep")]
    [InlineData("AfterUpdate")]
    [InlineData("Render")]
    [InlineData("EndFrame")]
    public void AStepThatThrowsEveryFrameIsLoggedOnceAndTheFrameGoesOn(string step)
    {
        var faulty = new Faulty(step);
        var after = new Faulty();
        var (world, _, ticker) = Run(faulty, after);

        var line = Assert.Single(world.Errors.Lines);
        Assert.Contains($"{nameof(Faulty)}.{step}", line);
        Assert.Contains($"{step} broke", line);
        // It was called every frame, and so was everything after it.
        Assert.Equal(Frames, faulty.Calls[step]);
        foreach (var name in new[] { "BeginFrame", "FixedStep", "AfterUpdate", "Render", "EndFrame" })
            Assert.Equal(Frames, after.Calls[name]);
        Assert.Equal(Frames, ticker.updates);
        Assert.Equal(Frames, world.Clock.FrameCount);
    }

    [Fact]
    public void EachSystemAndStepIsLoggedOnItsOwn()
    {
        var first = new Faulty("FixedStep", "Render");
        var second = new Faulty("FixedStep");
        var (world, host, _) = Run(first, second);
        host.Step(Frames);

        Assert.Equal(3, world.Errors.Count);
        Assert.Single(world.Errors.Lines, l => l.Contains("Faulty.Render"));
        Assert.Equal(2, world.Errors.Lines.Count(l => l.Contains("Faulty.FixedStep")));
    }
}

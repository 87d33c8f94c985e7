/*
 * Times one World.Frame call with 100 or 1,000 objects, each carrying one behaviour that only
 * turns its own transform, so little besides the loop is measured.
 */
namespace BerryBrute.Bench;

using BenchmarkDotNet.Attributes;
using BerryBrute.Engine;

/// <summary>Cost of a frame of the bare engine loop with many behaviours.</summary>
[MemoryDiagnoser]
public class EngineLoopBenchmarks
{
    World world = null!;

    sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromYawPitchRoll(0.01f, 0, 0);
    }

    [Params(100, 1000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { EchoErrors = false });
        for (int i = 0; i < Behaviours; i++) world.CreateObject("spinner " + i).AddComponent<Spinner>();
        // Runs one frame untimed, so first-frame work falls in the setup.
        world.Frame(1f / 120f);
    }

    [Benchmark]
    public void Frame() => world.Frame(1f / 120f);
}

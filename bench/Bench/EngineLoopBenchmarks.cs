/*
 * Times one step of a world of turning objects; setup builds it once per parameter value, and the
 * measured calls keep stepping that same host.
 */
namespace BerryBrute.Bench;

using BenchmarkDotNet.Attributes;
using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;

/// <summary>Cost of a frame of the bare engine loop with many behaviours.</summary>
[MemoryDiagnoser]
public class EngineLoopBenchmarks
{
    SimulationHost host = null!;

    sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Yaw accumulates by 0.01 rad an update, so 100 updates turn the object about 1 rad.
        /// </summary>
        protected override void Update() => Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromYawPitchRoll(0.01f, 0, 0);
    }

    [Params(100, 1000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        host = new SimulationHost(world);
        for (int i = 0; i < Behaviours; i++) world.CreateObject("spinner " + i).AddComponent<Spinner>();
        // One untimed step keeps first-frame work, such as JIT compilation, out of the
        // measurement.
        host.Step();
    }

    [Benchmark]
    public void Frame() => host.Step();
}

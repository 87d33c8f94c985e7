namespace BerryBrute.Game.Tests.Util;

using System.Collections;
using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;

/// <summary>A behaviour that starts a routine from its own per-frame hook, as game code does,
/// and notes when its after-all hook ran.</summary>
sealed class RoutineProbe : Behaviour
{
    public Func<IEnumerator>? startNext;
    public Routine? started;
    public readonly List<string> log = new();

    protected override void Update()
    {
        if (startNext is null) return;
        started = StartRoutine(startNext());
        startNext = null;
    }

    protected override void LateUpdate() => log.Add($"late@{Time.FrameCount}");

    /// <summary>A fresh world holding only the probe, and the host that steps it.</summary>
    public static (SimulationHost Host, RoutineProbe Probe) Create()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var probe = world.CreateObject("probe").AddComponent<RoutineProbe>();
        return (new SimulationHost(world), probe);
    }
}

/*
 * Lets a test start a routine from inside a frame and see where LateUpdate fell, by frame number,
 * in a shared log. A test calls Create, sets startNext and steps the world; the next Update starts
 * the routine and keeps its handle in started.
 */
namespace BerryBrute.Game.Tests.Util;

using System.Collections;
using System.Numerics;
using BerryBrute.Engine;

/// <summary>A behaviour that starts a routine from its own per-frame hook, as game code does,
/// and notes when its after-all hook ran.</summary>
sealed class TestHost : Behaviour
{
    public Func<IEnumerator>? startNext;
    public Routine? started;
    public readonly List<string> log = new();

    protected override void Update()
    {
        if (startNext is null) return;
        started = StartRoutine(startNext());
        // Clearing the field makes one assignment start one routine, instead of a new one every
        // frame.
        startNext = null;
    }

    protected override void LateUpdate() => log.Add($"late@{Time.FrameCount}");

    public static (Engine.World World, TestHost Host) Create()
    {
        var world = new Engine.World(new WorldOptions { EchoErrors = false });
        var host = world.CreateObject("host").AddComponent<TestHost>();
        return (world, host);
    }

    /// <summary>
    /// The comparison is strict, and a NaN coordinate fails it too.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotation3.Angle(expected, actual) < 0.01f, $"expected {Rotation3.ToEuler(expected)}, got {Rotation3.ToEuler(actual)}");
}

/*
 * Times physics steps for several world shapes and prints a line for each, then ratios between
 * their medians. Measure does the work: it makes a fresh world with a ground, lets the build
 * callback fill it, steps it through a SimulationHost and returns the median and 90th percentile.
 * An optional callback runs before each step. The first argument is either the step count or
 * "threads", which hands the remaining arguments to ThreadCost instead.
 */
using System.Diagnostics;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Physics;

// Step cost of the physics world in the shapes a level takes: thousands of building fragments
// waiting kinematic (asleep), against a couple of thousand dynamic bodies tumbling.
// Run in Release: dotnet run -c Release --project bench/Physics.Bench [steps]
if (args.Length > 0 && args[0] == "threads") { ThreadCost.Run(args[1..]); return; }
// Text that is not a number falls back to 300. Measure reads its figures out of an array of this
// length, so it needs at least one step.
int steps = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 300;
Console.WriteLine($"physics step cost, {steps} steps of 0.02 s each (the frames of 1/120 s that take one), medians (ms)");

var sleeping = Measure("10000 kinematic fragments, asleep", steps, world => Fragments(world, 10_000), null);
var awake = Measure("10000 kinematic fragments, kept awake", steps, world => Fragments(world, 10_000), KeepAwake);
var dynamic = Measure("2000 dynamic boxes falling into a pile", steps, world => Pile(world, 2_000), null);
// Deterministic is set inside the build callback because the physics system exists only once
// Measure has installed it.
var regular = Measure("the same, solved in pair order (not repeatable)", steps, world => { PhysicsSystem.Of(world)!.Deterministic = false; Pile(world, 2_000); }, null);
Measure("ground only", steps, world => { }, null);

Console.WriteLine();
Console.WriteLine($"dynamic 2000 / asleep 10000: {dynamic.Median / sleeping.Median:F1}x");
Console.WriteLine($"awake 10000 / asleep 10000: {awake.Median / sleeping.Median:F1}x");
Console.WriteLine($"repeatable / pair-order solving, 2000 dynamic: {dynamic.Median / regular.Median:F2}x");

static (double Median, double P90) Measure(string name, int steps, Action<World> build, Action<World>? eachStep)
{
    var world = new World(new WorldOptions { EchoErrors = false });
    var physics = PhysicsSystem.Install(world);
    Ground(world);
    build(world);
    physics.WarmUp();
    var host = new SimulationHost(world);
    // One step goes untimed, keeping first-step costs out of the figures.
    host.StepPhysics();
    var times = new double[steps];
    var sw = new Stopwatch();
    for (int i = 0; i < steps; i++)
    {
        // Runs before the stopwatch restarts, so waking the bodies is not counted in the step.
        eachStep?.Invoke(world);
        sw.Restart();
        host.StepPhysics();
        times[i] = sw.Elapsed.TotalMilliseconds;
    }
    Array.Sort(times);
    // With 300 steps these are sorted entries 150 and 270.
    double median = times[steps / 2], p90 = times[steps * 9 / 10];
    Console.WriteLine($"{name,-48} median {median,7:F3}   p90 {p90,7:F3}   bodies {physics.BodyCount}, awake at end {physics.AwakeBodyCount}");
    physics.Dispose();
    return (median, p90);
}

static void Ground(World world)
{
    var ground = world.CreateObject("Ground");
    // The box is 1 thick, so its top lies at y = 0.
    ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
    ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
}

// Ten buildings of 10 × 10 × 10 half-unit fragments, touching their neighbours.
static void Fragments(World world, int count)
{
    const float s = 0.5f;
    const int fragmentLayer = 4; // the layer the game keeps its fragments on
    for (int i = 0; i < count; i++)
    {
        int building = i / 1000, k = i % 1000;
        var obj = world.CreateObject("fragment");
        obj.Layer = fragmentLayer;
        // Fragment 1234 is number 234 of building 1: x = 12 + 4 × 0.5 = 14, y = 0.25 + 2 × 0.5 =
        // 1.25, z = 3 × 0.5 = 1.5.
        obj.Transform.Position = new Vector3(building * 12f + k % 10 * s, s * 0.5f + k / 100 * s, k / 10 % 10 * s);
        obj.AddComponent<BoxCollider>().size = new Vector3(s);
        obj.AddComponent<RigidBody>().isKinematic = true;
    }
}

static void KeepAwake(World world)
{
    foreach (var obj in world.Objects)
        if (obj.GetComponent<RigidBody>() is { } rb) rb.WakeUp();
}

static void Pile(World world, int count)
{
    for (int i = 0; i < count; i++)
    {
        var obj = world.CreateObject("box");
        // Layers of 20 × 10 boxes: box 250 gets x = 0, y = 2.1, z = -3.3.
        obj.Transform.Position = new Vector3(i % 20 * 1.1f - 11f, 1f + i / 200 * 1.1f, i / 20 % 10 * 1.1f - 5.5f);
        obj.Transform.Rotation = Rotation3.Euler(0f, i * 7f, 0f);
        obj.AddComponent<BoxCollider>();
        obj.AddComponent<RigidBody>();
    }
}

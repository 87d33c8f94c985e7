using System.Diagnostics;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Physics;

// Step cost of the physics world in the shapes a level takes: thousands of building fragments
// waiting kinematic (asleep), against a couple of thousand dynamic bodies tumbling.
// Run in Release: dotnet run -c Release --project bench/Physics.Bench [frames]
int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 300;
Console.WriteLine($"physics step cost, {frames} frames of 0.02 s each, medians (ms)");

var sleeping = Measure("10000 kinematic fragments, asleep", frames, world => Fragments(world, 10_000), null);
var awake = Measure("10000 kinematic fragments, kept awake", frames, world => Fragments(world, 10_000), KeepAwake);
var dynamic = Measure("2000 dynamic boxes falling into a pile", frames, world => Pile(world, 2_000), null);
var regular = Measure("the same, solved in pair order (not repeatable)", frames, world => { PhysicsSystem.Of(world)!.Deterministic = false; Pile(world, 2_000); }, null);
Measure("ground only", frames, world => { }, null);

Console.WriteLine();
Console.WriteLine($"dynamic 2000 / asleep 10000: {dynamic.Median / sleeping.Median:F1}x");
Console.WriteLine($"awake 10000 / asleep 10000: {awake.Median / sleeping.Median:F1}x");
Console.WriteLine($"repeatable / pair-order solving, 2000 dynamic: {dynamic.Median / regular.Median:F2}x");

static (double Median, double P90) Measure(string name, int frames, Action<World> build, Action<World>? eachFrame)
{
    var world = new World(new WorldOptions { EchoErrors = false });
    var physics = PhysicsSystem.Install(world);
    Ground(world);
    build(world);
    physics.WarmUp();
    world.Frame(0.02f);
    var times = new double[frames];
    var sw = new Stopwatch();
    for (int i = 0; i < frames; i++)
    {
        eachFrame?.Invoke(world);
        sw.Restart();
        world.Frame(0.02f);
        times[i] = sw.Elapsed.TotalMilliseconds;
    }
    Array.Sort(times);
    double median = times[frames / 2], p90 = times[frames * 9 / 10];
    Console.WriteLine($"{name,-48} median {median,7:F3}   p90 {p90,7:F3}   bodies {physics.BodyCount}, awake at end {physics.AwakeBodyCount}");
    physics.Dispose();
    return (median, p90);
}

static void Ground(World world)
{
    var ground = world.CreateObject("Ground");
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
        obj.Transform.Position = new Vector3(i % 20 * 1.1f - 11f, 1f + i / 200 * 1.1f, i / 20 % 10 * 1.1f - 5.5f);
        obj.Transform.Rotation = Rotation3.Euler(0f, i * 7f, 0f);
        obj.AddComponent<BoxCollider>();
        obj.AddComponent<RigidBody>();
    }
}

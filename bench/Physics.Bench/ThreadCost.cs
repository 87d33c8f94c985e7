using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Physics;

/// <summary>
/// Where threaded steps pay: heaps of N loose boxes sliding and tumbling on the ground, each step
/// timed on the calling thread alone and on the worker threads (all of them threaded, whatever
/// the count), repeatably and in pair order. Each cell is the best over rounds of the median
/// step, with the cores kept busy over the round (CPU time ÷ wall time, every thread).
/// `threads [--rounds R] [--steps S] [--threads T]`.
/// </summary>
static class ThreadCost
{
    public static void Run(string[] args)
    {
        int rounds = 3, steps = 60, threads = PhysicsSystem.DefaultWorkerThreads;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--steps": steps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--threads": threads = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: Console.WriteLine($"unknown option {args[i]}"); return;
            }
        }
        PhysicsSystem.WorkerThreads = threads;
        int[] counts = [16, 32, 48, 64, 96, 128, 192, 256, 384, 512, 1024, 2048];
        (string Name, bool Repeatable, bool Threaded)[] modes =
            [("repeatable, 1", true, false), ($"repeatable, {threads}", true, true), ("pair order, 1", false, false), ($"pair order, {threads}", false, true)];
        Console.WriteLine($"median step, ms (cores); best of {rounds} rounds of {steps} steps of 0.01 s");
        Console.WriteLine($"{"awake",6} {"contacts",8} " + string.Concat(modes.Select(m => $"{m.Name,20}")) + "   threaded/1 (repeatable, pair order)");
        foreach (int n in counts)
        {
            var best = new (double Ms, double Cores)[modes.Length];
            Array.Fill(best, (double.MaxValue, 0));
            int contacts = 0;
            for (int r = 0; r < rounds; r++)
                for (int m = 0; m < modes.Length; m++)
                {
                    var (ms, cores, c) = Measure(n, steps, modes[m].Repeatable, modes[m].Threaded);
                    if (ms < best[m].Ms) best[m] = (ms, cores);
                    contacts = c;
                }
            var cells = string.Concat(best.Select(b => string.Format(CultureInfo.InvariantCulture, "{0,12:F3} ({1:F1})", b.Ms, b.Cores)));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,6} {1,8} {2}   {3:F2} {4:F2}", n, contacts, cells, best[1].Ms / best[0].Ms, best[3].Ms / best[2].Ms));
        }
    }

    static (double Ms, double Cores, int Contacts) Measure(int n, int steps, bool repeatable, bool threaded)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var physics = PhysicsSystem.Install(world);
        physics.Deterministic = repeatable;
        physics.MultiThreaded = threaded;
        physics.ThreadedMinAwake = 1;
        var ground = world.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        // Two layers of boxes, a little apart, sliding every which way into each other.
        int side = Math.Max(2, (int)MathF.Ceiling(MathF.Sqrt(n / 2f)));
        var bodies = new List<RigidBody>(n);
        for (int i = 0; i < n; i++)
        {
            var obj = world.CreateObject("box");
            obj.Transform.Position = new Vector3(i % side * 1.05f, 0.5f + i / (side * side) * 1.02f, i / side % side * 1.05f);
            obj.Transform.Rotation = Rotation3.Euler(0f, i * 7f, 0f);
            obj.AddComponent<BoxCollider>();
            var rb = obj.AddComponent<RigidBody>();
            bodies.Add(rb);
        }
        physics.WarmUp();
        var host = new SimulationHost(world);
        var times = new double[steps];
        var sw = new Stopwatch();
        double cpu0 = 0;
        var wall = new Stopwatch();
        int contacts = 0;
        for (int i = -10; i < steps; i++)
        {
            if (i == 0)
            {
                cpu0 = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
                wall.Start();
            }
            // Kept awake and pushed about, so every step is as crowded as the heap.
            if (i % 10 == -10 || i % 10 == 0)
                for (int k = 0; k < bodies.Count; k++) bodies[k].Velocity = new Vector3((k % 3) - 1, 0.5f, (k % 5) - 2);
            sw.Restart();
            host.StepPhysics();
            if (i >= 0) times[i] = sw.Elapsed.TotalMilliseconds / 2; // a 0.02 s step is two of 0.01 s
            contacts = physics.ContactCount;
        }
        wall.Stop();
        double cores = (Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - cpu0) / wall.Elapsed.TotalMilliseconds;
        Array.Sort(times);
        physics.Dispose();
        return (times[steps / 2], cores, contacts);
    }
}

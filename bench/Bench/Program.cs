namespace BerryBrute.Bench;

using BenchmarkDotNet.Running;

/// <summary>
/// `dotnet run -c Release --project bench/Bench -- frames [--level N] [--frames N] [--autoplay]`
/// measures headless frame times and managed allocations per frame of a real level;
/// `-- fragments [--bricks N] [--frames N] [--falling N] [--repeat N] [--separate] [--single-thread]
/// [--substeps] [--iterations S,R]` the same for some 10,000 waiting bricks and a thousand falling;
/// `-- collapse [--quick]` and `-- allocs [--quick]` judge their targets (bench/README.md);
/// `-- cores`, `-- stress`, `-- speed` (each `[--quick]`) time the game's use of cores, its cost
/// against a plain physics world and its headless speed (see bench/README.md);
/// `-- render [--quick]` the windowed frame against a plain raylib loop (see RenderBench);
/// anything else goes to BenchmarkDotNet (e.g. `-- --filter '*'`).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames") return FrameBudget.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "render") return RenderBench.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "fragments") return FragmentBudget.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "collapse") return CollapseBudget.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "allocs") return AllocationBudget.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "cores") return CoreBudget.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "stress") return StressBudget.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "speed") return HeadlessSpeed.Run(args[1..], Console.Out);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

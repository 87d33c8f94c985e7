namespace BerryBrute.Bench;

using BenchmarkDotNet.Running;

/// <summary>
/// `dotnet run -c Release --project bench/Bench -- frames [--level N] [--frames N] [--autoplay]`
/// measures headless frame times and managed allocations per frame of a real level;
/// `-- fragments [--bricks N] [--frames N] [--falling N] [--repeat N] [--separate] [--single-thread]
/// [--substeps] [--iterations S,R]` the same for some 10,000 waiting bricks and a thousand falling;
/// `-- collapse [--quick]` and `-- allocs [--quick]` judge their targets (bench/README.md);
/// anything else goes to BenchmarkDotNet (e.g. `-- --filter '*'`).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames") return FrameBudget.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "fragments") return FragmentBudget.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "collapse") return CollapseBudget.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "allocs") return AllocationBudget.Run(args[1..], Console.Out);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

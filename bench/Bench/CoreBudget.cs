namespace BerryBrute.Bench;

using System.Diagnostics;
using System.Globalization;

/// <summary>
/// Cores the game keeps busy (CPU time on all of its threads ÷ wall time). Headless: every level
/// of the build list played by the bot in this process (<see cref="HeadlessSpeed"/>), over the
/// whole play. Windowed: the program itself (berry-brute.dll beside this benchmark) with the bot,
/// in a 1280×720 window on a private Xvfb display it starts, over the run after its first
/// seconds (start-up and level load left out), read from /proc.
/// <list type="bullet">
/// <item>`--quick`: level 1 only, 20 s headless and 12 s windowed.</item>
/// <item>`--seconds S` game seconds per level; `--no-window` skips the windowed part.</item>
/// </list>
/// </summary>
public static class CoreBudget
{
    public const double TargetCores = 2;

    public static int Run(string[] args, TextWriter output)
    {
        bool quick = false, window = true;
        double? seconds = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--quick": quick = true; break;
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--no-window": window = false; break;
                default: output.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        bool ok = true;
        var levels = quick ? new List<int> { 1 } : new List<int>();
        double cpu = 0, wall = 0;
        foreach (var run in HeadlessSpeed.Play(new HeadlessSpeed.Options(seconds ?? (quick ? 20 : 60), false, null, null, false, levels)))
        {
            cpu += run.CpuSeconds;
            wall += run.WallSeconds;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  headless level {run.Level}: {run.Cores:0.00} cores over {run.WallSeconds:0.00} s"));
        }
        ok &= HeadlessSpeed.Line(output, "cores-headless", cpu / wall, "", "<=", TargetCores, "CPU time ÷ wall time over every level played");
        if (window)
        {
            var windowed = Windowed(level: 1, seconds ?? (quick ? 12 : 30), output);
            if (windowed is { } w)
                ok &= HeadlessSpeed.Line(output, "cores-windowed", w.Cores, "", "<=", TargetCores,
                    string.Create(CultureInfo.InvariantCulture, $"level 1 in a 1280x720 window under Xvfb, {w.Fps:0} fps; the X server besides: {w.ServerCores:0.00} cores"));
            else
            {
                output.WriteLine("cores-windowed - (target <= 2) MISS; no window could be opened (is Xvfb installed? apt-get install -y xvfb)");
                ok = false;
            }
        }
        return ok ? 0 : 1;
    }

    sealed record WindowedRun(double Cores, double ServerCores, double Fps);

    static WindowedRun? Windowed(int level, double seconds, TextWriter output)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "berry-brute.dll");
        int display = FreeDisplay();
        Process? server;
        try
        {
            server = Process.Start(new ProcessStartInfo("Xvfb", $":{display} -screen 0 1280x720x24 -nolisten tcp") { RedirectStandardError = true, UseShellExecute = false });
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
        if (server is null) return null;
        var data = Directory.CreateTempSubdirectory("bb-cores-").FullName;
        try
        {
            // The server is up once its socket is.
            for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{display}"); i++) Thread.Sleep(100);
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { game, "--level", level.ToString(CultureInfo.InvariantCulture), "--autoplay", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", data })
                start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = $":{display}";
            using var program = Process.Start(start)!;
            var stdout = program.StandardOutput.ReadToEndAsync();
            var stderr = program.StandardError.ReadToEndAsync();
            // Start-up, window and level load take the first seconds: measure from then on.
            double settle = Math.Min(4, seconds / 3);
            var clock = Stopwatch.StartNew();
            double? cpu0 = null, server0 = null, cpu1 = null, server1 = null;
            double t0 = 0, t1 = 0;
            while (!program.HasExited)
            {
                Thread.Sleep(100);
                double now = clock.Elapsed.TotalSeconds;
                var cpu = ProcessCpu.Seconds(program.Id);
                var srv = ProcessCpu.Seconds(server.Id);
                if (cpu is null || srv is null) continue;
                if (cpu0 is null && now >= settle) { cpu0 = cpu; server0 = srv; t0 = now; }
                else if (cpu0 is not null) { cpu1 = cpu; server1 = srv; t1 = now; }
            }
            program.WaitForExit();
            string summary = stdout.Result.Trim();
            if (program.ExitCode != 0 || cpu0 is null || cpu1 is null)
            {
                output.WriteLine($"  windowed run failed (exit {program.ExitCode}): {stderr.Result.Trim()}");
                return null;
            }
            output.WriteLine($"  windowed: {summary}");
            double span = t1 - t0;
            int frames = int.TryParse(summary.Split(", ").FirstOrDefault(s => s.EndsWith(" frames", StringComparison.Ordinal))?.Split(' ')[0], CultureInfo.InvariantCulture, out int f) ? f : 0;
            return new WindowedRun((cpu1.Value - cpu0.Value) / span, (server1!.Value - server0!.Value) / span, frames / clock.Elapsed.TotalSeconds);
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            server.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    static int FreeDisplay()
    {
        for (int n = 90 + Environment.ProcessId % 50; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
    }
}

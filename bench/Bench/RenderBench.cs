namespace BerryBrute.Bench;

using System.Diagnostics;
using System.Globalization;
using BerryBrute.App;
using BerryBrute.Engine;
using BerryBrute.Engine.Raylib;

/// <summary>
/// The game's windowed frame against a plain raylib loop's, side by side in one window: the
/// biggest town of the build list (the level with the most buildings) plays with the bot, and in
/// turns a plain loop draws the scene as the game has it then — every renderer's mesh at its
/// place, one DrawMeshInstanced call per mesh, one lit shader, no culling, nothing else — in the
/// same window (same size, same anti-aliasing). Frames are timed end to end (one frame's end to the next, the buffer swap
/// included) with no frame-rate cap. Prints the ratio of the medians and the most draw calls the
/// game made in a frame, each against its target; exits 1 when either misses. Without a display
/// it runs itself again under xvfb-run at 1280×720.
/// </summary>
public static class RenderBench
{
    const double RatioTarget = 0.90;
    const int DrawCallTarget = 64;

    /// <summary>Frames left out at the start of each turn: the first game frame after the plain
    /// loop's turn catches up a long frame time, and either loop's first frames settle in.</summary>
    internal const int SettleFrames = 3;

    public static int Run(string[] args, TextWriter output)
    {
        bool quick = false;
        int? level = null;
        // Short turns, many of them: the machine's load changes from second to second, and both
        // loops should see the same.
        int rounds = 30, frames = 60;
        double warmupSeconds = 4;
        string? screenshot = null;
        int? renderScale = null, antiAliasing = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--quick": quick = true; break;
                case "--level": level = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmupSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot": screenshot = args[++i]; break;
                case "--render-scale": renderScale = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--anti-aliasing": antiAliasing = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: output.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        if (quick)
        {
            rounds = Math.Min(rounds, 12);
            frames = Math.Min(frames, 60);
            warmupSeconds = Math.Min(warmupSeconds, 2);
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return UnderXvfb(args, output);

        var data = Directory.CreateTempSubdirectory("bb-render-").FullName;
        try
        {
            int biggest = level ?? BiggestTown(data, output);
            var options = new RunOptions { Level = biggest, Autoplay = true, DataDirectory = data };
            var run = GameRun.Start(options, Game.Content.GameContent.DefaultLevelsFolder, data);
            run.World.Errors.EchoToStandardError = false;
            // As if stored in settings.json by the player.
            if (renderScale is int percent) run.World.Settings.SetInt(DisplaySettings.RenderScaleKey, percent);
            if (antiAliasing is int samples) run.World.Settings.SetInt(DisplaySettings.AntiAliasingKey, samples);
            using var host = WindowHost.Open(run.World, WindowedHost.WindowOptions(run));
            return Measure(run, host, rounds, frames, warmupSeconds, screenshot, output);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    static int UnderXvfb(string[] args, TextWriter output)
    {
        var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24" }) start.ArgumentList.Add(a);
        var self = Environment.ProcessPath!;
        start.ArgumentList.Add(self);
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(RenderBench).Assembly.Location);
        start.ArgumentList.Add("render");
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var child = Process.Start(start)!;
            child.WaitForExit();
            return child.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            output.WriteLine($"render: no display and no xvfb-run ({e.Message}); install xvfb or set DISPLAY");
            return 2;
        }
    }

    /// <summary>The level file of the build list with the most standing buildings at its start.</summary>
    static int BiggestTown(string data, TextWriter output)
    {
        int best = 1, most = -1;
        var levels = Game.Content.GameContent.DefaultLevelsFolder;
        for (int n = 1; ; n++)
        {
            GameRun run;
            try
            {
                run = GameRun.Start(new RunOptions { Headless = true, Level = n, DataDirectory = data }, levels, data, TextWriter.Null);
            }
            catch (StartException) when (n > 1)
            {
                break;
            }
            run.World.MakeCurrent();
            // The town's registry fills as its buildings start, in the first frame.
            run.Host.Step();
            int buildings = RunReport.Of(run).BuildingsLeft ?? 0;
            if (buildings > most) { most = buildings; best = n; }
            // The shipped towns are the build list's files; the generated ones after them go on for ever.
            if (n >= run.Source.Levels.Count) break;
        }
        output.WriteLine($"render: level {best} is the biggest town ({most} buildings)");
        return best;
    }

    static int Measure(GameRun run, WindowHost host, int rounds, int frames, double warmupSeconds, string? screenshot, TextWriter output)
    {
        var world = run.World;
        var renderer = host.Renderer;
        var watch = Stopwatch.StartNew();
        using var plain = new PlainRaylibLoop();

        // Warm up: the bot sets off, meshes upload, the JIT settles.
        RunGame(host, world, 1 << 30, null, null, null, warmupSeconds);

        var gameTimes = new List<double>();
        var plainTimes = new List<double>();
        var drawCalls = new List<int>();
        var drawTimes = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            RunGame(host, world, frames, gameTimes, drawCalls, drawTimes, double.PositiveInfinity);
            plain.Snapshot(world, PlainRaylibLoop.ScreenWidth, PlainRaylibLoop.ScreenHeight);
            plain.Run(frames, plainTimes);
        }
        if (screenshot is not null)
        {
            world.MakeCurrent();
            if (renderer.Capture(screenshot)) renderer.DrawFrame();
        }

        double gameMedian = Median(gameTimes), plainMedian = Median(plainTimes);
        double ratio = gameMedian / plainMedian;
        drawCalls.Sort();
        int maxCalls = drawCalls.Count > 0 ? drawCalls[^1] : 0;
        int medianCalls = drawCalls.Count > 0 ? drawCalls[drawCalls.Count / 2] : 0;
        var report = RunReport.Of(run);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render: {PlainRaylibLoop.ScreenWidth}x{PlainRaylibLoop.ScreenHeight}, {(host.SoftwareRendering ? "software" : "hardware")} OpenGL, {(host.Msaa ? "4x MSAA" : "no MSAA")}, 3D at {renderer.RenderScale:0.##}; {rounds} rounds of {frames} frames; game median {gameMedian:0.000} ms ({1000 / gameMedian:0} fps; drawing and swap {Median(drawTimes):0.000} ms of it), plain loop median {plainMedian:0.000} ms ({1000 / plainMedian:0} fps) drawing {plain.Instances} instances in {plain.Calls} calls; game draw calls median {medianCalls}, max {maxCalls}; {report.Summary()} ({watch.Elapsed.TotalSeconds:0} s)"));
        bool ratioOk = ratio <= RatioTarget, callsOk = maxCalls <= DrawCallTarget;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render-ratio {ratio:0.00} (target <= {RatioTarget:0.00}) {(ratioOk ? "ok" : "MISSED")}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"draw-calls {maxCalls} (target <= {DrawCallTarget}) {(callsOk ? "ok" : "MISSED")}"));
        return ratioOk && callsOk ? 0 : 1;
    }

    /// <summary>Runs game frames uncapped; records each whole frame's time (from the previous
    /// frame's end) and the renderer's draw calls, leaving out the first frame after the plain
    /// loop had the window.</summary>
    static void RunGame(WindowHost host, World world, int frames, List<double>? times, List<int>? calls, List<double>? drawTimes, double seconds)
    {
        world.MakeCurrent();
        world.Clock.TargetFrameRate = 0;
        int done = 0;
        long last = Stopwatch.GetTimestamp();
        long end = double.IsFinite(seconds) ? last + (long)(seconds * Stopwatch.Frequency) : long.MaxValue;
        host.Run(w =>
        {
            long now = Stopwatch.GetTimestamp();
            w.Clock.TargetFrameRate = 0;
            if (done > SettleFrames)
            {
                times?.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                calls?.Add(host.Renderer.DrawCalls);
                drawTimes?.Add(host.Renderer.LastDrawMilliseconds);
            }
            last = now;
            return ++done > frames + SettleFrames || now >= end;
        });
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values.Count == 0 ? double.NaN : values[values.Count / 2];
    }
}

namespace BerryBrute.Bench;

using System.Diagnostics;
using System.Globalization;
using BerryBrute.App;

/// <summary>
/// Plays a level headless and reports the median, 95th and 99th percentile frame times over every
/// frame, the median of the frames that took a physics step (at 1/120 s a frame, fewer than half
/// of them do, so the median of all is a frame without one), and the
/// bytes allocated per frame after a warm-up (on every thread, physics workers included), and
/// how many frames allocated nothing, against the 8.3 ms budget of 120 fps.
/// </summary>
public static class FrameBudget
{
    public static int Run(string[] args, TextWriter output)
    {
        int level = 1, frames = 1200, warmup = 240;
        bool autoplay = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--level": level = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--autoplay": autoplay = true; break;
                default: output.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        var data = Directory.CreateTempSubdirectory("bb-bench-").FullName;
        try
        {
            var options = new RunOptions { Headless = true, Level = level, Autoplay = autoplay, DataDirectory = data };
            var run = GameRun.Start(options, Game.Content.GameContent.DefaultLevelsFolder, data);
            run.World.Errors.EchoToStandardError = false;
            run.Host.Step(warmup);

            var times = new double[frames];
            var stepTimes = new List<double>(frames);
            long allocated = 0;
            int quietFrames = 0;
            var watch = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                long before = GC.GetTotalAllocatedBytes(precise: true);
                long steps = run.World.Clock.FixedStepCount;
                watch.Restart();
                run.Host.Step();
                watch.Stop();
                if (run.World.Clock.FixedStepCount != steps) stepTimes.Add(watch.Elapsed.TotalMilliseconds);
                long frameBytes = GC.GetTotalAllocatedBytes(precise: true) - before;
                allocated += frameBytes;
                if (frameBytes == 0) quietFrames++;
                times[i] = watch.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            stepTimes.Sort();
            double P(double q) => times[Math.Min(times.Length - 1, (int)(q * times.Length))];
            double stepMedian = stepTimes.Count > 0 ? stepTimes[stepTimes.Count / 2] : 0;
            var report = RunReport.Of(run);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level}: {frames} frames after {warmup} warm-up; median {P(0.5):0.000} ms (of the {stepTimes.Count} with a physics step {stepMedian:0.000} ms), p95 {P(0.95):0.000} ms, p99 {P(0.99):0.000} ms, max {times[^1]:0.000} ms; {allocated / (double)frames:0.0} bytes allocated per frame, {quietFrames} frames allocated nothing; {report.Summary()}"));
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}

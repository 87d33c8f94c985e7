/*
 * Turns the command line into one run of the game, or into one of the short tasks that print or
 * write something and return. Run checks what can fail cheaply first (options, output paths, the
 * replay file), then starts the game, hands it to the headless or windowed host, and afterwards
 * writes the summary, report and recording. Results go to stdout and problems to stderr. SIGINT
 * and SIGTERM only ask the run to stop, so the closing steps still happen. ListLevels and
 * DumpLevel read the levels without starting a game.
 */
namespace BerryBrute.App;

using System.Reflection;
using System.Runtime.InteropServices;
using BerryBrute.Engine.Input;
using BerryBrute.Engine.Levels;
using BerryBrute.Game.Content;

/// <summary>The program: parses the options and runs the game headless or in a window.
/// Exit codes: 0 done, 1 the game could not start (or its report or recording could not be
/// written), 2 bad options, 3 a replay that did not end in the recorded state, 130 and 143 a run
/// ended by SIGINT or SIGTERM (after its summary and report, as at a normal end).</summary>
public static class CommandLine
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, string? levelsFolder = null)
    {
        RunOptions options;
        try
        {
            options = OptionParser.Parse(args);
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"berry-brute: {e.Message}");
            stderr.WriteLine(OptionParser.Usage);
            return 2;
        }
        // The short tasks are tested in a fixed order and the first one set wins: with both help
        // and version asked for, only the usage is printed.
        if (options.Help) { stdout.WriteLine(OptionParser.Usage); return 0; }
        if (options.Version) { stdout.WriteLine($"berry-brute {Version}"); return 0; }

        if (options.ListTemplates) { TemplatesPage.Write(stdout); return 0; }
        if (options.WriteIcon is string iconPath)
        {
            try
            {
                File.WriteAllBytes(iconPath, PngFile.Encode(GameIcon.Draw(GameIcon.FileSize), GameIcon.FileSize, GameIcon.FileSize));
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                stderr.WriteLine($"berry-brute: --write-icon {iconPath}: {e.Message}");
                return 1;
            }
        }

        // A caller may pass its own levels folder; null means the game's default one.
        levelsFolder ??= GameContent.DefaultLevelsFolder;
        if (options.ListLevels) return ListLevels(levelsFolder, stdout, stderr);
        if (options.DumpLevel is int dump) return DumpLevel(levelsFolder, dump, stdout, stderr);

        // Both output paths are tried before the game starts, so a bad one ends the program now
        // and not after a whole run has been played.
        if (options.Report is string reportPath)
        {
            try { RunReport.CheckWritable(reportPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                stderr.WriteLine($"berry-brute: --report {reportPath}: the report cannot be written there: {e.Message}");
                return 1;
            }
        }

        if (options.Record is string recordPath)
        {
            try { RunReport.CheckWritable(recordPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                stderr.WriteLine($"berry-brute: --record {recordPath}: the recording cannot be written there: {e.Message}");
                return 1;
            }
        }
        InputReplay? replay = null;
        if (options.Replay is string replayPath)
        {
            try { replay = InputReplay.Open(replayPath); }
            catch (RecordingException e)
            {
                stderr.WriteLine($"berry-brute: --replay: {e.Message}");
                return 1;
            }
        }

        // Resolved only after the checks above, so a run refused there does not get this far.
        string dataFolder = DataDirectory.Resolve(options.DataDirectory);
        // The signals are taken from before the level loads, so one that comes while it loads
        // still ends the run after its first frame, with the summary and the report.
        int signal = 0;
        // Stays null until the game has started. The signal handler reads it from another thread,
        // hence the volatile access.
        GameRun? started = null;
        void Stop(PosixSignalContext context)
        {
            // The run ends after the frame that is running, with its summary and report.
            context.Cancel = true;
            // Only a zero is replaced, so the first signal decides the exit code: SIGTERM after
            // SIGINT still gives 130.
            Interlocked.CompareExchange(ref signal, (int)context.Signal, 0);
            if (Volatile.Read(ref started) is { } running) running.StopRequested = true;
        }
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        GameRun run;
        try
        {
            run = GameRun.Start(options, levelsFolder, dataFolder, stderr, replay);
        }
        catch (StartException e)
        {
            stderr.WriteLine($"berry-brute: {e.Message}");
            return 1;
        }
        // The run is published before the signal is checked. A signal that came during loading
        // found no run to stop and is picked up by the check; one that comes after this write
        // finds the run itself.
        Volatile.Write(ref started, run);
        if (Volatile.Read(ref signal) != 0) run.StopRequested = true;
        {
            if (options.Headless) HeadlessHost.Run(run);
            else
            {
                int code = WindowedHost.Run(run, stderr);
                if (code != 0)
                {
                    // A window host that fails skips the summary and report, and the recorder is
                    // released without being finished.
                    run.Recorder?.Dispose();
                    return code;
                }
            }
        }

        run.Watch?.Dispose();
        // Built once, after the host has returned, so the summary, the JSON file, the recording
        // and the replay check all describe the same final state.
        var report = RunReport.Of(run);
        foreach (var problem in report.NumberProblems) stderr.WriteLine($"berry-brute: {problem}");
        stdout.WriteLine(report.Summary());
        if (options.Report is string path)
        {
            try { report.WriteJson(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                stderr.WriteLine($"berry-brute: --report {path}: the report could not be written: {e.Message}");
                // Returning here skips the Finish call below, so the recorder has to be released
                // first.
                run.Recorder?.Dispose();
                return 1;
            }
        }
        if (run.Recorder is { } recorder)
        {
            // The recording is closed with the run's report as JSON, the same form the replay
            // check below compares.
            try { recorder.Finish(report.ToJson()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"berry-brute: --record {options.Record}: the recording could not be finished: {e.Message}");
                return 1;
            }
        }
        // A replay stopped before its end is not compared, since its state would differ anyway.
        // Differences return 3 even when a signal also came.
        if (run.Replay is { } played && played.Finished)
        {
            var differences = ReplayCheck.Differences(played.Closing, report.ToJson());
            foreach (var difference in differences) stderr.WriteLine($"berry-brute: the replay differs from the recording: {difference}");
            if (differences.Count > 0) return 3;
        }
        // Zero means no signal came. The others follow the shell custom of 128 plus the signal
        // number: 128 + 2 and 128 + 15.
        return signal switch
        {
            (int)PosixSignal.SIGINT => 130,
            (int)PosixSignal.SIGTERM => 143,
            _ => 0,
        };
    }

    /// <summary>
    /// Prints one level a line, tab-separated: number, build index, file, name.
    /// </summary>
    static int ListLevels(string levelsFolder, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var source = new FileSceneSource(levelsFolder, new LevelLoader(new TemplateRegistry()));
            foreach (var level in source.Levels)
                stdout.WriteLine($"{level.Number}\t{level.BuildIndex}\t{level.File}\t{level.Name}");
            return 0;
        }
        catch (Engine.SceneLoadException e)
        {
            stderr.WriteLine($"berry-brute: {e.Message}");
            return 1;
        }
    }

    // The text of a file level as it is on disk, or the generated town's.
    static int DumpLevel(string levelsFolder, int level, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var source = GameContent.OpenLevels(levelsFolder, new LevelLoader(new TemplateRegistry()));
            // Levels count from 1 here and from 0 in the source: with three levels, 3 reads index
            // 2 and 4 is refused.
            if (level > source.BuildCount)
            {
                stderr.WriteLine($"berry-brute: --dump-level {level}: the build list has {source.BuildCount} levels");
                return 1;
            }
            // Written without an added line end, so redirected output holds just the level's text.
            stdout.Write(source.LevelText(level - 1));
            return 0;
        }
        catch (Engine.SceneLoadException e)
        {
            stderr.WriteLine($"berry-brute: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"berry-brute: --dump-level {level}: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Cuts the version at the first plus sign, dropping any build metadata after it. Without the
    /// attribute the whole chain is null and the result is "0".
    /// </summary>
    static string Version =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0";
}

namespace BerryBrute.App;

using System.Reflection;
using BerryBrute.Engine.Levels;
using BerryBrute.Game.Content;

/// <summary>The program: parses the options and runs the game headless or in a window.
/// Exit codes: 0 done, 1 the game could not start, 2 bad options.</summary>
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
        if (options.Help) { stdout.WriteLine(OptionParser.Usage); return 0; }
        if (options.Version) { stdout.WriteLine($"berry-brute {Version}"); return 0; }

        if (options.ListTemplates) { TemplatesPage.Write(stdout); return 0; }

        levelsFolder ??= GameContent.DefaultLevelsFolder;
        if (options.ListLevels) return ListLevels(levelsFolder, stdout, stderr);

        if (options.Report is string reportPath)
        {
            try { RunReport.CheckWritable(reportPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                stderr.WriteLine($"berry-brute: --report {reportPath}: the report cannot be written there: {e.Message}");
                return 1;
            }
        }

        string dataFolder = DataDirectory.Resolve(options.DataDirectory);
        GameRun run;
        try
        {
            run = GameRun.Start(options, levelsFolder, dataFolder, stderr);
        }
        catch (StartException e)
        {
            stderr.WriteLine($"berry-brute: {e.Message}");
            return 1;
        }
        if (options.Headless) HeadlessHost.Run(run);
        else
        {
            int code = WindowedHost.Run(run, stderr);
            if (code != 0) return code;
        }

        var report = RunReport.Of(run);
        foreach (var problem in report.NumberProblems) stderr.WriteLine($"berry-brute: {problem}");
        stdout.WriteLine(report.Summary());
        if (options.Report is string path)
        {
            try { report.WriteJson(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                stderr.WriteLine($"berry-brute: --report {path}: the report could not be written: {e.Message}");
                return 1;
            }
        }
        return 0;
    }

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

    static string Version =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0";
}

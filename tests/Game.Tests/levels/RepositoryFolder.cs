namespace BerryBrute.Game.Tests.Levels;

/// <summary>The checked-out repository the tests were built from: the folder holding
/// BerryBrute.slnx, found by walking up from the test assembly's folder.</summary>
static class RepositoryFolder
{
    const string SolutionFile = "BerryBrute.slnx";

    public static string Root { get; } = Find();

    /// <summary>The level files as committed (the program runs a copy beside itself).</summary>
    public static string Levels => Path.Combine(Root, "levels");

    public static string Docs => Path.Combine(Root, "docs");

    /// <summary>The path of <paramref name="file"/> relative to the root, with '/' between folders.</summary>
    public static string Relative(string file) => Path.GetRelativePath(Root, file).Replace(Path.DirectorySeparatorChar, '/');

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile))) return dir.FullName;
        throw new InvalidOperationException($"No folder above {AppContext.BaseDirectory} holds {SolutionFile}");
    }
}

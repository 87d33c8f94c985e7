/*
 * Reads the numbered items under the Systems heading of docs/frame.md and compares them, names and
 * order, with the type names of the systems in a headless run. Items marked window only are left
 * out of that comparison and checked apart.
 */
namespace BerryBrute.Game.Tests.Levels;

using System.Text.RegularExpressions;
using BerryBrute.App;
using BerryBrute.Engine.Raylib;

/// <summary>docs/frame.md lists the world's systems in the order a program run adds them.</summary>
public sealed partial class FramePageTests : IDisposable
{
    const string WindowOnly = "(window only)";

    readonly string data = Directory.CreateTempSubdirectory("bb-frame-page-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>
    /// Matches an unindented item such as "3. `Name`" and captures Name.
    /// </summary>
    [GeneratedRegex(@"^\d+\. `(\w+)`")]
    private static partial Regex SystemItem();

    [Fact]
    public void TheSystemsAreListedInTheOrderAHeadlessRunHasThem()
    {
        var lines = File.ReadAllLines(Path.Combine(RepositoryFolder.Docs, "frame.md"));
        int section = Array.IndexOf(lines, "## Systems");
        Assert.True(section >= 0, "docs/frame.md has no '## Systems' section");
        var listed = new List<(string Name, bool WindowOnly)>();
        // Reads on to the end of the page, so a matching item in a later section would count as a
        // system too.
        foreach (var line in lines[section..])
            if (SystemItem().Match(line) is { Success: true } m) listed.Add((m.Groups[1].Value, line.Contains(WindowOnly)));

        var run = GameRun.Start(new RunOptions { Headless = true, Level = 1, DataDirectory = data }, RepositoryFolder.Levels, data);
        var actual = run.World.Systems.Select(s => s.GetType().Name).ToList();
        Assert.Equal(actual, listed.Where(s => !s.WindowOnly).Select(s => s.Name).ToList());
        // The window adds its renderer last, once the first level is in.
        Assert.Equal([nameof(RaylibRenderer)], listed.SkipWhile(s => !s.WindowOnly).Select(s => s.Name).ToList());
    }
}

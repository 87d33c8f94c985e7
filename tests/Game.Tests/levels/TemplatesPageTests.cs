namespace BerryBrute.Game.Tests.Levels;

using BerryBrute.App;

/// <summary>docs/templates.md is what --list-templates prints from the game's registry now, so
/// the page cannot fall behind a template or a field.</summary>
public sealed class TemplatesPageTests
{
    [Fact]
    public void TheCommittedPageIsWhatTheProgramPrints()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, CommandLine.Run(["--list-templates"], stdout, stderr));
        Assert.Equal("", stderr.ToString());

        string[] printed = Lines(stdout.ToString());
        string[] committed = Lines(File.ReadAllText(Path.Combine(RepositoryFolder.Docs, "templates.md")));
        int differs = 0;
        while (differs < printed.Length && differs < committed.Length && printed[differs] == committed[differs]) differs++;
        bool same = printed.Length == committed.Length && differs == printed.Length;
        Assert.True(same,
            $"docs/templates.md differs from what the program prints, first at line {differs + 1}:\n" +
            $"  committed: {(differs < committed.Length ? committed[differs] : "(end of file)")}\n" +
            $"  printed:   {(differs < printed.Length ? printed[differs] : "(end of output)")}\n" +
            $"Regenerate it from the repository's root with: {TemplatesPage.RegenerateCommand}");
    }

    /// <summary>The page names what the level files use, so it is the game's registry that it
    /// reads: a shipped template, its child path, a game component and its field.</summary>
    [Fact]
    public void ThePageListsTheGamesTemplatesAndFields()
    {
        var stdout = new StringWriter();
        TemplatesPage.Write(stdout);
        string page = stdout.ToString();
        Assert.Contains("\n### Joystick\n", page);
        Assert.Contains("| `Touch Area` | ", page);
        Assert.Contains("\n### ScenesManager\n", page);
        Assert.Contains("| `currentLevelID` | `int` | a whole number |", page);
        Assert.Contains("| `Rubble` | `Material` |", page);
    }

    static string[] Lines(string text) => text.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
}

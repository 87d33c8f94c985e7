namespace BerryBrute.Game.Tests.Levels;

/// <summary>The JSON examples of docs/ are true of the game: each level example loads with the
/// game's templates and plays, each build list example names real level files. The rules are on
/// <see cref="DocExamples"/> and in docs/levels.md.</summary>
public sealed class DocExamplesTests : IDisposable
{
    readonly string scratch = Directory.CreateTempSubdirectory("bb-doc-copy-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    public static TheoryData<string, int> Examples()
    {
        var data = new TheoryData<string, int>();
        foreach (var example in DocExamples.In(RepositoryFolder.Docs)) data.Add(example.File, example.Line);
        return data;
    }

    [Theory]
    [MemberData(nameof(Examples))]
    public void TheExampleIsWhatItSays(string file, int line)
    {
        var example = DocExamples.In(RepositoryFolder.Docs).Single(e => e.File == file && e.Line == line);
        string? problem = DocExamples.Problem(example, RepositoryFolder.Levels);
        Assert.True(problem is null, problem);
    }

    /// <summary>The level docs show both kinds, so a change to how blocks are found cannot make
    /// the theory above check nothing.</summary>
    [Fact]
    public void TheLevelPageHasALevelAndABuildListExample()
    {
        var kinds = DocExamples.In(RepositoryFolder.Docs).Where(e => e.File == "docs/levels.md").Select(e => e.Kind).ToList();
        Assert.Contains(DocExample.LevelKind, kinds);
        Assert.Contains(DocExample.BuildKind, kinds);
    }

    /// <summary>A copy of docs/levels.md with one fault each: the check names it.</summary>
    [Theory]
    // A field the component does not have.
    [InlineData("\"fieldOfView\": 55", "\"fieldOfVeiw\": 55", "field 'Camera.fieldOfVeiw': Camera has no field 'fieldOfVeiw'")]
    // A template that is not registered.
    [InlineData("\"template\": \"House\"", "\"template\": \"Cabin\"", "unknown template 'Cabin'")]
    // A manager that the game manager needs in its level is left out.
    [InlineData("{ \"id\": \"people\", \"name\": \"People Spawner\", \"components\": { \"PeopleAgentSpawner\": {} } },", "", "the level has no PeopleAgentSpawner")]
    // The creature's growth without its tuning: a load error, not an error every frame.
    [InlineData("\"PlayerFoot\": { \"footDamage\": { \"radius\": 2.5 } }", "\"PlayerGrowth\": { \"settings\": null }",
        "field 'PlayerGrowth.settings': missing; the component cannot work without it")]
    // A build list naming a file that is not shipped.
    [InlineData("\"02-harbour-row.json\"", "\"02-harbour.json\"", "field 'levels[1]': file '02-harbour.json' does not exist")]
    // A JSON block that says neither kind.
    [InlineData("```json build", "```json", "says neither 'level' nor 'build'")]
    public void ABrokenCopyOfTheLevelPageFails(string from, string to, string expected)
    {
        string page = File.ReadAllText(Path.Combine(RepositoryFolder.Docs, "levels.md"));
        Assert.Contains(from, page);
        string copy = Path.Combine(scratch, "levels.md");
        File.WriteAllText(copy, page.Replace(from, to, StringComparison.Ordinal));

        var problems = DocExamples.InPage(copy, "copy/levels.md")
            .Select(e => DocExamples.Problem(e, RepositoryFolder.Levels))
            .OfType<string>()
            .ToList();
        var problem = Assert.Single(problems);
        Assert.Contains(expected, problem);
        Assert.StartsWith("copy/levels.md, block at line ", problem);
    }
}

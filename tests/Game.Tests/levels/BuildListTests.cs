namespace BerryBrute.Game.Tests.Levels;

using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Game.Content;
using BerryBrute.Game.Core;
using BerryBrute.Game.Tests.Core;

/// <summary>Each shipped level's scenes manager agrees with levels/build.json: its
/// currentLevelID is its own build index (restarts reload it) and its nextLevelID is the build
/// index of another file of the list or of the first generated town after them (a win loads
/// it).</summary>
public sealed class BuildListTests : IDisposable
{
    readonly string scratch = Directory.CreateTempSubdirectory("bb-build-list-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    /// <summary>Build index and file of every level of the committed build list.</summary>
    public static TheoryData<int, string> Levels()
    {
        var data = new TheoryData<int, string>();
        foreach (var level in Source(RepositoryFolder.Levels).Levels) data.Add(level.BuildIndex, level.File);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheLevelsIdsAreBuildIndices(int buildIndex, string file)
    {
        var problems = IdProblems(RepositoryFolder.Levels, buildIndex);
        Assert.True(problems.Count == 0, $"{file}: {string.Join("; ", problems)}");
    }

    /// <summary>A copy of the levels folder with one level's ids wrong: the check names them.</summary>
    [Theory]
    [InlineData("\"currentLevelID\": 1", "\"currentLevelID\": 0", "currentLevelID is 0, but the level is at build index 1")]
    [InlineData("\"nextLevelID\": 2", "\"nextLevelID\": 99", "nextLevelID 99 is not a build index")]
    [InlineData("\"nextLevelID\": 2", "\"nextLevelID\": -1", "nextLevelID -1 is not a build index")]
    public void ABrokenCopyOfTheLevelsFails(string from, string to, string expected)
    {
        foreach (var file in Directory.GetFiles(RepositoryFolder.Levels, "*.json"))
            File.Copy(file, Path.Combine(scratch, Path.GetFileName(file)));
        var second = Source(scratch).Levels[1];
        string path = Path.Combine(scratch, second.File);
        string text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));

        var problem = Assert.Single(IdProblems(scratch, 1));
        Assert.StartsWith(expected, problem);
        Assert.Empty(IdProblems(scratch, 0));
    }

    /// <summary>What is wrong with the ids of the level at <paramref name="buildIndex"/> of the
    /// build list in <paramref name="levelsFolder"/>; empty when nothing is.</summary>
    static List<string> IdProblems(string levelsFolder, int buildIndex)
    {
        var source = Source(levelsFolder);
        var entry = source.Levels[buildIndex];
        var managers = new List<ScenesManager>();
        foreach (var root in source.Loader.LoadFile(Path.Combine(levelsFolder, entry.File)))
            Collect(root.Transform, managers);
        if (managers.Count != 1) return [$"the level has {managers.Count} scenes managers; it needs one"];

        var problems = new List<string>();
        int current = (int)managers[0].Get("currentLevelID")!;
        int next = (int)managers[0].Get("nextLevelID")!;
        if (current != buildIndex) problems.Add($"currentLevelID is {current}, but the level is at build index {buildIndex}");
        // The towns past the files follow one another by themselves; a hand-made level leads into
        // them only at their start.
        int firstTown = source.Levels.Count;
        if (next < 0 || next > firstTown) problems.Add($"nextLevelID {next} is not a build index of the files or the first generated town (0 to {firstTown})");
        return problems;
    }

    static void Collect(Transform t, List<ScenesManager> into)
    {
        if (t.SceneObject.GetComponent<ScenesManager>() is { } manager) into.Add(manager);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    static FileSceneSource Source(string levelsFolder) =>
        GameContent.OpenLevels(levelsFolder, new LevelLoader(GameContent.CreateRegistry()));
}

/*
 * Serves scenes from builder functions, found by name; those given to Add also have a build index,
 * counted from 0 in the order they were added.
 */
namespace BerryBrute.Game.Tests.Core;

using BerryBrute.Engine;

/// <summary>Scenes built by code: a build list of named builders plus scenes outside it.</summary>
sealed class CodeSceneSource : ISceneSource
{
    readonly List<(string Name, Func<IReadOnlyList<SceneObject>> Build)> buildList = new();
    readonly Dictionary<string, Func<IReadOnlyList<SceneObject>>> extra = new();

    public CodeSceneSource Add(string name, Func<IReadOnlyList<SceneObject>> build)
    {
        buildList.Add((name, build));
        return this;
    }

    public CodeSceneSource AddOutsideBuildList(string name, Func<IReadOnlyList<SceneObject>> build)
    {
        extra[name] = build;
        return this;
    }

    public int BuildCount => buildList.Count;

    public string SceneNameAt(int buildIndex) => buildList[buildIndex].Name;

    /// <summary>
    /// Gives the index, -1 for a scene known only outside the build list, or null for an unknown
    /// name.
    /// </summary>
    public int? BuildIndexOf(string sceneName)
    {
        int i = buildList.FindIndex(s => s.Name == sceneName);
        if (i >= 0) return i;
        return extra.ContainsKey(sceneName) ? -1 : null;
    }

    public IReadOnlyList<SceneObject> Build(string sceneName)
    {
        int? i = BuildIndexOf(sceneName);
        // Null fails the pattern just as -1 does, so an unknown name throws KeyNotFoundException
        // here.
        return i is >= 0 ? buildList[i.Value].Build() : extra[sceneName]();
    }
}

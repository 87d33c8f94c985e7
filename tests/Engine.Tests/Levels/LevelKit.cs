using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Tests.Levels.Fixtures;

namespace BerryBrute.Engine.Tests.Levels;

/// <summary>A registry with the fixture components, two templates and an asset.</summary>
public static class LevelKit
{
    public const string FileName = "levels/test.json";

    public static readonly Material Stone = new("Stone");

    /// <summary>"Creature": Growth on the root, Body/Head below it. "Camera": Link on the root,
    /// a "Camera Body" child. <paramref name="builds"/> counts factory runs.</summary>
    public static TemplateRegistry Registry(Dictionary<string, int>? builds = null)
    {
        var r = new TemplateRegistry();
        foreach (var t in new[] { typeof(Growth), typeof(Link), typeof(Manager), typeof(SubManager), typeof(NeedsManager), typeof(NeedsManagerToo), typeof(Thrower), typeof(Holder.Inner), typeof(Exit) })
            r.RegisterComponentType(t);
        r.Register("Creature", () =>
        {
            Count(builds, "Creature");
            var root = new SceneObject("Creature");
            root.AddComponent<Growth>().initialFeed = 20;
            var body = new SceneObject("Body");
            body.Transform.SetParent(root.Transform);
            new SceneObject("Head").Transform.SetParent(body.Transform);
            return root;
        });
        r.Register("Camera", () =>
        {
            Count(builds, "Camera");
            var root = new SceneObject("Camera");
            root.AddComponent<Link>();
            new SceneObject("Camera Body").Transform.SetParent(root.Transform);
            return root;
        });
        r.RegisterAsset("Stone", Stone);
        return r;
    }

    public static IReadOnlyList<SceneObject> Load(string json, TemplateRegistry? registry = null) =>
        new LevelLoader(registry ?? Registry()).Load(json, FileName);

    /// <summary>A level of the given objects (JSON texts).</summary>
    public static string Level(params string[] objects) => "{\"name\": \"Test\", \"objects\": [" + string.Join(",", objects) + "]}";

    static void Count(Dictionary<string, int>? builds, string name)
    {
        if (builds is null) return;
        builds.TryGetValue(name, out int n);
        builds[name] = n + 1;
    }
}

/*
 * Loads small JSON level texts and checks the scene objects that come back, or the exact message
 * when a level is wrong. The tests wrap object texts with Level and pass them to Load, both from
 * LevelKit, and Load makes a fresh registry unless a test hands one in. Working levels are
 * inspected through the returned roots, while broken ones come from the BadLevels table and from
 * inline data. Growth.Validated is a static list that outlives a load, so a test that reads it has
 * to clear it first. The last test puts a time limit on a large level.
 */
using System.Diagnostics;
using System.Numerics;
using BerryBrute.Engine.Tests.Levels.Fixtures;
using static BerryBrute.Engine.Tests.Levels.LevelKit;

namespace BerryBrute.Engine.Tests.Levels;

public class LevelLoaderTests
{
    /// <summary>
    /// Compares the squared distance with 1e-8, so points up to 0.0001 apart count as equal. That
    /// absorbs the rounding of rotations, which exact equality on the vectors would not.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.DistanceSquared(expected, actual) < 1e-8f, $"expected {expected}, got {actual}");

    [Fact]
    public void LoadsValuesAndReferencesThenValidatesInOrder()
    {
        // The last assertion compares the whole list, so entries left by an earlier load would
        // fail it.
        Growth.Validated.Clear();
        var roots = Load(Level(
            """
            { "id": "cam", "template": "Camera", "position": [1, 2, 3], "rotation": [0, 90, 0],
              "components": { "Link": { "target": "@player", "anchor": "@player/Body/Head", "growth": "@player",
                                        "prefab": "$Creature", "prefabGrowth": "$Creature" } } }
            """,
            """
            { "id": "player", "template": "Creature", "name": "Player", "layer": 3,
              "components": {
                "Growth": { "initialFeed": 50, "speed": 2.5, "weight": 0.25, "level": 255, "hungry": true,
                            "title": "big", "mode": "Run", "offset": [1, 2, 3], "turn": [0, 90, 0],
                            "tint": "#FF000080", "ease": { "keys": [[0, 0], [2, 4, 1, 1]] }, "key": { "value": 2 },
                            "settings": { "minFeed": 10, "steps": [1, 2] }, "spare": { "maxFeed": 7 },
                            "points": ["@cam", "@player/Body"], "weights": [0.5, 1], "material": "Stone",
                            "limit": null, "hidden": 4, "Label": "hero" },
                "Holder.Inner": { "value": 3 }
              } }
            """));

        Assert.Equal(2, roots.Count);
        var cam = roots[0];
        var player = roots[1];
        // Loading yields detached objects; putting them into a world is a separate step for the
        // caller.
        Assert.All(roots, r => Assert.Null(r.World));
        // The level gives this object no name, so it keeps the template's, while "name" on the
        // other one replaces "Creature".
        Assert.Equal("Camera", cam.Name);
        Assert.Equal("Player", player.Name);
        Assert.Equal(3, player.Layer);
        Near(new Vector3(1, 2, 3), cam.Transform.LocalPosition);
        // Angles are in degrees, and a yaw of 90 turns the forward axis from +Z to +X.
        Near(Vector3.UnitX, cam.Transform.Forward);

        var g = player.GetComponent<Growth>()!;
        // One tuple covers the plain values; 255 is the largest number a byte field accepts.
        Assert.Equal((50, 2.5f, 0.25, (byte)255, true, "big", Mode.Run), (g.initialFeed, g.speed, g.weight, g.level, g.hungry, g.title, g.mode));
        Near(new Vector3(1, 2, 3), g.offset);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, g.turn));
        // The last two hex digits are alpha: 80 is 128, so 128 / 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), g.tint);
        // Time 5 lies past the last key at time 2, so the curve holds that key's value of 4.
        Assert.Equal(4f, g.ease!.Evaluate(5), 4);
        // Only "value" is written in the level, so the time of the key stays 0.
        Assert.Equal(new CurveKey(0, 2), g.key);
        // The level sets minFeed alone; maxFeed keeps its default of 100, which shows that a
        // nested object is filled in field by field and unnamed fields are left alone.
        Assert.Equal((10f, 100f), (g.settings.minFeed, g.settings.maxFeed));
        Assert.Equal([1, 2], g.settings.steps);
        Assert.Equal(7f, g.spare!.maxFeed);
        Assert.Equal([cam.Transform, player.Transform.Find("Body")!], g.points);
        Assert.Equal([0.5f, 1f], g.weights);
        // An asset is shared by reference: the field holds the registered instance itself.
        Assert.Same(Stone, g.material);
        Assert.Null(g.limit);
        Assert.Equal((4f, "hero"), (g.Hidden, g.Label));
        // The Creature template has no such component, so naming it in the level adds it. A nested
        // class is written with its outer class and a dot.
        Assert.Equal(3, player.GetComponent<Holder.Inner>()!.value);

        var link = cam.GetComponent<Link>()!;
        Assert.Same(player, link.target);
        Assert.Same(player.Transform.Find("Body/Head"), link.anchor);
        Assert.Same(g, link.growth);
        // The camera is the first root, yet its validation saw the 50 that the level sets on the
        // second. Values and references of the whole level must therefore be in place before the
        // first OnValidate runs; validating object by object would have shown the template's 20.
        Assert.Equal("50", link.seenInValidate);
        var template = link.prefab; // the cached template itself, not a copy
        Assert.NotNull(template);
        Assert.Null(template.World);
        Assert.Same(template.GetComponent<Growth>(), link.prefabGrowth);
        // Still the template's 20, because the level's 50 went to the copy that became the player.
        Assert.Equal(20, link.prefabGrowth!.initialFeed);

        // Roots in file order, depth-first, components in order.
        Assert.Equal(["Camera:link", "Player:50"], Growth.Validated);
    }

    /// <summary>
    /// Keys under "children" are paths from the object that has them. The deeper path is written
    /// before its parent here, so a result that depended on the order of the entries would show.
    /// </summary>
    [Fact]
    public void ChildPathsSetTemplateDescendants()
    {
        var roots = Load(Level(
            """
            { "id": "a", "template": "Creature",
              "children": { "Body/Head": { "position": [0, 1, 0], "scale": [2, 2, 2], "active": false, "layer": 5,
                                           "components": { "Link": { "target": "@a" }, "Growth": { "initialFeed": 7 } } },
                            "Body": { "rotation": [0, 180, 0] } } }
            """));
        var head = roots[0].Transform.Find("Body/Head")!;
        Near(new Vector3(0, 1, 0), head.LocalPosition);
        Near(new Vector3(2, 2, 2), head.LocalScale);
        Assert.False(head.SceneObject.ActiveSelf);
        Assert.Equal(5, head.SceneObject.Layer);
        // The template's Head has neither Link nor Growth; both were added because the level names
        // them.
        Assert.Same(roots[0], head.SceneObject.GetComponent<Link>()!.target);
        Assert.Equal(7, head.SceneObject.GetComponent<Growth>()!.initialFeed);
        // The 7 went to the Growth on Head, and the root's own Growth keeps the template's value.
        Assert.Equal(20, roots[0].GetComponent<Growth>()!.initialFeed);
        Near(new Vector3(0, 1, 0), head.Position); // a yaw leaves (0, 1, 0) where it is
        // Head has no rotation of its own; the yaw of 180 on Body turns its forward axis from +Z
        // to -Z.
        Near(-Vector3.UnitZ, head.Forward);
    }

    /// <summary>
    /// Objects name a parent by id and child path. The kid stands before its house in the file, so
    /// parents have to be looked up once all objects exist.
    /// </summary>
    [Fact]
    public void ParentKeepsLocalValuesAndOrder()
    {
        var roots = Load(Level(
            """{ "id": "kid", "parent": "house/Body", "position": [1, 0, 0], "rotation": [0, 90, 0], "scale": [2, 2, 2] }""",
            """{ "id": "house", "template": "Creature", "position": [10, 0, 0], "rotation": [0, 90, 0], "scale": [3, 3, 3] }""",
            """{ "id": "second", "parent": "house/Body" }"""));

        // Parented objects are not returned as roots, so three entries give a single root.
        var house = Assert.Single(roots);
        var body = house.Transform.Find("Body")!;
        // An object without template or name is called "Empty". Two children of Body have that
        // name and Find returns the earlier one, which is the kid.
        var kid = body.Find("Empty")!;
        Near(new Vector3(1, 0, 0), kid.LocalPosition);
        // The scale stays the 2 written in the level. Attaching with the world pose kept would
        // have divided it by the house's 3.
        Near(new Vector3(2, 2, 2), kid.LocalScale);
        Near(new Vector3(10, 0, -3), kid.Position); // yaw 90 turns +X to -Z, scaled by 3
        // The yaws add up: 90 from the house and 90 from the kid make 180, so forward is -Z.
        Near(-Vector3.UnitZ, kid.Forward);
        // The template's own child comes first, then the parented objects in file order.
        Assert.Equal(["Head", "Empty", "Empty"], body.Children.Select(c => c.Name));
    }

    /// <summary>
    /// An object needs no id or template; the flag alone is a complete entry.
    /// </summary>
    [Fact]
    public void KeepAliveMarksRoot()
    {
        var roots = Load(Level("""{ "keepAlive": true }""", """{ "keepAlive": false }"""));
        Assert.Equal([true, false], roots.Select(r => r.KeepAlive));
    }

    [Fact]
    public void CopiesTemplatesAndLeavesThemUntouched()
    {
        var builds = new Dictionary<string, int>();
        // Both loads must share this registry. Without it Load would make a new one each time, and
        // neither the cached template nor the build count would carry over.
        var registry = Registry(builds);
        var roots = Load(Level(
            """{ "template": "Creature", "components": { "Growth": { "initialFeed": 1 } } }""",
            """{ "template": "Creature", "components": { "Growth": { "initialFeed": 2 } } }"""), registry);
        Assert.NotSame(roots[0].GetComponent<Growth>(), roots[1].GetComponent<Growth>());
        Assert.Equal(20, registry.Get("Creature").GetComponent<Growth>()!.initialFeed);
        // Two objects and the Get above used the template, yet its factory ran once.
        Assert.Equal(1, builds["Creature"]);

        // A load that fails half-way leaves the template as it was, too.
        Assert.Throws<SceneLoadException>(() => Load(Level(
            """{ "template": "Creature", "components": { "Growth": { "initialFeed": 3, "speed": "x" } } }"""), registry));
        // The good initialFeed of 3 stands before the bad speed, so a loader that wrote straight
        // into the template would have left the 3 behind.
        Assert.Equal(20, registry.Get("Creature").GetComponent<Growth>()!.initialFeed);
        Assert.Equal(1, builds["Creature"]);
    }

    /// <summary>
    /// Each row holds the object texts and the expected message without the file name, which the
    /// test puts in front. The first text is spliced into the "objects" array as it is, so one
    /// string may hold two objects parted by a comma. An object is named by its id, or else by its
    /// position counted from 1 plus its name or template, as in "object #1 'Creature'". Nested
    /// values extend the field path, as in "Growth.settings.steps[1]", where indices count from 0.
    /// </summary>
    public static TheoryData<string, string> BadLevels => new()
    {
        { """{ "id": "a", "components": { "Growth": { "initialFeed": "abc" } } }""",
          "object 'a', field 'Growth.initialFeed': expected a number, got \"abc\"" },
        { """{ "id": "a", "template": "Nope" }""",
          "object 'a', field 'template': unknown template 'Nope'" },
        { """{ "id": "a", "components": { "Nope": {} } }""",
          "object 'a', component 'Nope': unknown component type" },
        { """{ "id": "a", "components": { "Growth": { "nope": 1 } } }""",
          "object 'a', field 'Growth.nope': Growth has no field 'nope'" },
        { """{ "id": "a", "components": { "Growth": { "runtime": 1 } } }""",
          "object 'a', field 'Growth.runtime': Growth has no field 'runtime'" },
        { """{ "id": "a", "components": { "Growth": { "ticks": 1 } } }""",
          "object 'a', field 'Growth.ticks': Growth has no field 'ticks'" },
        { """{ "id": "a", "components": { "Link": { "target": "@zz" } } }""",
          "object 'a', field 'Link.target': no object has id 'zz'" },
        { """{ "id": "a", "components": { "Link": { "anchor": "@a/Nope" } } }""",
          "object 'a', field 'Link.anchor': '@a' has no child at path 'Nope'" },
        { """{ "id": "a", "components": { "Link": { "growth": "@a" } } }""",
          "object 'a', field 'Link.growth': '@a' (Empty) has no Growth" },
        { """{ "id": "a", "components": { "Link": { "target": "a" } } }""",
          "object 'a', field 'Link.target': expected a reference \"@id\" or \"$Template\" to a SceneObject, got \"a\"" },
        { """{ "id": "a", "components": { "Link": { "prefab": "$Nope" } } }""",
          "object 'a', field 'Link.prefab': unknown template 'Nope'" },
        { """{ "id": "a" }, { "id": "a" }""",
          "object 'a', field 'id': id 'a' is already used by object #1" },
        { """{ "template": "Creature", "components": { "Growth": { "initialFeed": 3000000000 } } }""",
          "object #1 'Creature', field 'Growth.initialFeed': 3000000000 is out of range for int (-2147483648 to 2147483647)" },
        { """{ "name": "Bob", "components": { "Growth": { "level": -1 } } }""",
          "object #1 'Bob', field 'Growth.level': -1 is out of range for byte (0 to 255)" },
        { """{ "id": "a", "components": { "Growth": { "initialFeed": 1.5 } } }""",
          "object 'a', field 'Growth.initialFeed': expected a whole number, got 1.5" },
        { """{ "id": "a", "components": { "Growth": { "speed": 1e39 } } }""",
          "object 'a', field 'Growth.speed': 1e39 is out of range for float" },
        { """{ "id": "a", "components": { "Growth": { "speed": null } } }""",
          "object 'a', field 'Growth.speed': expected a number, got null" },
        { """{ "id": "a", "components": { "Growth": { "mode": "Fly" } } }""",
          "object 'a', field 'Growth.mode': expected one of Idle, Walk, Run, got \"Fly\"" },
        { """{ "id": "a", "components": { "Growth": { "mode": 7 } } }""",
          "object 'a', field 'Growth.mode': 7 is not a value of Mode (Idle, Walk, Run)" },
        { """{ "id": "a", "position": [1, 2] }""",
          "object 'a', field 'position': expected an array of 3 numbers, got [1, 2]" },
        { """{ "id": "a", "position": [1, "x", 3] }""",
          "object 'a', field 'position[1]': expected a number, got \"x\"" },
        { """{ "id": "a", "components": { "Growth": { "settings": { "steps": [1, true] } } } }""",
          "object 'a', field 'Growth.settings.steps[1]': expected a number, got true" },
        { """{ "id": "a", "components": { "Growth": { "settings": { "minFeed": "x" } } } }""",
          "object 'a', field 'Growth.settings.minFeed': expected a number, got \"x\"" },
        { """{ "id": "a", "components": { "Growth": { "material": "Gold" } } }""",
          "object 'a', field 'Growth.material': no asset named 'Gold' is registered" },
        { """{ "id": "a", "components": { "Growth": { "tint": "red" } } }""",
          "object 'a', field 'Growth.tint': expected a colour [r, g, b], [r, g, b, a], \"#RRGGBB\" or \"#RRGGBBAA\", got \"red\"" },
        { """{ "id": "a", "positon": [0, 0, 0] }""",
          "object 'a', field 'positon': unknown key; an object has id, template, name, parent, active, keepAlive, layer, position, rotation, scale, components, children" },
        { """{ "id": "a", "parent": "b" }, { "id": "b", "parent": "a" }""",
          "object 'a', field 'parent': parent cycle: a -> b -> a" },
        { """{ "id": "a", "parent": "a" }""",
          "object 'a', field 'parent': parent cycle: a -> a" },
        { """{ "id": "a", "parent": "nobody" }""",
          "object 'a', field 'parent': no object has id 'nobody'" },
        { """{ "id": "a", "template": "Creature" }, { "id": "b", "parent": "a/Body/Nope" }""",
          "object 'b', field 'parent': object 'a' has no child at path 'Body/Nope'" },
        { """{ "id": "a" }, { "id": "b", "parent": "a", "keepAlive": true }""",
          "object 'b', field 'keepAlive': only a root object can be kept alive; this one has a parent" },
        { """{ "id": "a", "layer": 32 }""",
          "object 'a', field 'layer': 32 is out of range for a layer (0 to 31)" },
        { """{ "id": "a", "template": "Creature", "children": { "Body/Nope": {} } }""",
          "object 'a', field 'children': no child at path 'Body/Nope' under 'Creature'" },
        { """{ "id": "a", "template": "Creature", "children": { "Body": { "components": { "Growth": { "speed": false } } } } }""",
          "object 'a', child 'Body', field 'Growth.speed': expected a number, got false" },
        { """{ "id": "a", "components": { "Thrower": {} } }""",
          "object 'a', component 'Thrower': OnValidate failed: boom" },
        { """{ "id": "a", "template": "Creature", "children": { "Body/Head": { "components": { "NeedsManagerToo": {} } } } }""",
          "object 'a', child 'Body/Head', component 'NeedsManagerToo': the level has no Manager" },
    };

    /// <summary>
    /// Runs once for each row of BadLevels.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLevels))]
    public void BadDataNamesFileObjectAndField(string objects, string message)
    {
        var e = Assert.Throws<SceneLoadException>(() => Load(Level(objects)));
        // Compares the full text, so rewording a message in the loader means changing its rows in
        // the table as well.
        Assert.Equal($"{FileName}: {message}", e.Message);
    }

    /// <summary>A message is one line: a value written over several lines of the file is shown on
    /// one, shortened; a line break in a text of the file is shown as its escape.</summary>
    [Theory]
    [InlineData("{ \"id\": \"a\", \"components\": { \"Growth\": { \"speed\": {\n      \"fast\": [\n        1,\n        2\n      ]\n    } } } }",
        "object 'a', field 'Growth.speed': expected a number, got { \"fast\": [ 1, 2 ] }")]
    [InlineData("{ \"id\": \"a\", \"components\": { \"Growth\": { \"speed\": [\n 1,\n 2,\n 3,\n 4,\n 5,\n 6,\n 7,\n 8,\n 9,\n 10,\n 11,\n 12\n ] } } }",
        "object 'a', field 'Growth.speed': expected a number, got [ 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, ...")]
    [InlineData("{ \"id\": \"a\", \"components\": { \"Growth\": { \"speed\": \"two\\nlines\" } } }",
        "object 'a', field 'Growth.speed': expected a number, got \"two\\nlines\"")]
    [InlineData("{ \"id\": \"a\", \"template\": \"Two\\nLines\" }",
        "object 'a', field 'template': unknown template 'Two\\nLines'")]
    public void MessagesAreOneLine(string objects, string message)
    {
        // The first two cases put real line breaks between JSON tokens, which the message must
        // fold into spaces. The last two hold the JSON escape for a line break inside a string,
        // which turns into a real one when parsed and must be escaped again for display.
        var e = Assert.Throws<SceneLoadException>(() => Load(Level(objects)));
        Assert.Equal($"{FileName}: {message}", e.Message);
        // The expected texts contain a backslash followed by the letter n, which are two ordinary
        // characters, so they pass this check.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData("{\"objects\": [\n  {\"id\": \"a\",,}\n]}", 2)]
    [InlineData("{\"objects\": [\n\n  {\"id\": \"a\", \"id\": \"b\"}]}", 3)]
    public void JsonSyntaxErrorsNameFileAndLine(string json, int line)
    {
        var e = Assert.Throws<SceneLoadException>(() => Load(json));
        // Only the start is fixed; the detail after "invalid JSON" is left open.
        Assert.StartsWith($"{FileName}: line {line}: invalid JSON", e.Message);
    }

    /// <summary>
    /// A Manager, a SubManager, and a SubManager on an object parented below another each meet the
    /// need. The last string holds two objects.
    /// </summary>
    [Theory]
    [InlineData("""{ "components": { "Manager": {} } }""")]
    [InlineData("""{ "components": { "SubManager": {} } }""")]
    [InlineData("""{ "parent": "x/Body", "components": { "SubManager": {} } }, { "id": "x", "template": "Creature" }""")]
    public void RequiredManagerMayBeAnywhereInTheLevel(string managerObjects)
    {
        // The object with the need comes first, so the check can only succeed after the whole
        // level has been built.
        var roots = Load(Level("""{ "components": { "NeedsManager": {} } }""", managerObjects));
        Assert.NotEmpty(roots);
    }

    /// <summary>
    /// LevelKit registers neither of these types; a registry knows the engine's components by
    /// itself. Enabled shows that inherited properties can be set as well as fields.
    /// </summary>
    [Fact]
    public void EngineComponentsAndPropertiesCanBeSet()
    {
        var roots = Load(Level("""{ "components": { "RigidBody": { "mass": 3, "isKinematic": true }, "UiGroup": { "Enabled": false } } }"""));
        Assert.Equal(3f, roots[0].GetComponent<BerryBrute.Engine.Physics.RigidBody>()!.mass);
        Assert.False(roots[0].GetComponent<BerryBrute.Engine.UI.UiGroup>()!.Enabled);
    }

    [Fact]
    public void TwoThousandObjectsLoadWellUnderASecond()
    {
        var objects = new string[2000];
        objects[0] = """{ "id": "o0", "template": "Creature" }""";
        // Every object refers to the one before it and to o0, so a slow search by id would grow
        // with the square of the count. In this raw string doubled braces mark the inserted values
        // and single ones are plain JSON.
        for (int i = 1; i < objects.Length; i++)
            objects[i] = $$"""{ "id": "o{{i}}", "template": "Camera", "position": [{{i}}, 0, 0], "components": { "Link": { "target": "@o{{i - 1}}", "growth": "@o0" } } }""";
        string json = Level(objects);
        var registry = Registry();
        Load(json, registry); // warm the caches and the JIT once
        var clock = Stopwatch.StartNew();
        var roots = Load(json, registry);
        clock.Stop();
        Assert.Equal(2000, roots.Count);
        // Roots keep file order, so index 1998 is the object "o1998" that the last one targets.
        Assert.Same(roots[1998], roots[1999].GetComponent<Link>()!.target);
        // Wall-clock time: half a second for 2000 objects allows 0.25 ms for each, on whatever
        // machine runs the test.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(0.5), $"took {clock.Elapsed.TotalMilliseconds} ms");
    }
}

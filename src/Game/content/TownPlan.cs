namespace BerryBrute.Game.Content;

using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using BerryBrute.Engine;

/// <summary>
/// One generated town as it is laid out, object by object, into level text. Streets run on a
/// grid every <see cref="Pitch"/> units, centred on the origin; each block between them has a
/// yard of <see cref="Yard"/> × <see cref="Yard"/> units, <see cref="Inset"/> units in from the
/// street lines, where its buildings stand, each pressed against one side of the yard, so against
/// the pavement of a street. Positions are whole units: a building's walls then lie on the column
/// grid. The creature starts on a short road that leads into the town from the south, the way
/// the camera looks.
/// </summary>
sealed partial class TownPlan
{
    /// <summary>Units from one street's centre line to the next.</summary>
    public const int Pitch = 24;

    /// <summary>Half the width of a road with its kerbs, or of a crossing.</summary>
    public const float StreetHalf = 4.2f;

    /// <summary>Units from a street's centre line to the yard of the block beside it.</summary>
    public const int Inset = 6;

    /// <summary>Side of a block's yard.</summary>
    public const int Yard = Pitch - 2 * Inset;

    // Least room between two buildings of one yard: the creature fits between them no better,
    // but the bricks of one fall clear of the other.
    const int Gap = 2;

    // Length of a road piece of the template, and of a crossing's side.
    const float RoadPiece = 10f;
    const float CrossingSide = 2 * StreetHalf;

    readonly TownSize size;
    readonly RandomSource rng;
    readonly string name;
    readonly int nextLevelID;
    readonly List<JsonObject> objects = new();
    readonly List<Placed> buildings = new();
    readonly List<string> agents = new();
    readonly List<Vector2> people = new();
    // Where trees stand (they are solid): nothing else solid comes this close.
    readonly List<Vector2> trees = new();
    // Where berry bushes stand on the ground.
    readonly List<Vector2> bushes = new();
    int nextId;

    /// <summary>A building in the plan: its object, template, world footprint and id.</summary>
    readonly record struct Placed(JsonObject Obj, BuildingTemplates.Kind Kind, Rect Footprint, string Id);

    /// <summary>An axis-aligned rectangle on the ground, world X and Z.</summary>
    public readonly record struct Rect(float MinX, float MinZ, float MaxX, float MaxZ)
    {
        public static Rect Around(float x, float z, float halfX, float halfZ) => new(x - halfX, z - halfZ, x + halfX, z + halfZ);

        /// <summary>Whether the two come closer than <paramref name="gap"/> to each other.</summary>
        public bool Near(Rect o, float gap) =>
            MinX < o.MaxX + gap && o.MinX < MaxX + gap && MinZ < o.MaxZ + gap && o.MinZ < MaxZ + gap;
    }

    /// <summary>A stored palette with the sky and sunlight that suit it, and how often a town
    /// takes it.</summary>
    readonly record struct Mood(string Palette, Vector3 Sky, Vector3? Sunlight, float Share);

    static readonly Mood[] Moods =
    [
        new("Town Palette", new Vector3(0.62f, 0.82f, 0.96f), null, 0.4f),
        new("Harbour Palette", new Vector3(0.72f, 0.87f, 0.97f), null, 0.25f),
        new("Autumn Palette", new Vector3(0.95f, 0.84f, 0.68f), new Vector3(1f, 0.9f, 0.76f), 0.2f),
        new("Evening Palette", new Vector3(0.98f, 0.77f, 0.68f), new Vector3(1f, 0.85f, 0.72f), 0.15f),
    ];

    public TownPlan(int number, string name, int nextLevelID)
    {
        size = TownSize.Of(number);
        // A seed of the number alone: the same town on every machine, whatever came before.
        rng = new RandomSource(0xB3A1_7C0DUL ^ ((ulong)(uint)number * 0x9E37_79B9_7F4A_7C15UL));
        this.name = name;
        this.nextLevelID = nextLevelID;
    }

    // The street lines: X of the first (west) one and Z of the first (south) one.
    int WestLine => -Pitch * size.Columns / 2;
    int SouthLine => -Pitch * size.Rows / 2;

    // The road that leads in from the south meets the town at this street line.
    int ApproachX => WestLine + Pitch * (size.Columns / 2);

    /// <summary>Where the creature starts: on the approach road, clear of the town.</summary>
    Vector3 Spawn => new(ApproachX, 0f, Math.Max(SouthLine - 15f, -70f));

    public string ToJson()
    {
        Managers();
        Streets();
        Blocks();
        Outskirts();
        People();
        RoofBushes();
        Spawner();
        return Write();
    }

    string Write()
    {
        var text = new StringBuilder(objects.Count * 160);
        text.Append("{\n  \"name\": ").Append(JsonValue.Create(name).ToJsonString()).Append(",\n  \"objects\": [\n");
        for (int i = 0; i < objects.Count; i++)
            text.Append("    ").Append(objects[i].ToJsonString()).Append(i + 1 < objects.Count ? ",\n" : "\n");
        return text.Append("  ]\n}\n").ToString();
    }

    // ---- the objects' text ----

    JsonObject Add(string? template, string? name = null, Vector3? position = null, float yaw = 0f, Vector3? scale = null,
        string? id = null, string? parent = null, JsonObject? components = null)
    {
        var obj = new JsonObject();
        if (id is not null) obj["id"] = id;
        if (template is not null) obj["template"] = template;
        if (name is not null) obj["name"] = name;
        if (parent is not null) obj["parent"] = parent;
        if (position is { } p) obj["position"] = Numbers(p.X, p.Y, p.Z);
        if (yaw != 0f) obj["rotation"] = Numbers(0, yaw, 0);
        if (scale is { } s) obj["scale"] = Numbers(s.X, s.Y, s.Z);
        if (components is not null) obj["components"] = components;
        objects.Add(obj);
        return obj;
    }

    static JsonArray Numbers(params float[] values)
    {
        var array = new JsonArray();
        // Two decimals say every position a designer would write; they also keep the text short.
        foreach (float v in values) array.Add(Math.Round((double)v, 2));
        return array;
    }

    static JsonArray Refs(IEnumerable<string> ids)
    {
        var array = new JsonArray();
        foreach (var id in ids) array.Add("@" + id);
        return array;
    }

    static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    string NewId(string prefix) => prefix + Text(nextId++);

    // ---- managers, creature, camera, light, ground ----

    void Managers()
    {
        var mood = Moods[0];
        float pick = rng.Value;
        foreach (var m in Moods)
        {
            mood = m;
            if (pick < m.Share) break;
            pick -= m.Share;
        }
        Add(null, "Gameplay Manager", id: "gameplay", components: new JsonObject { ["GameplayManager"] = new JsonObject { ["player"] = "@player" } });
        Add(null, "Scenes Manager", id: "scenes", components: new JsonObject
        {
            ["ScenesManager"] = new JsonObject { ["currentLevelID"] = size.Number - 1, ["nextLevelID"] = nextLevelID },
        });
        Add("Canvas", id: "canvas");
        Add(null, "Menu Manager", id: "menus", components: new JsonObject
        {
            ["MenuManager"] = new JsonObject { ["menuPanels"] = new JsonArray("@canvas/Game Panel", "@canvas/Game Over Panel", "@canvas/Game Win Panel") },
        });
        Add("FloatingTextManager", id: "floating");
        Add("Joystick", "Virtual Joystick", id: "joystick").Add("children", new JsonObject
        {
            ["Touch Area"] = new JsonObject { ["components"] = new JsonObject { ["VirtualJoystick"] = new JsonObject { ["player"] = "@player" } } },
        });
        // The spawner's agents are filled in once everyone is placed.
        Add(null, "People Spawner", id: "people");
        Add(null, "Building Manager", id: "buildings", components: new JsonObject
        {
            ["BuildingManager"] = new JsonObject { ["elementMaterial"] = "Rubble", ["endColor"] = Numbers(0.34f, 0.3f, 0.28f, 1f) },
        });
        Add("Particles Manager", id: "particles");
        Add(null, "Kill Manager", id: "kills", components: new JsonObject
        {
            ["GameplayKillManager"] = new JsonObject
            {
                ["player"] = "@player",
                ["killStreakInfos"] = new JsonArray(
                    new JsonObject { ["requestKills"] = 3, ["floatingSpriteType"] = "Mega_Kill" },
                    new JsonObject { ["requestKills"] = 5, ["floatingSpriteType"] = "Ultra_Kill" },
                    new JsonObject { ["requestKills"] = 8, ["floatingSpriteType"] = "Unstoppable" }),
            },
        });
        Add("EnemyIndicatorManager", id: "indicators", components: new JsonObject
        {
            ["EnemyIndicatorManager"] = new JsonObject { ["indicatorParent"] = "@canvas/Game Panel/Enemy Indicators" },
        });

        var spawn = Spawn;
        Add(CreatureTemplate.Name, "Creature", spawn, id: "player");
        Add(null, "Camera Rig", spawn, id: "camera", components: new JsonObject
        {
            ["PostProcessVolume"] = new JsonObject(),
            ["CameraController"] = new JsonObject
            {
                ["target"] = "@player", ["volume"] = "@camera", ["cameraBody"] = "@camera/Camera Body",
                ["growthOffset"] = Numbers(0, 1, -0.9f), ["moveSpeed"] = 3,
            },
        });
        Add(null, "Camera Body", new Vector3(0, 17, -15), id: "cameraBody", parent: "camera")["rotation"] = Numbers(48, 0, 0);
        Add(null, "Camera Shake", id: "shake", parent: "cameraBody", components: new JsonObject
        {
            ["CameraShake"] = new JsonObject(),
            ["Camera"] = new JsonObject { ["isMain"] = true, ["fieldOfView"] = 55, ["backgroundColor"] = Numbers(mood.Sky.X, mood.Sky.Y, mood.Sky.Z) },
        });
        // Bushes grow again slowly: a town's few berries are a snack on the way, not a meal to
        // stand at while the street shoots.
        Add(null, "Berries Spawner", id: "berries", components: new JsonObject
        {
            ["BerriesSpawner"] = new JsonObject { ["player"] = "@player", ["berrySpawnTime"] = 15 },
        });
        // The materials are shared by every level: each town names its colours, and its sky and
        // sunlight go with them, as in the hand-made towns.
        Add(null, "Level Palette", components: new JsonObject { ["LevelPalette"] = new JsonObject { ["palette"] = mood.Palette } });
        // The sun stands a little differently over every town.
        var sun = Add("Sun", id: "sun");
        sun["rotation"] = Numbers(rng.Range(46f, 60f), rng.Range(-70f, 10f), 0);
        if (mood.Sunlight is { } light)
            sun["components"] = new JsonObject { ["DirectionalLight"] = new JsonObject { ["color"] = Numbers(light.X, light.Y, light.Z) } };
        Add("Ground", id: "ground");
    }

    // ---- streets ----

    void Streets()
    {
        int w = WestLine, s = SouthLine;
        for (int i = 0; i <= size.Columns; i++)
            for (int j = 0; j <= size.Rows; j++)
                Add("Crossing", $"Crossing {Text(i)}-{Text(j)}", new Vector3(w + i * Pitch, 0, s + j * Pitch));
        // One road piece between two crossings, stretched to meet both.
        float stretch = (Pitch - CrossingSide) / RoadPiece;
        var along = new Vector3(1, 1, stretch);
        for (int j = 0; j <= size.Rows; j++)
            for (int i = 0; i < size.Columns; i++)
                Add("Road", $"Street {Text(j)} Block {Text(i)}", new Vector3(w + i * Pitch + Pitch / 2, 0, s + j * Pitch), 90, along);
        for (int i = 0; i <= size.Columns; i++)
            for (int j = 0; j < size.Rows; j++)
                Add("Road", $"Avenue {Text(i)} Block {Text(j)}", new Vector3(w + i * Pitch, 0, s + j * Pitch + Pitch / 2), 0, along);
        // The road in from the south, from the town's edge to the first crossing.
        float start = Spawn.Z - RoadPiece * 0.5f;
        float end = s - StreetHalf;
        float length = end - start;
        Add("Road", "Approach Road", new Vector3(ApproachX, 0, (start + end) * 0.5f), 0, new Vector3(1, 1, length / RoadPiece));
    }
}

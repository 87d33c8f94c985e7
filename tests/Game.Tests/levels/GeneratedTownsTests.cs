namespace BerryBrute.Game.Tests.Levels;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Content;
using BerryBrute.Game.Core;
using BerryBrute.Game.People;
using BerryBrute.Game.Player;
using BerryBrute.Game.Tests.Core;
using BerryBrute.Game.Town;

/// <summary>
/// The towns generated past the hand-made levels, as the loader builds them: the same number
/// always gives the same town, every town loads and plays without a warning, nothing solid
/// stands on a street, in another building or at the creature's start, everything stays inside
/// the town's edge, every building can be reached from a street, and the towns grow with their
/// number.
/// </summary>
public sealed class GeneratedTownsTests
{
    static readonly TownGenerator generator = new();
    static readonly LevelLoader loader = new(GameContent.CreateRegistry());

    /// <summary>Town <paramref name="number"/> built detached, as a scene load builds it.</summary>
    static Town Build(int number) => new(loader.Load(generator.Generate(number), $"town {number}", buildCount: int.MaxValue));

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(17)]
    [InlineData(300)]
    [InlineData(int.MaxValue)]
    public void TheSameNumberGivesTheSameTown(int number)
    {
        string text = generator.Generate(number);
        Assert.Equal(text, new TownGenerator().Generate(number));
        Assert.NotEqual(text, generator.Generate(number == 1 ? 2 : number - 1));
        Assert.Contains($"\"name\": \"Town {number}\"", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Town 1", 1)]
    [InlineData("Town 9", 9)]
    [InlineData("Town 2147483647", int.MaxValue)]
    [InlineData("Town 09", null)]
    [InlineData("Town 0", null)]
    [InlineData("Town -3", null)]
    [InlineData("Town +3", null)]
    [InlineData("Town 3 ", null)]
    [InlineData("Town 2147483648", null)]
    [InlineData("Town ", null)]
    [InlineData("town 3", null)]
    [InlineData("First Town", null)]
    public void ATownNameHasOneSpellingPerNumber(string name, int? number)
    {
        Assert.Equal(number, generator.NumberOf(name));
        if (number is int n) Assert.Equal(name, generator.NameOf(n));
    }

    /// <summary>The scenes manager of town n restarts town n and leads to town n + 1; the last
    /// town there can be leads to itself.</summary>
    [Theory]
    [InlineData(4, 3, 4)]
    [InlineData(40, 39, 40)]
    [InlineData(int.MaxValue, int.MaxValue - 1, int.MaxValue - 1)]
    public void ATownLeadsToTheNext(int number, int current, int next)
    {
        var scenes = Build(number).One<ScenesManager>();
        Assert.Equal((current, next), ((int)scenes.Get("currentLevelID")!, (int)scenes.Get("nextLevelID")!));
    }

    public static TheoryData<int> FirstForty()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= 40; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(FirstForty))]
    public void NothingSolidStandsOnAStreetInAnotherBuildingOrAtTheStart(int number)
    {
        var town = Build(number);
        Assert.NotEmpty(town.Streets);
        var solids = town.Buildings.Select(b => (What: b.Name, Box: b.Box)).Concat(town.Trees.Select(t => (What: "tree", Box: t))).ToList();
        for (int i = 0; i < solids.Count; i++)
        {
            foreach (var street in town.Streets)
                Assert.False(solids[i].Box.Overlaps(street), $"{solids[i].What} {solids[i].Box} stands on the street {street}");
            for (int j = i + 1; j < solids.Count; j++)
                Assert.False(solids[i].Box.Overlaps(solids[j].Box), $"{solids[i].What} {solids[i].Box} overlaps {solids[j].What} {solids[j].Box}");
        }
        // Berry bushes on the ground stand clear of buildings and trees; those on roofs stand on
        // the roof of the building that throws them.
        Assert.NotEmpty(town.Bushes);
        foreach (var bush in town.Bushes)
            foreach (var (what, box) in solids)
                Assert.False(Box.Around(bush, 0.8f).Overlaps(box), $"a berry bush at {bush} stands in {what} {box}");
        Assert.NotEmpty(town.RoofBushes);
        foreach (var (building, bush) in town.RoofBushes)
        {
            var roof = Box.Of(building.Transform, building.GetComponent<BoxCollider>()!);
            Assert.True(roof.Contains(new Vector2(bush.X, bush.Z)), $"the roof bush of {building.SceneObject.Name} at {bush} is not over its roof {roof}");
            float top = building.GetComponent<BoxCollider>()!.center.Y + building.GetComponent<BoxCollider>()!.size.Y * 0.5f;
            Assert.True(MathF.Abs(bush.Y - top) < 0.05f, $"the roof bush of {building.SceneObject.Name} stands at {bush.Y:0.00}, its roof at {top:0.00}");
        }
        // The creature starts on a street with room round it, and nobody close.
        var start = town.Creature;
        Assert.Contains(town.Streets, s => s.Contains(start));
        foreach (var (what, box) in solids)
            Assert.True(box.Distance(start) > 6f, $"{what} {box} stands {box.Distance(start):0.0} units from the start {start}");
        foreach (var person in town.People)
            Assert.True(Vector2.Distance(person, start) > 15f, $"a person at {person} stands near the start {start}");
    }

    [Theory]
    [MemberData(nameof(FirstForty))]
    public void EverythingStandsInsideTheTownsEdgeAndEveryBuildingOnAStreet(int number)
    {
        var town = Build(number);
        var area = town.Walkable;
        var inside = new Box(area.X, area.Y, area.Z, area.W);
        foreach (var b in town.Buildings) Assert.True(inside.Holds(b.Box), $"{b.Name} {b.Box} is outside the town's edge {inside}");
        foreach (var t in town.Trees) Assert.True(inside.Holds(t), $"a tree {t} is outside the town's edge {inside}");
        foreach (var p in town.People) Assert.True(inside.Contains(p), $"a person at {p} is outside the town's edge {inside}");
        Assert.True(inside.Contains(town.Creature));
        // Bridges stand over the ponds of parks; every other building has a side on a pavement.
        foreach (var b in town.Buildings)
        {
            if (b.IsBridge) continue;
            float nearest = town.Streets.Min(s => s.Gap(b.Box));
            Assert.True(nearest <= 2f, $"{b.Name} {b.Box} stands {nearest:0.0} units from the nearest street");
        }
        // Everyone stands on a street.
        foreach (var p in town.People) Assert.Contains(town.Streets, s => s.Contains(p));
    }

    [Fact]
    public void TownsGrowWithTheirNumberAndBringEveryKindOfTownsperson()
    {
        var sizes = new List<(int Buildings, float Area, int People, int Roofs)>();
        bool bridges = false, groups = false;
        for (int n = 1; n <= 30; n++)
        {
            var town = Build(n);
            int houses = town.Buildings.Count(b => !b.IsBridge);
            // The generator places every building its size asks for.
            Assert.Equal(TownSize.Of(n).Buildings, houses);
            var all = town.Streets.Aggregate((a, b) => a.Union(b));
            sizes.Add((houses, (all.MaxX - all.MinX) * (all.MaxZ - all.MinZ), town.People.Count, town.RoofShooters));
            bridges |= town.Buildings.Any(b => b.IsBridge);
            groups |= town.Groups > 0;
            Assert.True(town.RoofShooters > 0, $"town {n} has no roof shooter");
        }
        for (int i = 1; i < sizes.Count; i++)
        {
            Assert.True(sizes[i].Buildings >= sizes[i - 1].Buildings, $"town {i + 1} has fewer buildings than town {i}");
            Assert.True(sizes[i].Area >= sizes[i - 1].Area, $"town {i + 1} is smaller than town {i}");
            Assert.True(sizes[i].People >= sizes[i - 1].People, $"town {i + 1} has fewer people than town {i}");
        }
        Assert.True(sizes[19].Buildings > 2 * sizes[3].Buildings, $"town 20 has {sizes[19].Buildings} buildings, town 4 {sizes[3].Buildings}");
        Assert.True(sizes[19].People > sizes[3].People);
        Assert.True(bridges, "no town has a bridge");
        Assert.True(groups, "no town has a group");
    }

    /// <summary>Towns past the build list load into a world as the program sets one up and play
    /// a few seconds without an error or a warning; the first ones, the largest, and the last.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(10)]
    [InlineData(12)]
    [InlineData(16)]
    [InlineData(TownSize.FullSizeNumber)]
    [InlineData(1000)]
    [InlineData(int.MaxValue)]
    public void ATownPastTheListPlaysWithoutAWarning(int past)
    {
        int level = past == int.MaxValue ? past : LevelFixture.LevelCount + past;
        using var town = LevelFixture.Load(level);
        Assert.Equal($"Town {level}", town.World.Scenes.ActiveScene.Name);
        town.StepSeconds(2f);
        Assert.Equal(0, town.World.Errors.WarningCount);
        Assert.Equal([], town.World.Errors.Lines);
        Assert.Equal(TownSize.Of(level).Buildings, town.Buildings.buildings.Count(b => b is not Bridge));
    }

    /// <summary>A run started without --level plays the stored level number: past the build
    /// list, the town of that number (the count no longer wraps round to the first level).</summary>
    [Theory]
    [InlineData(1, "First Town")]
    [InlineData(5, null)]
    [InlineData(int.MaxValue, null)]
    public void TheStoredLevelNumberStartsItsLevel(int stored, string? name)
    {
        int number = name is null && stored != int.MaxValue ? LevelFixture.LevelCount + stored : stored;
        var data = Directory.CreateTempSubdirectory("bb-stored-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, "settings.json"), $"{{\"{ScenesManager.LevelNumberKey}\": {number}}}");
            var run = BerryBrute.App.GameRun.Start(new BerryBrute.App.RunOptions { Headless = true, DataDirectory = data }, GameContent.DefaultLevelsFolder, data);
            run.World.Errors.EchoToStandardError = false;
            Assert.Equal(name ?? $"Town {number}", run.World.Scenes.ActiveScene.Name);
            Assert.Equal(number - 1, run.World.Scenes.ActiveScene.BuildIndex);
            Assert.Equal(0, run.World.Errors.Count);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>What the tests read of a built town: footprints on the ground (world X and Z).</summary>
    sealed class Town
    {
        public readonly List<(string Name, Box Box, bool IsBridge)> Buildings = new();
        public readonly List<Box> Streets = new();
        public readonly List<Box> Trees = new();
        public readonly List<Vector2> People = new();
        public readonly List<Vector2> Bushes = new();
        public readonly List<(Building Building, Vector3 Bush)> RoofBushes = new();
        public readonly List<Component> all = new();
        public int RoofShooters, Groups;
        public Vector2 Creature;
        public Vector4 Walkable;

        public Town(IReadOnlyList<SceneObject> roots)
        {
            foreach (var root in roots)
            {
                root.GetComponentsInChildren(all, includeInactive: true);
                var at = root.Transform.Position;
                if (root.GetComponent<TownBounds>() is { } bounds) Walkable = bounds.Area;
                else if (root.GetComponent<Player>() is not null) Creature = new Vector2(at.X, at.Z);
                else if (root.GetComponent<PeopleAgent>() is { } person && root.GetComponent<PeopleRoofAttack>() is null)
                {
                    People.Add(new Vector2(at.X, at.Z));
                    if (person.mimicTargets is { Length: > 0 }) Groups++;
                }
                else if (root.GetComponent<BerryBush>() is not null && at.Y == 0f) Bushes.Add(new Vector2(at.X, at.Z));
                else if (root.Transform.Find("Asphalt") is { } asphalt)
                {
                    // A road's kerbs are its edge; a crossing is all asphalt.
                    var box = Box.Of(asphalt);
                    foreach (var side in new[] { "Kerb Left", "Kerb Right" })
                        if (root.Transform.Find(side) is { } kerb) box = box.Union(Box.Of(kerb));
                    Streets.Add(box);
                }
            }
            foreach (var c in all)
            {
                if (c is Building building && c.GetComponent<BoxCollider>() is { } collider)
                {
                    Buildings.Add((c.SceneObject.Name, Box.Of(c.Transform, collider), building is Bridge));
                    RoofShooters += building.roofPeoples?.Length ?? 0;
                    if (building.connectedBerryBush is { } bush) RoofBushes.Add((building, bush.Transform.Position));
                }
                // Trees are the solid props: a collider and no building.
                else if (c is BoxCollider box && c.GetComponent<Building>() is null && c.GetComponent<TownBounds>() is null)
                    Trees.Add(Box.Of(c.Transform, box));
            }
        }

        public T One<T>() where T : Component => Assert.Single(all.OfType<T>());
    }

    /// <summary>A rectangle on the ground, world X and Z.</summary>
    readonly record struct Box(float MinX, float MinZ, float MaxX, float MaxZ)
    {
        // Touching is not overlapping: the pieces of a bridge meet end to end.
        const float Slack = 0.01f;

        /// <summary>The ground rectangle of a unit cube under <paramref name="t"/> (how the
        /// templates draw their boxes).</summary>
        public static Box Of(Transform t) => Of(t, Vector3.Zero, Vector3.One);

        public static Box Of(Transform t, BoxCollider c) => Of(t, c.center, c.size);

        static Box Of(Transform t, Vector3 centre, Vector3 size)
        {
            var half = size * 0.5f;
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                var p = t.TransformPoint(centre + new Vector3((i & 1) == 0 ? -half.X : half.X, 0f, (i & 2) == 0 ? -half.Z : half.Z));
                (minX, maxX, minZ, maxZ) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X), MathF.Min(minZ, p.Z), MathF.Max(maxZ, p.Z));
            }
            return new Box(minX, minZ, maxX, maxZ);
        }

        public static Box Around(Vector2 p, float half) => new(p.X - half, p.Y - half, p.X + half, p.Y + half);

        public Box Union(Box o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinZ, o.MinZ), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxZ, o.MaxZ));

        public bool Overlaps(Box o) =>
            MinX < o.MaxX - Slack && o.MinX < MaxX - Slack && MinZ < o.MaxZ - Slack && o.MinZ < MaxZ - Slack;

        public bool Contains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinZ && p.Y <= MaxZ;

        public bool Holds(Box o) => o.MinX >= MinX && o.MaxX <= MaxX && o.MinZ >= MinZ && o.MaxZ <= MaxZ;

        /// <summary>Units from <paramref name="p"/> to the nearest point of the box; 0 inside.</summary>
        public float Distance(Vector2 p) =>
            new Vector2(MathF.Max(0f, MathF.Max(MinX - p.X, p.X - MaxX)), MathF.Max(0f, MathF.Max(MinZ - p.Y, p.Y - MaxZ))).Length();

        /// <summary>Units between the two boxes; 0 when they touch or overlap.</summary>
        public float Gap(Box o) =>
            new Vector2(MathF.Max(0f, MathF.Max(MinX - o.MaxX, o.MinX - MaxX)), MathF.Max(0f, MathF.Max(MinZ - o.MaxZ, o.MinZ - MaxZ))).Length();

        public override string ToString() => $"[{MinX:0.#}..{MaxX:0.#} × {MinZ:0.#}..{MaxZ:0.#}]";
    }
}

/*
 * Loads shipped levels, runs some frames, and compares live scene objects with the palette, layout
 * or tool that should have shaped them. Four tests go through LevelFixture; the last starts a
 * GameRun itself, with a tool option and its own data folder. Level numbers given to a run count
 * from 1, while LoadSceneNow takes an index from 0.
 */
namespace BerryBrute.Game.Tests.Levels;

using System.Numerics;
using BerryBrute.App;
using BerryBrute.Engine;
using BerryBrute.Engine.Deformation;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.Content;
using BerryBrute.Game.Player;
using BerryBrute.Game.Town;

/// <summary>The scenery tools in the shipped levels: palettes, the square's planting, the
/// building plot and the creature's squashing body.</summary>
public sealed class DressingLevelTests
{
    /// <summary>
    /// Returns the first match found object by object, and throws when there is none. It is the
    /// instance the renderer draws with, so a caller can find its palette entry with == and see
    /// later colour changes on it.
    /// </summary>
    static Material Material(World world, string name)
    {
        foreach (var obj in world.Objects)
            foreach (var c in obj.Components)
                if (c is MeshRenderer r)
                    foreach (var m in r.sharedMaterials)
                        if (m?.name == name) return m;
        throw new InvalidOperationException($"no renderer draws with {name}");
    }

    [Fact]
    public void EachLevelDrawsTheTownInItsOwnPalette()
    {
        // Autumn in the hilltop square, summer again in the first town of the same world.
        using var level = LevelFixture.Load(level: 3);
        level.Step();
        var autumn = level.Run.Source.Loader.Registry.DataAssets!.Load<ColorPalette>("Autumn Palette");
        var leaves = Material(level.World, "Leaves");
        Assert.Equal(Array.Find(autumn.palleteValues, v => v.material == leaves)!.color, leaves.color);

        // The leaves variable is not looked up again, so the checks below hold only if the scene
        // change recolours that same material in place.
        level.World.Scenes.LoadSceneNow(0);
        level.Step();
        var town = level.Run.Source.Loader.Registry.DataAssets!.Load<ColorPalette>("Town Palette");
        Assert.Equal(Array.Find(town.palleteValues, v => v.material == leaves)!.color, leaves.color);
        // The palettes must differ here, or a leftover autumn colour would pass the check above.
        Assert.NotEqual(Array.Find(autumn.palleteValues, v => v.material == leaves)!.color, leaves.color);
    }

    [Fact]
    public void TheSquaresTreesStandOnARingRoundTheFountain()
    {
        using var level = LevelFixture.Load(level: 3);
        level.Step();
        var placer = level.World.FindObjectOfType<Placer>()!;
        // Points 0 to 5 are the trees and 6 to 11 the pines, so i and i + 6 form a pair.
        Assert.Equal(12, placer.points.Length);
        var centre = placer.Transform.Position;
        float previous = float.NaN;
        for (int i = 0; i < 6; i++)
        {
            var tree = placer.points[i].Position - centre;
            var pine = placer.points[i + 6].Position - centre;
            Assert.Equal(placer.radius, new Vector2(tree.X, tree.Z).Length(), 3);
            Assert.Equal(placer.radius, new Vector2(pine.X, pine.Z).Length(), 3);
            // Each pine half way between two trees.
            float between = MathF.Atan2(pine.Z, pine.X) - MathF.Atan2(tree.Z, tree.X);
            // Six trees stand π/3 apart, so half way is π/6. Atan2 jumps at ±π: a tree at 170° and
            // its pine at -160° differ by -330°, and adding a full turn before the remainder gives
            // 30°.
            Assert.Equal(MathF.PI / 6f, (between + 2f * MathF.PI) % (2f * MathF.PI), 3);
            // NaN lets the first tree pass; after that, two neighbouring trees with the same X
            // fail, as they would if the points were stacked.
            Assert.NotEqual(previous, tree.X);
            previous = tree.X;
        }
    }

    [Fact]
    public void TheCreatureIsDrawnAsItsBakedBodyAndSquashesOnAFootfall()
    {
        using var level = LevelFixture.Load(level: 1);
        // As in a window: a headless run leaves the look of the creature's body undone.
        level.World.Unseen = false;
        level.Step(2);
        var model = level.Player.Transform.Find(CreatureTemplate.Stages[0].Name)!.SceneObject;
        var shown = model.Transform.Find(CreatureTemplate.BakedBody)!.SceneObject.GetComponent<MeshRenderer>()!;
        var source = model.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(source.VertexCount, shown.mesh!.Vertices.Length);
        Assert.True(source.Parts.Count > 10);
        // With the source parts off, the body is drawn from the baked mesh alone and not twice.
        Assert.All(source.Parts, p => Assert.False(p.Enabled));
        Assert.True(shown.IsActiveAndEnabled);
        float rest = shown.mesh.Bounds.Max.Y;

        var squash = model.GetComponent<CreatureSquash>()!;
        // The footfall is called directly, so the test does not depend on the creature walking.
        squash.OnFootDown(0);
        level.StepSeconds(0.1f);
        Assert.True(squash.Amount > 0.01f, $"squash {squash.Amount}");
        Assert.True(shown.mesh.Bounds.Max.Y < rest - 0.01f, $"top {shown.mesh.Bounds.Max.Y} against {rest}");
        level.StepSeconds(1.5f);
        // Compared to two decimals, so a tiny remainder of the squash still counts as settled.
        Assert.Equal(0f, squash.Amount, 2);
        Assert.Equal(rest, shown.mesh.Bounds.Max.Y, 2);
        Assert.Equal(DeformUpdateMode.Custom, shown.GetComponent<Deformable>()!.updateMode);
    }

    [Fact]
    public void AHeadlessRunLeavesTheCreaturesBakeUndoneAndPlaysTheSameGame()
    {
        using var seen = LevelFixture.Load(level: 1, autoplay: true);
        seen.World.Unseen = false;
        using var unseen = LevelFixture.Load(level: 1, autoplay: true);
        Assert.True(unseen.World.Unseen);
        // Long enough for the bot to reach a building and punch it.
        seen.StepSeconds(12f);
        // Both runs get the same level, bot and game time; only Unseen differs, so a difference in
        // the reports would come from that.
        unseen.StepSeconds(12f);

        static SkinnedMeshBaker Baker(LevelFixture level) =>
            level.Player.Transform.Find(CreatureTemplate.Stages[0].Name)!.SceneObject.GetComponent<SkinnedMeshBaker>()!;
        Assert.NotNull(Baker(seen).bakedMesh);
        Assert.Null(Baker(unseen).bakedMesh);

        var a = seen.Report();
        var b = unseen.Report();
        // Without a landed punch the equal reports below would prove little, since two idle runs
        // also match.
        Assert.True(a.PunchesLanded > 0, "the bot punched nothing");
        Assert.Equal(a.Creature, b.Creature);
        Assert.Equal((a.PunchesLanded, a.BuildingsLeft, a.People, a.Frames), (b.PunchesLanded, b.BuildingsLeft, b.People, b.Frames));
        Assert.Equal(PhysicsSystem.Of(seen.World)!.BodyCount, PhysicsSystem.Of(unseen.World)!.BodyCount);
    }

    [Fact]
    public void TheToolOptionBuildsOnTheFirstTownsPlot()
    {
        string data = Directory.CreateTempSubdirectory("bb-tool-").FullName;
        try
        {
            var options = new RunOptions { Headless = true, Level = 1, DataDirectory = data, Tools = ["Building Plot/CriarPredio.criarPredio"] };
            var run = GameRun.Start(options, GameContent.DefaultLevelsFolder, data);
            run.World.Errors.EchoToStandardError = false;
            var plot = run.World.FindObjectOfType<CriarPredio>()!;
            // No frame has been stepped yet, so the building must already exist when Start
            // returns.
            var building = plot.building!;
            Assert.Equal("building_0", building.Name);
            // InRange includes both ends, hence the - 1: andarQuantMax itself is not an allowed
            // floor count.
            Assert.InRange(plot.andarQuant, plot.andarQuantMin, plot.andarQuantMax - 1);
            Assert.NotNull(building.Transform.Find("Paving"));
            Assert.NotNull(building.Transform.Find(PredioTemplates.GroundFloor));
            Assert.NotNull(building.Transform.Find(PredioTemplates.Roof));
            for (int i = 0; i < 120; i++) run.Step();
            // Scenery, not a destructible building: the first town still counts its 12.
            Assert.Null(building.GetComponentInChildren<Building>(includeInactive: true));
            Assert.Equal(12, run.World.FindObjectOfType<BuildingManager>()!.buildings.Count);
            Assert.Equal(0, run.World.Errors.Count);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}

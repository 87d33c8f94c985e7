/*
 * Checks the path from a palette file to the colours of the town's materials and back. Loading a
 * palette through the registry's data assets runs its edit step, which may apply stored colours to
 * materials, read material colours into the palette, or do both in that order. Apply and Load can
 * also be run by name as tool operations. Custom palettes are written to a temporary folder for
 * each test, and the shipped ones are checked for completeness.
 */
namespace BerryBrute.Game.Tests.Town;

using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Rendering;
using BerryBrute.Engine.Tools;
using BerryBrute.Game.Content;
using BerryBrute.Game.Town;

public sealed class ColorPaletteTests : IDisposable
{
    /// <summary>
    /// xUnit makes one instance for each case, so each has a folder of its own, which Dispose
    /// removes with its contents afterwards.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("bb-palette-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Must match the numbers written in the JSON below, since the tests compare against it
    /// exactly.
    /// </summary>
    static readonly Color Stored = new(0.1f, 0.2f, 0.3f);

    (TemplateRegistry Registry, Material Grass, Material Water) Registry(bool liveUpdate, bool getColor)
    {
        // With two dollar signs, double braces insert values and single braces stay as JSON. The
        // flags are spelled out because C# would write True, which is not valid JSON. The palette
        // is found by its "name" field, not by the file name.
        File.WriteAllText(Path.Combine(folder, "p.json"), $$"""
            { "name": "Test Palette", "type": "ColorPalette",
              "fields": { "liveUpdate": {{(liveUpdate ? "true" : "false")}}, "getColor": {{(getColor ? "true" : "false")}},
                          "palleteValues": [ { "material": "Grass", "color": [0.1, 0.2, 0.3] }, { "material": "Water", "color": [0.1, 0.2, 0.3] } ] } }
            """);
        var registry = GameContent.CreateRegistry(folder);
        registry.TryGetAsset("Grass", out var grass);
        registry.TryGetAsset("Water", out var water);
        return (registry, (Material)grass, (Material)water);
    }

    /// <summary>
    /// With both flags set the colours are applied first, so reading back yields the stored ones.
    /// With getColor alone the material keeps its colour and the palette's stored value is replaced
    /// by it.
    /// </summary>
    [Theory]
    // liveUpdate, getColor: the materials take the stored colours; the values read the materials back.
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, true, false)]
    public void AnEditAppliesThenReadsBack(bool liveUpdate, bool getColor, bool materialsTakeStored, bool valuesTakeOriginal)
    {
        var (registry, grass, water) = Registry(liveUpdate, getColor);
        // Taken before the palette is loaded, because loading is what may change the material.
        var originalGrass = grass.color;
        var palette = registry.DataAssets!.Load<ColorPalette>("Test Palette");

        Assert.Equal(materialsTakeStored ? Stored : originalGrass, grass.color);
        Assert.Equal(materialsTakeStored, water.color == Stored);
        // Applied first, then read: with both set the values read back what was just applied.
        Assert.Equal(valuesTakeOriginal ? originalGrass : Stored, palette.palleteValues[0].color);
    }

    [Fact]
    public void ApplyAndLoadAreToolOperationsOfTheStoredPalette()
    {
        // Both flags are off, so loading the palette changes nothing and any new colour comes from
        // the operation that was run.
        var (registry, grass, _) = Registry(liveUpdate: false, getColor: false);
        var world = new World(new WorldOptions { EchoErrors = false });

        ToolOperations.Run(world, "asset:Test Palette.Apply", registry.DataAssets);
        Assert.Equal(Stored, grass.color);

        grass.color = Color.Red;
        ToolOperations.Run(world, "asset:Test Palette.Load", registry.DataAssets);
        // The file still holds the stored colour, so finding red here shows that the library hands
        // out the same palette object the operation changed.
        var palette = registry.DataAssets!.Load<ColorPalette>("Test Palette");
        Assert.Equal(Color.Red, palette.palleteValues[0].color);
    }

    [Fact]
    public void AValueWithoutAMaterialDoesNothing()
    {
        // No material is set, so Apply has no target and Load no source; both must return quietly
        // and leave the colour alone.
        var value = new ColorPalette.PalleteValue { color = Stored };
        value.Apply();
        value.Load();
        Assert.Equal(Stored, value.color);
    }

    [Fact]
    public void EveryShippedPaletteNamesTheTownsMaterialsOnceEach()
    {
        var registry = GameContent.CreateRegistry();
        var library = registry.DataAssets!;
        // Without this the loop would pass on an empty library.
        Assert.NotEmpty(library.Names);
        foreach (var name in library.Names)
        {
            var palette = library.Load<ColorPalette>(name);
            Assert.NotEmpty(palette.palleteValues);
            var seen = new HashSet<Material>();
            foreach (var value in palette.palleteValues)
            {
                Assert.NotNull(value.material);
                // Add returns false for a material already seen. Two entries for one material
                // would both write its colour, and one would be lost.
                Assert.True(seen.Add(value.material), $"{name} names {value.material} twice");
                Assert.Equal(1f, value.color.A);
            }
        }
    }

    [Fact]
    public void TwoWorldsKeepTheirOwnTownColours()
    {
        var a = GameContent.CreateRegistry();
        var b = GameContent.CreateRegistry();
        // Loaded in the first registry alone, and loading is enough to recolour its leaves. The
        // second registry has its own material object and keeps its colour.
        a.DataAssets!.Load<ColorPalette>("Autumn Palette");
        a.TryGetAsset("Leaves", out var leavesA);
        b.TryGetAsset("Leaves", out var leavesB);
        Assert.NotSame(leavesA, leavesB);
        Assert.NotEqual(((Material)leavesA).color, ((Material)leavesB).color);
    }
}

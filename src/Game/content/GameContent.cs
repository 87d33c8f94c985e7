namespace BerryBrute.Game.Content;

using BerryBrute.Engine;
using BerryBrute.Engine.Assets;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Particles;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Core;

/// <summary>
/// Everything a world needs to play the game: the templates and component types the level files
/// name, the level files themselves, and the engine systems the game uses.
/// </summary>
public static class GameContent
{
    /// <summary>Sets up <paramref name="world"/> to load the levels in <paramref name="levelsFolder"/>,
    /// then the generated towns after them. Throws <see cref="SceneLoadException"/> when
    /// build.json is bad.</summary>
    public static FileSceneSource Install(World world, string levelsFolder)
    {
        GameLayers.Declare(world);
        var physics = PhysicsSystem.Install(world);
        // Level loads build the broad phase and settle resting bodies before play starts.
        world.Scenes.SceneLoaded += _ => physics.WarmUp();
        UiSystem.Install(world);
        ParticleSimulation.Install(world);
        GameSounds.Install(world);
        var registry = CreateRegistry();
        // Loaded templates count as loaded objects for the managers' instance search.
        foreach (var name in registry.TemplateNames) world.RegisterTemplate(registry.Get(name));
        var source = OpenLevels(levelsFolder, new LevelLoader(registry));
        world.Scenes.Source = source;
        return source;
    }

    /// <summary>The build list of <paramref name="levelsFolder"/> as the game plays it: its files,
    /// then the towns of a <see cref="TownGenerator"/> without end. Throws
    /// <see cref="SceneLoadException"/> when build.json is bad.</summary>
    public static FileSceneSource OpenLevels(string levelsFolder, LevelLoader loader) =>
        new(levelsFolder, loader, new TownGenerator());

    /// <summary>A registry of the game's component types, templates and shared assets: the names
    /// level files may use. Builds no template and needs no world.</summary>
    public static TemplateRegistry CreateRegistry() => CreateRegistry(DefaultAssetsFolder);

    /// <summary>As <see cref="CreateRegistry()"/>, with the data assets (palettes) of
    /// <paramref name="assetsFolder"/>. Throws <see cref="SceneLoadException"/> when an asset file
    /// there has no name or type.</summary>
    public static TemplateRegistry CreateRegistry(string assetsFolder)
    {
        var registry = new TemplateRegistry();
        registry.RegisterComponentTypes(typeof(GameContent).Assembly);
        registry.RegisterDataAssetTypes(typeof(GameContent).Assembly);
        GameTemplates.RegisterAll(registry);
        registry.DataAssets = new AssetLibrary(assetsFolder, registry);
        return registry;
    }

    /// <summary>The levels folder shipped beside the program.</summary>
    public static string DefaultLevelsFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>The data assets shipped beside the program (levels of every folder name them).</summary>
    public static string DefaultAssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");
}

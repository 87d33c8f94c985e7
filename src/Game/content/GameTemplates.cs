namespace BerryBrute.Game.Content;

using BerryBrute.Engine.Levels;
using BerryBrute.Game.Player;

/// <summary>The templates and shared assets level files are built from.</summary>
public static class GameTemplates
{
    /// <summary>Name of the default growth tuning, shared by every creature that names it.</summary>
    public const string GrowthSettings = "Player Growth Settings";

    /// <summary>Name of the material loose bricks are drawn with (the building manager's element material).</summary>
    public const string Rubble = BuildingPalette.RubbleName;

    public static void RegisterAll(TemplateRegistry registry)
    {
        // The shipped tuning: the default speed formula gives about 0.6 units a second at every
        // feed, too slow for streets of this size; a lighter feed weight keeps the creature
        // brisk (about 6 units a second small, 3.5 when huge).
        var growthSettings = new PlayerGrowthSettings { moveSpeed = 6f, moveSpeedFeedValue = 0.035f };
        registry.RegisterAsset(GrowthSettings, growthSettings);
        registry.Register(CreatureTemplate.Name, () => CreatureTemplate.Build(growthSettings));
        registry.Register(JoystickTemplate.Name, JoystickTemplate.Build);
        TownTemplates.Register(registry, new Palette());
        UiTemplates.Register(registry);
        var palette = new BuildingPalette();
        palette.Register(registry);
        BuildingTemplates.Register(registry, palette);
        PredioTemplates.Register(registry, palette);
        EffectTemplates.Register(registry);
        PeopleTemplates.Register(registry);
        FoodTemplates.Register(registry);
    }
}

namespace BerryBrute.Game.Content;

using BerryBrute.Engine.Levels;
using BerryBrute.Game.Player;

/// <summary>The templates and shared assets level files are built from.</summary>
public static class GameTemplates
{
    /// <summary>Name of the default growth tuning, shared by every creature that names it.</summary>
    public const string GrowthSettings = "Player Growth Settings";

    public static void RegisterAll(TemplateRegistry registry)
    {
        var growthSettings = new PlayerGrowthSettings();
        registry.RegisterAsset(GrowthSettings, growthSettings);
        registry.Register(CreatureTemplate.Name, () => CreatureTemplate.Build(growthSettings));
        registry.Register(JoystickTemplate.Name, JoystickTemplate.Build);
        TownTemplates.Register(registry);
        UiTemplates.Register(registry);
    }
}

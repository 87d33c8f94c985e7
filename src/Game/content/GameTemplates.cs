namespace BerryBrute.Game.Content;

using BerryBrute.Engine.Levels;

/// <summary>The templates level files are built from.</summary>
public static class GameTemplates
{
    public static void RegisterAll(TemplateRegistry registry)
    {
        UiTemplates.Register(registry);
    }
}

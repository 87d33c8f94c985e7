namespace BerryBrute.Game.Content;

using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Rendering;

/// <summary>
/// The buildings' colours: bright walls, glassy windows, roofs and bricks, the bridge stone, and the
/// rubble every loose brick turns into. One set per template registry, registered as shared
/// assets under their names so level files can recolour a building.
/// </summary>
sealed class BuildingPalette
{
    public const string RubbleName = "Rubble";

    public readonly Material cream = new("Wall Cream", new Color(0.97f, 0.92f, 0.80f));
    public readonly Material sky = new("Wall Sky", new Color(0.70f, 0.85f, 0.96f));
    public readonly Material mint = new("Wall Mint", new Color(0.72f, 0.92f, 0.80f));
    public readonly Material peach = new("Wall Peach", new Color(1.00f, 0.80f, 0.66f));
    public readonly Material white = new("Wall White", new Color(0.95f, 0.95f, 0.93f));
    public readonly Material lemon = new("Wall Lemon", new Color(0.99f, 0.91f, 0.55f));
    public readonly Material brick = new("Wall Brick", new Color(0.78f, 0.36f, 0.27f));
    public readonly Material glass = new("Window Glass", new Color(0.36f, 0.58f, 0.80f));
    public readonly Material darkGlass = new("Window Dark Glass", new Color(0.25f, 0.38f, 0.55f));
    public readonly Material roofRed = new("Roof Red", new Color(0.86f, 0.30f, 0.26f));
    public readonly Material roofTerracotta = new("Roof Terracotta", new Color(0.92f, 0.52f, 0.32f));
    public readonly Material roofTeal = new("Roof Teal", new Color(0.20f, 0.62f, 0.62f));
    public readonly Material roofSlate = new("Roof Slate", new Color(0.42f, 0.47f, 0.58f));
    public readonly Material roofGreen = new("Roof Green", new Color(0.42f, 0.70f, 0.36f));
    public readonly Material stone = new("Bridge Stone", new Color(0.80f, 0.76f, 0.70f));
    public readonly Material pier = new("Bridge Pier", new Color(0.62f, 0.58f, 0.54f));
    public readonly Material rail = new("Bridge Rail", new Color(0.96f, 0.96f, 0.94f));

    /// <summary>What every loose brick is drawn with while it darkens (the building manager's
    /// element material).</summary>
    public readonly Material rubble = new(RubbleName, new Color(0.74f, 0.66f, 0.58f));

    public void Register(TemplateRegistry registry)
    {
        foreach (var m in new[] { cream, sky, mint, peach, white, lemon, brick, glass, darkGlass, roofRed, roofTerracotta, roofTeal, roofSlate, roofGreen, stone, pier, rail, rubble })
            registry.RegisterAsset(m.name, m);
    }
}

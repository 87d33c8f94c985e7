namespace BerryBrute.Game.Content;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Core;
using BerryBrute.Game.Town;

/// <summary>
/// The pieces <see cref="CriarPredio"/> stacks (a ground floor with a door, an upper floor with
/// windows, a flat roof, each 6 × 6 and one 4-unit floor high, standing on its origin) and the
/// tool itself: a paved plot that a build copies as its foundation. The pieces are scenery, not
/// destructible buildings: solid to the creature, never counted by the building manager.
/// </summary>
static class PredioTemplates
{
    public const string Tool = "Building Plot";
    public const string GroundFloor = "Predio Terreo";
    public const string UpperFloor = "Predio Andar";
    public const string Roof = "Predio Cobertura";
    public const float FloorHeight = 4f;
    const float Side = 6f;

    public static void Register(TemplateRegistry registry, BuildingPalette palette)
    {
        registry.Register(GroundFloor, () => Floor(GroundFloor, palette, door: true));
        registry.Register(UpperFloor, () => Floor(UpperFloor, palette, door: false));
        registry.Register(Roof, () => BuildRoof(palette));
        registry.Register(Tool, () => BuildTool(registry, palette));
    }

    static SceneObject Floor(string name, BuildingPalette palette, bool door)
    {
        var floor = new SceneObject(name) { Layer = GameLayers.Ground };
        Shapes.Box(floor.Transform, "Walls", palette.mint, new Vector3(0, FloorHeight / 2, 0), new Vector3(Side, FloorHeight, Side));
        // A band between floors, and windows (or the door and two windows) on each side.
        Shapes.Box(floor.Transform, "Band", palette.white, new Vector3(0, FloorHeight - 0.15f, 0), new Vector3(Side + 0.2f, 0.3f, Side + 0.2f));
        for (int face = 0; face < 4; face++)
        {
            var turn = Rotation3.Euler(0, face * 90f, 0);
            for (int w = -1; w <= 1; w++)
            {
                bool isDoor = door && face == 0 && w == 0;
                var size = isDoor ? new Vector3(1.2f, 2.4f, 0.1f) : new Vector3(1.1f, 1.4f, 0.1f);
                var at = new Vector3(w * 1.9f, isDoor ? 1.2f : 2f, -Side / 2 - 0.04f);
                var part = Shapes.Box(floor.Transform, isDoor ? "Door" : "Window", isDoor ? palette.brick : palette.glass,
                    Vector3.Transform(at, turn), size, new Vector3(0, face * 90f, 0));
                part.Transform.LocalRotation = turn;
            }
        }
        Solid(floor, new Vector3(0, FloorHeight / 2, 0), new Vector3(Side, FloorHeight, Side));
        return floor;
    }

    static SceneObject BuildRoof(BuildingPalette palette)
    {
        var roof = new SceneObject(Roof) { Layer = GameLayers.Ground };
        Shapes.Box(roof.Transform, "Slab", palette.roofTeal, new Vector3(0, 0.2f, 0), new Vector3(Side + 0.4f, 0.4f, Side + 0.4f));
        Shapes.Box(roof.Transform, "Hut", palette.white, new Vector3(1.2f, 0.9f, 1.2f), new Vector3(1.6f, 1.1f, 1.6f));
        Solid(roof, new Vector3(0, 0.2f, 0), new Vector3(Side + 0.4f, 0.4f, Side + 0.4f));
        return roof;
    }

    /// <summary>The tool on a paved plot: the plot is what every build's container copies.</summary>
    static SceneObject BuildTool(TemplateRegistry registry, BuildingPalette palette)
    {
        var tool = new SceneObject(Tool);
        Shapes.Box(tool.Transform, "Paving", palette.pier, new Vector3(0, 0.03f, 0), new Vector3(Side + 1f, 0.06f, Side + 1f));
        var builder = tool.AddComponent<CriarPredio>();
        builder.terrio = registry.Get(GroundFloor);
        builder.andar = registry.Get(UpperFloor);
        builder.cobertura = registry.Get(Roof);
        builder.alturaAndar = FloorHeight;
        return tool;
    }

    static void Solid(SceneObject obj, Vector3 center, Vector3 size)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.center = center;
        box.size = size;
    }
}

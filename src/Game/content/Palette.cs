namespace BerryBrute.Game.Content;

using BerryBrute.Engine;
using BerryBrute.Engine.Rendering;

/// <summary>The town's shared materials: one per colour, so the renderer batches by them.</summary>
public static class Palette
{
    public static readonly Material Grass = new("Grass", new Color(0.49f, 0.78f, 0.36f));
    public static readonly Material GrassDark = new("Grass Dark", new Color(0.40f, 0.68f, 0.30f));
    public static readonly Material Asphalt = new("Asphalt", new Color(0.36f, 0.38f, 0.43f));
    public static readonly Material RoadLine = new("Road Line", new Color(0.98f, 0.93f, 0.72f));
    public static readonly Material Sidewalk = new("Sidewalk", new Color(0.83f, 0.81f, 0.76f));
    public static readonly Material TreeTrunk = new("Tree Trunk", new Color(0.55f, 0.38f, 0.25f));
    public static readonly Material Leaves = new("Leaves", new Color(0.30f, 0.66f, 0.32f));
    public static readonly Material LeavesLight = new("Leaves Light", new Color(0.47f, 0.76f, 0.33f));
    public static readonly Material LampPost = new("Lamp Post", new Color(0.26f, 0.28f, 0.33f));
    public static readonly Material LampGlow = new("Lamp Glow", new Color(1f, 0.92f, 0.62f)) { unlit = true };
    public static readonly Material Fence = new("Fence", new Color(0.96f, 0.95f, 0.92f));
    public static readonly Material Rock = new("Rock", new Color(0.62f, 0.63f, 0.66f));
    public static readonly Material Water = new("Water", new Color(0.36f, 0.68f, 0.92f));
}

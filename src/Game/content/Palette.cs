namespace BerryBrute.Game.Content;

using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Rendering;

/// <summary>The town's shared materials: one per colour, so the renderer batches by them. One
/// set per template registry (so per world), registered as shared assets under their names: a
/// stored colour palette names them to recolour the town.</summary>
public sealed class Palette
{
    public readonly Material Grass = new("Grass", new Color(0.49f, 0.78f, 0.36f));
    public readonly Material GrassDark = new("Grass Dark", new Color(0.40f, 0.68f, 0.30f));
    public readonly Material Asphalt = new("Asphalt", new Color(0.36f, 0.38f, 0.43f));
    public readonly Material RoadLine = new("Road Line", new Color(0.98f, 0.93f, 0.72f));
    public readonly Material Sidewalk = new("Sidewalk", new Color(0.83f, 0.81f, 0.76f));
    public readonly Material TreeTrunk = new("Tree Trunk", new Color(0.55f, 0.38f, 0.25f));
    public readonly Material Leaves = new("Leaves", new Color(0.30f, 0.66f, 0.32f));
    public readonly Material LeavesLight = new("Leaves Light", new Color(0.47f, 0.76f, 0.33f));
    public readonly Material LampPost = new("Lamp Post", new Color(0.26f, 0.28f, 0.33f));
    public readonly Material LampGlow = new("Lamp Glow", new Color(1f, 0.92f, 0.62f)) { unlit = true };
    public readonly Material Fence = new("Fence", new Color(0.96f, 0.95f, 0.92f));
    public readonly Material Rock = new("Rock", new Color(0.62f, 0.63f, 0.66f));
    public readonly Material Water = new("Water", new Color(0.36f, 0.68f, 0.92f));

    public void Register(TemplateRegistry registry)
    {
        foreach (var m in new[] { Grass, GrassDark, Asphalt, RoadLine, Sidewalk, TreeTrunk, Leaves, LeavesLight, LampPost, LampGlow, Fence, Rock, Water })
            registry.RegisterAsset(m.name, m);
    }
}

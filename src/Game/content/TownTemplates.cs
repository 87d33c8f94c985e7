/*
 * Builds the ground, streets, scenery and sun that level text asks for by template name, each from
 * plain shapes. Control enters through Register, which has the palette register itself and then
 * ties each name to a private builder. The lambdas capture that one palette, so the pieces draw on
 * the same set of materials. A builder makes a new SceneObject, hangs shapes on its transform with
 * Y 0 as ground level, and adds components where the piece must collide, fade or act as water.
 * Road and crossing sizes have to agree with the constants in TownPlan, which lays them edge to
 * edge.
 */
namespace BerryBrute.Game.Content;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.Core;
using BerryBrute.Game.Town;

/// <summary>The town's ground, streets and scenery, and its light.</summary>
public static class TownTemplates
{
    /// <summary>
    /// The names are keys used from elsewhere: TownPlan writes "Sun", "Ground", "Road" and
    /// "Crossing" as template names, so a rename here must be made there too.
    /// </summary>
    public static void Register(TemplateRegistry registry, Palette palette)
    {
        palette.Register(registry);
        registry.Register("Sun", BuildSun);
        registry.Register("Ground", () => BuildGround(palette));
        registry.Register("Road", () => BuildRoad(palette));
        registry.Register("Crossing", () => BuildCrossing(palette));
        registry.Register("Tree", () => BuildTree(palette));
        registry.Register("Pine", () => BuildPine(palette));
        registry.Register("Lamp", () => BuildLamp(palette));
        registry.Register("Fence", () => BuildFence(palette));
        registry.Register("Rock", () => BuildRock(palette));
        registry.Register("Pond", () => BuildPond(palette));
    }

    /// <summary>
    /// The angles and the light's colour are only a starting point: TownPlan writes its own
    /// rotation for each town and, for moods with a sunlight, a colour. Intensity and ambient
    /// colour are not in its text, so they are set here.
    /// </summary>
    static SceneObject BuildSun()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(52, -35, 0);
        var light = sun.AddComponent<DirectionalLight>();
        light.intensity = 1.05f;
        sun.AddComponent<RenderSettings>().ambientColor = new Color(0.56f, 0.58f, 0.66f);
        return sun;
    }

    /// <summary>A 160 × 160 grass field; its collider is the floor everything stands on, and its
    /// edge, less a margin, is the edge of the town the creature may walk in.</summary>
    static SceneObject BuildGround(Palette palette)
    {
        var ground = new SceneObject("Ground") { Layer = GameLayers.Ground };
        Shapes.Box(ground.Transform, "Grass", palette.Grass, new Vector3(0, -0.5f, 0), new Vector3(160, 1, 160));
        // Same centre and size as the grass box: the top lies at -0.5 + 1 / 2 = 0, the height the
        // other pieces are built up from.
        var box = ground.AddComponent<BoxCollider>();
        box.center = new Vector3(0, -0.5f, 0);
        box.size = new Vector3(160, 1, 160);
        ground.AddComponent<TownBounds>();
        return ground;
    }

    /// <summary>A straight 10-unit road piece along local +Z: asphalt, kerbs and a dashed line.</summary>
    static SceneObject BuildRoad(Palette palette)
    {
        var road = new SceneObject("Road");
        // Asphalt reaches 3 units to each side and a kerb covers 3.0 to 4.2, which makes the half
        // width TownPlan.StreetHalf. The length of 10 is its RoadPiece, by which it divides to
        // stretch a piece.
        Shapes.Box(road.Transform, "Asphalt", palette.Asphalt, new Vector3(0, 0.02f, 0), new Vector3(6, 0.04f, 10));
        Shapes.Box(road.Transform, "Kerb Left", palette.Sidewalk, new Vector3(-3.6f, 0.06f, 0), new Vector3(1.2f, 0.12f, 10));
        Shapes.Box(road.Transform, "Kerb Right", palette.Sidewalk, new Vector3(3.6f, 0.06f, 0), new Vector3(1.2f, 0.12f, 10));
        // Dashes sit a third of the length apart, at -3.33, 0 and 3.33, so the rhythm carries on
        // across two pieces laid end to end. Their top, 0.055, clears the asphalt's 0.04 and stays
        // visible.
        for (int i = 0; i < 3; i++)
            Shapes.Box(road.Transform, "Dash " + i, palette.RoadLine, new Vector3(0, 0.045f, -3.33f + i * 3.33f), new Vector3(0.25f, 0.02f, 1.6f));
        return road;
    }

    /// <summary>
    /// The 8.4 side is twice TownPlan.StreetHalf, so the square meets the full width of a road,
    /// kerbs included.
    /// </summary>
    static SceneObject BuildCrossing(Palette palette)
    {
        var crossing = new SceneObject("Crossing");
        Shapes.Box(crossing.Transform, "Asphalt", palette.Asphalt, new Vector3(0, 0.02f, 0), new Vector3(8.4f, 0.04f, 8.4f));
        // Stripes 0.6 wide every 1.2 leave equal gaps; they span Z 2.8 to 4.0, on the +Z side
        // only.
        for (int i = 0; i < 5; i++)
            Shapes.Box(crossing.Transform, "Stripe " + i, palette.RoadLine, new Vector3(-2.4f + i * 1.2f, 0.045f, 3.4f), new Vector3(0.6f, 0.02f, 1.2f));
        return crossing;
    }

    static SceneObject BuildTree(Palette palette)
    {
        var tree = new SceneObject("Tree");
        Shapes.Cylinder(tree.Transform, "Trunk", palette.TreeTrunk, new Vector3(0, 0.8f, 0), new Vector3(0.45f, 0.8f, 0.45f));
        Shapes.Ball(tree.Transform, "Crown", palette.Leaves, new Vector3(0, 2.3f, 0), new Vector3(2.4f, 2.2f, 2.4f));
        Shapes.Ball(tree.Transform, "Crown Top", palette.LeavesLight, new Vector3(0.35f, 3.1f, -0.2f), new Vector3(1.4f, 1.3f, 1.4f));
        // The collider follows the trunk, not the 2.4-wide crown, so one can walk under the
        // leaves.
        AddSolid(tree, new Vector3(0, 1.2f, 0), new Vector3(0.7f, 2.4f, 0.7f));
        tree.AddComponent<PropFade>();
        return tree;
    }

    static SceneObject BuildPine(Palette palette)
    {
        var pine = new SceneObject("Pine");
        Shapes.Cylinder(pine.Transform, "Trunk", palette.TreeTrunk, new Vector3(0, 0.5f, 0), new Vector3(0.4f, 0.5f, 0.4f));
        // The three tiers overlap by 0.2 in height (0.9 to 2.3, 2.1 to 3.3, 3.1 to 4.1), so no gap
        // shows, and each has its own yaw so their corners don't line up.
        Shapes.Box(pine.Transform, "Low", palette.Leaves, new Vector3(0, 1.6f, 0), new Vector3(2.2f, 1.4f, 2.2f), new Vector3(0, 45, 0));
        Shapes.Box(pine.Transform, "Mid", palette.GrassDark, new Vector3(0, 2.7f, 0), new Vector3(1.6f, 1.2f, 1.6f), new Vector3(0, 20, 0));
        Shapes.Box(pine.Transform, "Top", palette.Leaves, new Vector3(0, 3.6f, 0), new Vector3(0.9f, 1f, 0.9f), new Vector3(0, 60, 0));
        AddSolid(pine, new Vector3(0, 1.2f, 0), new Vector3(0.7f, 2.4f, 0.7f));
        // The broadleaf tree keeps the component's own values; the pine, with its different
        // outline, sets them.
        var fade = pine.AddComponent<PropFade>();
        fade.height = 2.3f;
        fade.radius = 1.2f;
        return pine;
    }

    /// <summary>
    /// The post stands on the origin and the arm points along +X, so the object's yaw decides where
    /// the lamp hangs. The glow is a coloured ball; no light component is added.
    /// </summary>
    static SceneObject BuildLamp(Palette palette)
    {
        var lamp = new SceneObject("Lamp");
        Shapes.Cylinder(lamp.Transform, "Post", palette.LampPost, new Vector3(0, 1.5f, 0), new Vector3(0.16f, 1.5f, 0.16f));
        Shapes.Box(lamp.Transform, "Arm", palette.LampPost, new Vector3(0.35f, 2.95f, 0), new Vector3(0.8f, 0.1f, 0.12f));
        Shapes.Ball(lamp.Transform, "Light", palette.LampGlow, new Vector3(0.7f, 2.8f, 0), new Vector3(0.4f, 0.32f, 0.4f));
        return lamp;
    }

    /// <summary>
    /// Runs along local X: pickets at -2 to 2, one unit apart, with rails 4.3 long that jut just
    /// past the end pickets.
    /// </summary>
    static SceneObject BuildFence(Palette palette)
    {
        var fence = new SceneObject("Fence");
        for (int i = 0; i < 5; i++)
            Shapes.Box(fence.Transform, "Picket " + i, palette.Fence, new Vector3(-2f + i, 0.45f, 0), new Vector3(0.14f, 0.9f, 0.14f));
        Shapes.Box(fence.Transform, "Rail Low", palette.Fence, new Vector3(0, 0.3f, 0), new Vector3(4.3f, 0.1f, 0.08f));
        Shapes.Box(fence.Transform, "Rail High", palette.Fence, new Vector3(0, 0.7f, 0), new Vector3(4.3f, 0.1f, 0.08f));
        return fence;
    }

    static SceneObject BuildRock(Palette palette)
    {
        var rock = new SceneObject("Rock");
        // Centred at 0.35 with a height of 0.8, the stone is sunk 0.05 into the ground before its
        // tilt.
        Shapes.Box(rock.Transform, "Stone", palette.Rock, new Vector3(0, 0.35f, 0), new Vector3(1.3f, 0.8f, 1f), new Vector3(8, 25, 5));
        Shapes.Box(rock.Transform, "Pebble", palette.Rock, new Vector3(0.8f, 0.18f, 0.4f), new Vector3(0.5f, 0.4f, 0.5f), new Vector3(0, 40, 10));
        return rock;
    }

    static SceneObject BuildPond(Palette palette)
    {
        var pond = new SceneObject("Pond");
        // The water disc lies higher than the shore, which is 0.8 wider and so shows as a 0.4 rim.
        // Resize the water's radius below along with this disc.
        Shapes.Cylinder(pond.Transform, "Water", palette.Water, new Vector3(0, 0.03f, 0), new Vector3(7f, 0.03f, 5f));
        Shapes.Cylinder(pond.Transform, "Shore", palette.Sidewalk, new Vector3(0, 0.015f, 0), new Vector3(7.8f, 0.015f, 5.8f));
        // The water's ellipse, as wide as the "Water" disc.
        pond.AddComponent<Water>().radius = new Vector2(3.5f, 2.5f);
        return pond;
    }

    /// <summary>
    /// Gives an object a box to collide with, in its own space; a centre height of half the box's
    /// height rests it on the ground.
    /// </summary>
    static void AddSolid(SceneObject obj, Vector3 center, Vector3 size)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.center = center;
        box.size = size;
    }
}

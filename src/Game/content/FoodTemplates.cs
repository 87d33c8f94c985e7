namespace BerryBrute.Game.Content;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Player;
using BerryBrute.Game.Town;

/// <summary>
/// The food and glove bushes, the creature's punch counter and the lesson's marker. A bush is a
/// leafy tuft with its fruit on top, big and bright enough to read from the follow camera; the
/// fruit is one of several variants, the one shown chosen at random by the bush.
/// "Berry Bush" and "Glove Bush" need a "Berries Spawner" / "Glove Spawner" in their level.
/// </summary>
public static class FoodTemplates
{
    public const string BerryBushName = "Berry Bush";
    public const string GloveBushName = "Glove Bush";
    public const string PunchCounterName = "Punch Counter";
    public const string RuleMarkerName = "Rule Marker";

    /// <summary>Names of the berry variants under "Berry".</summary>
    public static readonly string[] BerryVariants = ["Cherries", "Blueberries", "Strawberry", "Grapes"];

    /// <summary>Names of the glove variants under "Glove".</summary>
    public static readonly string[] GloveVariants = ["Red Glove", "Blue Glove", "Gold Glove"];

    static readonly Material Tuft = new("Bush Leaves", new Color(0.22f, 0.55f, 0.2f));
    static readonly Material TuftLight = new("Bush Leaves Light", new Color(0.36f, 0.72f, 0.26f));
    static readonly Material Stem = new("Berry Stem", new Color(0.35f, 0.5f, 0.16f));
    static readonly Material Cherry = new("Cherry", new Color(0.9f, 0.08f, 0.16f));
    static readonly Material Blueberry = new("Blueberry", new Color(0.2f, 0.3f, 0.85f));
    static readonly Material Strawberry = new("Strawberry", new Color(1f, 0.22f, 0.3f));
    static readonly Material Seed = new("Strawberry Seed", new Color(1f, 0.9f, 0.45f));
    static readonly Material Grape = new("Grape", new Color(0.62f, 0.18f, 0.78f));
    static readonly Material Shine = new("Berry Shine", new Color(1f, 1f, 1f)) { unlit = true };
    static readonly Material Pedestal = new("Glove Pedestal", new Color(0.93f, 0.9f, 0.82f));
    static readonly Material GloveRed = new("Glove Red", new Color(0.92f, 0.12f, 0.1f));
    static readonly Material GloveBlue = new("Glove Blue", new Color(0.15f, 0.45f, 0.95f));
    static readonly Material GloveGold = new("Glove Gold", new Color(1f, 0.78f, 0.12f));
    static readonly Material Cuff = new("Glove Cuff", new Color(0.98f, 0.98f, 0.96f));

    public static void Register(TemplateRegistry registry)
    {
        registry.Register(BerryBushName, BuildBerryBush);
        registry.Register(GloveBushName, BuildGloveBush);
        registry.Register(PunchCounterName, BuildPunchCounter);
        registry.Register(RuleMarkerName, BuildRuleMarker);
    }

    /// <summary>A low leafy tuft with a cluster of fruit on top (about 1.6 units across, 2.4
    /// high) and a trigger sphere the creature walks into.</summary>
    static SceneObject BuildBerryBush()
    {
        var root = new SceneObject(BerryBushName);
        TuftParts(root.Transform);
        var berry = Shapes.Empty(root.Transform, "Berry", new Vector3(0f, 1.25f, 0f));
        // Larger than life: the follow camera looks down from far above.
        berry.Transform.LocalScale = new Vector3(1.5f);
        var variants = new SceneObject[BerryVariants.Length];
        variants[0] = Cherries(berry.Transform);
        variants[1] = Blueberries(berry.Transform);
        variants[2] = StrawberryModel(berry.Transform);
        variants[3] = Grapes(berry.Transform);
        for (int i = 0; i < variants.Length; i++) variants[i].SetActive(false);
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 0.8f, 0f);
        trigger.radius = 1.1f;
        var bush = root.AddComponent<BerryBush>();
        bush.berryGO = berry;
        bush.berryVariants = variants;
        return root;
    }

    static void TuftParts(Transform root)
    {
        Shapes.Ball(root, "Tuft", Tuft, new Vector3(0f, 0.35f, 0f), new Vector3(1.6f, 0.8f, 1.6f));
        Shapes.Ball(root, "Tuft Top", TuftLight, new Vector3(0.2f, 0.6f, -0.15f), new Vector3(0.9f, 0.55f, 0.9f));
    }

    static SceneObject Cherries(Transform parent)
    {
        var v = Shapes.Empty(parent, BerryVariants[0], Vector3.Zero);
        Shapes.Ball(v.Transform, "Cherry Left", Cherry, new Vector3(-0.32f, 0f, 0f), new Vector3(0.62f));
        Shapes.Ball(v.Transform, "Cherry Right", Cherry, new Vector3(0.32f, -0.05f, 0.05f), new Vector3(0.62f));
        Shapes.Box(v.Transform, "Stem Left", Stem, new Vector3(-0.16f, 0.45f, 0f), new Vector3(0.07f, 0.6f, 0.07f), new Vector3(0f, 0f, -28f));
        Shapes.Box(v.Transform, "Stem Right", Stem, new Vector3(0.16f, 0.42f, 0f), new Vector3(0.07f, 0.6f, 0.07f), new Vector3(0f, 0f, 28f));
        Shapes.Ball(v.Transform, "Leaf", TuftLight, new Vector3(0.12f, 0.75f, 0f), new Vector3(0.4f, 0.12f, 0.22f));
        Shapes.Ball(v.Transform, "Shine", Shine, new Vector3(-0.42f, 0.16f, -0.2f), new Vector3(0.14f));
        return v;
    }

    static SceneObject Blueberries(Transform parent)
    {
        var v = Shapes.Empty(parent, BerryVariants[1], Vector3.Zero);
        Vector3[] at = [new(-0.3f, 0f, -0.1f), new(0.3f, 0f, -0.1f), new(0f, 0f, 0.3f), new(0f, 0.38f, 0f), new(-0.15f, 0.05f, -0.4f)];
        for (int i = 0; i < at.Length; i++) Shapes.Ball(v.Transform, "Blueberry " + i, Blueberry, at[i], new Vector3(0.46f));
        Shapes.Ball(v.Transform, "Shine", Shine, new Vector3(-0.05f, 0.52f, -0.15f), new Vector3(0.11f));
        return v;
    }

    static SceneObject StrawberryModel(Transform parent)
    {
        var v = Shapes.Empty(parent, BerryVariants[2], Vector3.Zero);
        Shapes.Ball(v.Transform, "Fruit", Strawberry, new Vector3(0f, 0.15f, 0f), new Vector3(0.85f, 1f, 0.85f));
        Shapes.Ball(v.Transform, "Tip", Strawberry, new Vector3(0f, -0.3f, 0f), new Vector3(0.45f, 0.5f, 0.45f));
        Shapes.Cylinder(v.Transform, "Crown", TuftLight, new Vector3(0f, 0.64f, 0f), new Vector3(0.6f, 0.06f, 0.6f));
        Shapes.Box(v.Transform, "Stalk", Stem, new Vector3(0f, 0.78f, 0f), new Vector3(0.08f, 0.25f, 0.08f));
        Vector3[] seeds = [new(-0.25f, 0.25f, -0.33f), new(0.2f, 0.05f, -0.36f), new(0f, 0.38f, -0.36f), new(-0.1f, -0.1f, -0.35f), new(0.3f, 0.32f, -0.25f)];
        for (int i = 0; i < seeds.Length; i++) Shapes.Ball(v.Transform, "Seed " + i, Seed, seeds[i], new Vector3(0.08f));
        return v;
    }

    static SceneObject Grapes(Transform parent)
    {
        var v = Shapes.Empty(parent, BerryVariants[3], Vector3.Zero);
        Vector3[] at = [new(-0.28f, 0.35f, 0f), new(0.28f, 0.35f, 0f), new(0f, 0.35f, 0.28f), new(0f, 0.35f, -0.28f),
            new(-0.15f, 0f, 0f), new(0.15f, 0f, 0f), new(0f, 0f, -0.15f), new(0f, -0.32f, 0f)];
        for (int i = 0; i < at.Length; i++) Shapes.Ball(v.Transform, "Grape " + i, Grape, at[i], new Vector3(0.4f));
        Shapes.Box(v.Transform, "Stalk", Stem, new Vector3(0f, 0.65f, 0f), new Vector3(0.08f, 0.3f, 0.08f));
        return v;
    }

    /// <summary>A white pedestal with a big boxing glove floating over it (about 1.7 units
    /// across, 3 high) and a trigger sphere the creature walks into.</summary>
    static SceneObject BuildGloveBush()
    {
        var root = new SceneObject(GloveBushName);
        Shapes.Cylinder(root.Transform, "Pedestal", Pedestal, new Vector3(0f, 0.2f, 0f), new Vector3(1.3f, 0.2f, 1.3f));
        Shapes.Ball(root.Transform, "Tuft", Tuft, new Vector3(0f, 0.45f, 0f), new Vector3(1.1f, 0.4f, 1.1f));
        var glove = Shapes.Empty(root.Transform, "Glove", new Vector3(0f, 1.9f, 0f));
        // Larger than life, as the berries: it must read as a glove from far above.
        glove.Transform.LocalScale = new Vector3(1.7f);
        Material[] colours = [GloveRed, GloveBlue, GloveGold];
        var variants = new SceneObject[GloveVariants.Length];
        for (int i = 0; i < variants.Length; i++)
        {
            variants[i] = GloveModel(glove.Transform, GloveVariants[i], colours[i]);
            variants[i].SetActive(false);
        }
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 1f, 0f);
        trigger.radius = 1.2f;
        var bush = root.AddComponent<BoxingGloveBush>();
        bush.berryGO = glove;
        bush.berryVariants = variants;
        return root;
    }

    // A fist, a thumb and a white cuff, the fist tilted forward so the knuckles face the camera.
    static SceneObject GloveModel(Transform parent, string name, Material colour)
    {
        var v = Shapes.Empty(parent, name, Vector3.Zero);
        v.Transform.LocalEulerAngles = new Vector3(-20f, 0f, 0f);
        Shapes.Ball(v.Transform, "Fist", colour, new Vector3(0f, 0.1f, 0f), new Vector3(1f, 0.95f, 0.9f));
        Shapes.Ball(v.Transform, "Thumb", colour, new Vector3(0.48f, -0.05f, -0.22f), new Vector3(0.42f, 0.6f, 0.42f));
        Shapes.Cylinder(v.Transform, "Wrist", colour, new Vector3(0f, -0.42f, 0f), new Vector3(0.6f, 0.14f, 0.6f));
        Shapes.Cylinder(v.Transform, "Cuff", Cuff, new Vector3(0f, -0.66f, 0f), new Vector3(0.66f, 0.16f, 0.66f));
        Shapes.Ball(v.Transform, "Shine", Shine, new Vector3(-0.25f, 0.38f, -0.32f), new Vector3(0.16f));
        return v;
    }

    /// <summary>The creature's punch count over its head: a level with finite punches wires it as
    /// the creature's <c>remainingPunches</c> and sets <c>RemainingPunches.target</c> to the
    /// creature; the growth keeps it above the head as the creature grows.</summary>
    static SceneObject BuildPunchCounter()
    {
        var root = new SceneObject(PunchCounterName);
        var text = root.AddComponent<WorldText>();
        text.fontSize = 1.6f;
        text.color = UiLook.Sun;
        text.richText = false;
        var label = root.AddComponent<RemainingPunches>();
        label.textComponent = text;
        return root;
    }

    /// <summary>
    /// The lesson's marker: a yellow arrow with a dark outline pointing along its up side, 90
    /// pixels tall. It is placed by its position (its parent covers the screen with its lower-left
    /// corner at the origin) and starts hidden.
    /// </summary>
    static SceneObject BuildRuleMarker()
    {
        var root = UiBuilder.Element(RuleMarkerName, null, Vector2.Zero, Vector2.Zero, UiBuilder.Center, Vector2.Zero, new Vector2(90f, 90f));
        // Outline first, drawn under the arrow.
        Arrow(root.Transform, "Outline", UiLook.Navy, 8f);
        Arrow(root.Transform, "Arrow", UiLook.Sun, 0f);
        root.SceneObject.SetActive(false);
        return root.SceneObject;
    }

    static void Arrow(Transform parent, string name, Color color, float grow)
    {
        var arrow = UiBuilder.Element(name, parent, Vector2.Zero, Vector2.One, UiBuilder.Center, Vector2.Zero, Vector2.Zero);
        UiBuilder.Element("Head", arrow.Transform, UiBuilder.TopCenter, UiBuilder.TopCenter, UiBuilder.TopCenter,
            new Vector2(0f, grow * 0.5f), new Vector2(70f + grow * 1.6f, 46f + grow * 1.4f)).Picture(UiLook.Roof, color, raycastTarget: false);
        UiBuilder.Element("Shaft", arrow.Transform, UiBuilder.BottomCenter, UiBuilder.BottomCenter, UiBuilder.BottomCenter,
            new Vector2(0f, -grow * 0.5f), new Vector2(28f + grow, 50f + grow)).Picture(UiLook.Box, color, raycastTarget: false);
    }
}

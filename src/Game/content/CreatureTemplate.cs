namespace BerryBrute.Game.Content;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Animation;
using BerryBrute.Engine.Deformation;
using BerryBrute.Engine.Particles;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.Camera;
using BerryBrute.Game.Core;
using BerryBrute.Game.Player;
using BerryBrute.Game.Town;

/// <summary>
/// The template "Creature": the root carries the creature's components and body; below it one
/// complete animated body per growth stage, built from primitives, the first one shown. Every
/// body has the same parts under its "Rig" (body, belly, head with eyes, two arms with fists, two
/// legs with feet), so one kind of controller (<see cref="CreatureAnimations"/>) drives them all;
/// the stages differ in size, colour, horns and spikes. Units are the creature's own: it stands
/// about two units tall on the root's origin before growth scales the root.
/// </summary>
public static class CreatureTemplate
{
    public const string Name = "Creature";

    /// <summary>Children of the root that mark the feet, for the stomps.</summary>
    public const string LeftFoot = "Left Foot";
    public const string RightFoot = "Right Foot";

    /// <summary>What punches and stomps look through: everything that can be damaged, not the
    /// creature itself, the ground, loose fragments, bullets or ragdolls (fragments are many, and
    /// the punch searches every frame).</summary>
    public static readonly LayerMask HitLayers = new(Layers.AllLayers
        & ~(1 << GameLayers.Player) & ~(1 << GameLayers.Fragment) & ~(1 << GameLayers.Ground) & ~(1 << GameLayers.Bullet) & ~(1 << GameLayers.Ragdoll));

    /// <summary>Rest positions of the animated parts, under the "Rig".</summary>
    public static readonly Vector3 BodyPosition = new(0f, 1.05f, 0f);
    public static readonly Vector3 LeftArmPosition = new(-0.68f, 1.2f, 0.05f);
    public static readonly Vector3 RightArmPosition = new(0.68f, 1.2f, 0.05f);
    public static readonly Vector3 LeftLegPosition = new(-0.3f, 0.55f, 0f);
    public static readonly Vector3 RightLegPosition = new(0.3f, 0.55f, 0f);

    /// <summary>The shipped ladder: a round berry-purple brute, a horned green one and a spiky red giant.</summary>
    public static readonly CreatureStage[] Stages =
    [
        new("Berry Brute", 0f, 1f, new Color(0.48f, 0.2f, 0.62f), new Color(0.85f, 0.55f, 0.8f), Horns: false, Spikes: false, Pace: 0.7f, PunchLength: 0.4f),
        new("Horned Brute", 150f, 1.12f, new Color(0.3f, 0.62f, 0.22f), new Color(0.75f, 0.88f, 0.45f), Horns: true, Spikes: false, Pace: 0.8f, PunchLength: 0.42f),
        new("Spiked Giant", 220f, 1.25f, new Color(0.78f, 0.14f, 0.1f), new Color(0.98f, 0.6f, 0.3f), Horns: true, Spikes: true, Pace: 0.9f, PunchLength: 0.45f),
    ];

    static readonly Material EyeWhite = new("Creature Eye", new Color(0.97f, 0.97f, 0.95f));
    static readonly Material Pupil = new("Creature Pupil", new Color(0.05f, 0.04f, 0.06f));
    static readonly Material Bone = new("Creature Horn", new Color(0.93f, 0.88f, 0.72f));
    static readonly Material Spike = new("Creature Spike", new Color(0.22f, 0.08f, 0.08f));
    /// <summary>The flat shape of the creature's parts hidden behind buildings: a pale violet
    /// that reads on walls, roofs and grass alike.</summary>
    public static readonly Color SilhouetteColor = new(0.78f, 0.62f, 1f, 0.72f);

    static readonly Material WakeFoam = new("Creature Wake Foam", new Color(0.95f, 0.98f, 1f, 0.75f)) { unlit = true };
    static readonly Material WakeWater = new("Creature Wake Water", new Color(0.36f, 0.68f, 0.92f, 1f));

    /// <summary>Builds the detached template; <paramref name="settings"/> is the shared growth tuning.</summary>
    public static SceneObject Build(PlayerGrowthSettings settings)
    {
        var root = new SceneObject(Name) { Layer = GameLayers.Player };
        var body = root.AddComponent<RigidBody>();
        // Upright whatever hits it; the agent turns it to face where it walks.
        body.constraints = RigidBodyConstraints.FreezeRotation;
        body.useGravity = true;
        // It walks by having its velocity set every step; ground friction would eat the stride.
        body.frictionless = true;
        var shape = root.AddComponent<CapsuleCollider>();
        shape.center = new Vector3(0f, 1f, 0f);
        shape.radius = 0.6f;
        shape.height = 2f;
        var agent = root.AddComponent<PlayerAgent>();
        var attack = root.AddComponent<PlayerAttack>();
        var models = root.AddComponent<PlayerModels>();
        var growth = root.AddComponent<PlayerGrowth>();
        var player = root.AddComponent<Player>();
        var stomps = root.AddComponent<PlayerFoot>();
        var steering = root.AddComponent<KeyboardSteering>();
        // Seen through the buildings it punches, and set on the ground by a shadow.
        root.AddComponent<Silhouette>().color = SilhouetteColor;
        var shadow = root.AddComponent<BlobShadow>();
        shadow.size = 1.2f;
        shadow.opacity = 0.42f;

        var head = new SceneObject("Head");
        head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 1.95f, 0f);
        // Where the stomps land, whichever body is shown.
        var feet = new Transform[2];
        foreach (var (name, side) in new[] { (LeftFoot, -1f), (RightFoot, 1f) })
        {
            var foot = new SceneObject(name);
            foot.Transform.SetParent(root.Transform, false);
            foot.Transform.LocalPosition = new Vector3(side * 0.3f, 0.05f, 0.1f);
            feet[side < 0f ? 0 : 1] = foot.Transform;
        }

        // Rings on the water round the legs, shown while the creature wades.
        var ripples = new SceneObject("Wake");
        ripples.Transform.SetParent(root.Transform, false);
        ripples.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
        Shapes.Cylinder(ripples.Transform, "Outer Ring", WakeFoam, Vector3.Zero, new Vector3(1.7f, 0.01f, 1.7f));
        Shapes.Cylinder(ripples.Transform, "Inner Ring", WakeWater, new Vector3(0f, 0.01f, 0f), new Vector3(1.45f, 0.01f, 1.45f));
        Shapes.Cylinder(ripples.Transform, "Foam", WakeFoam, new Vector3(0f, 0.02f, 0f), new Vector3(1.1f, 0.01f, 1.1f));
        ripples.SetActive(false);
        root.AddComponent<Wake>().ripples = ripples.Transform;

        var puff = new SceneObject("Downgrade Particles");
        puff.Transform.SetParent(root.Transform, false);
        puff.Transform.LocalPosition = BodyPosition;
        var downgrade = DowngradePuff(puff);

        var stages = new PlayerModels.Model[Stages.Length];
        for (int i = 0; i < Stages.Length; i++)
        {
            var model = BuildStage(Stages[i]);
            model.Transform.SetParent(root.Transform, false);
            // The stage's clips call the punch's hit frame and the footfalls through it.
            model.AddComponent<PlayerAnimatorTrigger>().With("player", player);
            AddSquash(model);
            // The stages wait hidden until the creature grows into them.
            model.SetActive(i == 0);
            stages[i] = new PlayerModels.Model { feed = Stages[i].Feed, model = model, animator = model.GetComponent<Animator>()! };
        }

        player.rigidbody = body;
        player.agent = agent;
        player.attack = attack;
        player.growth = growth;
        player.foot = stomps;
        player.models = models;
        player.head = head.Transform;
        agent.ApplyComponents(body, stages[0].animator);
        agent.With("attack", attack).With("growth", growth);
        attack.animator = stages[0].animator;
        attack.With("layerMask", HitLayers);
        var footDamage = new PlayerFoot.FootDamage()
            .With("layerMask", HitLayers).With("leftFootTransform", feet[0]).With("rightFootTransform", feet[1]);
        var footShake = new PlayerFoot.FootCameraShake()
            .With("properties", new CameraShake.Properties(90f, 0.15f, 6f, 3f, 0.2f, 0.1f, 0.3f, 0f));
        stomps.With("agent", agent).With("growth", growth).With("footDamage", footDamage).With("cameraShake", footShake);
        growth.With("transform", root.Transform).With("settings", settings).player = player;
        models.With("models", stages).With("downgradeParticle", downgrade);
        steering.agent = agent;
        return root;
    }

    /// <summary>One stage's body: the model object (scaled for the stage, with the animator), its
    /// "Rig" (what the grow-in scales) and the parts below.</summary>
    static SceneObject BuildStage(CreatureStage stage)
    {
        var model = new SceneObject(stage.Name);
        model.Transform.LocalScale = new Vector3(stage.Scale);
        var animator = model.AddComponent<Animator>();
        animator.controller = CreatureAnimations.Build(stage.Name, stage.Pace, stage.PunchLength);

        var skin = new Material(stage.Name + " Skin", stage.Skin);
        var belly = new Material(stage.Name + " Belly", stage.Belly);
        var rig = Part("Rig", model, Vector3.Zero);

        var torso = Part("Body", rig, BodyPosition);
        Look(torso, Primitives.Sphere, skin, new Vector3(1.15f, 1.05f, 0.95f));
        Look(Part("Belly", torso, new Vector3(0f, -0.08f, 0.27f)), Primitives.Sphere, belly, new Vector3(0.75f, 0.65f, 0.5f));

        var head = Part("Head", torso, new Vector3(0f, 0.68f, 0.05f));
        Look(head, Primitives.Sphere, skin, new Vector3(0.62f, 0.56f, 0.58f));
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = Part(side < 0 ? "Left Eye" : "Right Eye", head, new Vector3(side * 0.14f, 0.06f, 0.25f));
            Look(eye, Primitives.Sphere, EyeWhite, new Vector3(0.16f));
            Look(Part("Pupil", eye, new Vector3(0f, 0f, 0.06f)), Primitives.Sphere, Pupil, new Vector3(0.08f));
        }
        if (stage.Horns)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                var horn = Part(side < 0 ? "Left Horn" : "Right Horn", head, new Vector3(side * 0.22f, 0.3f, 0f));
                horn.Transform.LocalRotation = Rotation3.Euler(0f, 0f, -side * 30f);
                Look(horn, Primitives.Capsule, Bone, new Vector3(0.12f, 0.16f, 0.12f));
            }
        }
        if (stage.Spikes)
        {
            // A ridge down the back and a spike on each shoulder.
            for (int k = 0; k < 4; k++)
            {
                var spike = Part("Back Spike " + (k + 1), torso, new Vector3(0f, 0.38f - k * 0.22f, -0.44f + k * 0.02f));
                spike.Transform.LocalRotation = Rotation3.Euler(-45f, 0f, 45f);
                Look(spike, Primitives.Cube, Spike, new Vector3(0.16f, 0.16f, 0.16f));
            }
        }

        for (int side = -1; side <= 1; side += 2)
        {
            var arm = Part(side < 0 ? "LeftArm" : "RightArm", rig, side < 0 ? LeftArmPosition : RightArmPosition);
            Look(Part("Upper", arm, new Vector3(0f, -0.22f, 0f)), Primitives.Capsule, skin, new Vector3(0.3f, 0.25f, 0.3f));
            Look(Part("Fist", arm, new Vector3(0f, -0.52f, 0.04f)), Primitives.Sphere, belly, new Vector3(0.36f + (stage.Spikes ? 0.06f : 0f)));
            if (stage.Spikes)
            {
                var shoulder = Part("Shoulder Spike", arm, new Vector3(side * 0.08f, 0.14f, 0f));
                shoulder.Transform.LocalRotation = Rotation3.Euler(0f, 0f, -side * 35f);
                Look(shoulder, Primitives.Capsule, Spike, new Vector3(0.1f, 0.14f, 0.1f));
            }

            var leg = Part(side < 0 ? "LeftLeg" : "RightLeg", rig, side < 0 ? LeftLegPosition : RightLegPosition);
            Look(Part("Thigh", leg, new Vector3(0f, -0.24f, 0f)), Primitives.Capsule, skin, new Vector3(0.34f, 0.24f, 0.34f));
            Look(Part("Foot", leg, new Vector3(0f, -0.5f, 0.08f)), Primitives.Sphere, belly, new Vector3(0.32f, 0.14f, 0.42f));
        }
        return model;
    }

    /// <summary>A burst of dull purple puffs that drift down and shrink: the creature losing bulk.</summary>
    static ParticleSystem DowngradePuff(SceneObject obj)
    {
        var puff = obj.AddComponent<ParticleSystem>();
        puff.burstCount = 20;
        puff.startLifetimeMin = 0.5f;
        puff.startLifetimeMax = 0.9f;
        puff.startSpeedMin = 1.5f;
        puff.startSpeedMax = 3.5f;
        puff.startSizeMin = 0.25f;
        puff.startSizeMax = 0.45f;
        puff.startColor = new Color(0.55f, 0.4f, 0.62f);
        puff.startColorAlt = new Color(0.8f, 0.78f, 0.82f);
        puff.randomBetweenColors = true;
        puff.gravityModifier = 0.3f;
        puff.drag = 1.5f;
        puff.shapeRadius = 0.6f;
        puff.sizeOverLifetime = Curve.EaseInOut(0f, 1f, 1f, 0.1f);
        puff.colorOverLifetime = true;
        puff.lifetimeEndColor = new Color(1f, 1f, 1f, 0f);
        return puff;
    }

    /// <summary>The stage's parts drawn as one baked mesh that squashes on footfalls and punches:
    /// the model's skinned renderer bakes the pose, its "Baked Body" child deforms and shows it.</summary>
    static void AddSquash(SceneObject model)
    {
        var skin = model.AddComponent<SkinnedMeshRenderer>();
        var shown = new SceneObject(BakedBody);
        shown.Transform.SetParent(model.Transform, false);
        shown.AddComponent<MeshRenderer>();
        var deformable = shown.AddComponent<Deformable>();
        deformable.updateMode = DeformUpdateMode.Custom;
        var squash = shown.AddComponent<SquashDeformer>();
        var baker = model.AddComponent<SkinnedMeshBaker>();
        baker.source = skin;
        baker.target = deformable;
        model.AddComponent<CreatureSquash>().deformer = squash;
    }

    /// <summary>The child of each stage's model that shows its baked, squashed body.</summary>
    public const string BakedBody = "Baked Body";

    static SceneObject Part(string name, SceneObject parent, Vector3 localPosition) => Shapes.Empty(parent.Transform, name, localPosition);

    /// <summary>Draws <paramref name="mesh"/> at the part, scaled on a child of its own so the
    /// part's children (eyes on a head) are not stretched with it.</summary>
    static void Look(SceneObject part, Mesh mesh, Material material, Vector3 size)
    {
        var shape = new SceneObject("Shape");
        shape.Transform.SetParent(part.Transform, false);
        shape.Transform.LocalScale = size;
        var renderer = shape.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = material;
    }
}

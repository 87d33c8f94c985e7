namespace BerryBrute.Game.Content;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Animation;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Particles;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Core;
using BerryBrute.Game.People;
using BerryBrute.Game.Player;

/// <summary>
/// The townspeople as templates: "Person" (a street shooter, in three outfits: "Person",
/// "Person Blue", "Person Yellow"), "Roof Shooter", the "Ragdoll" that a dead person becomes and
/// the "Bullet" they fire. A person stands about 1 unit tall on its root's origin and faces +Z,
/// a little shorter than the creature at its smallest;
/// bright shirts and caps keep it readable from the high camera against grass and road. Every
/// person has the same parts under its "Model" (body with head and arms, legs), so one kind of
/// controller (<see cref="PeopleAnimations"/>) drives them all.
/// </summary>
public static class PeopleTemplates
{
    public const string Person = "Person";
    public const string PersonBlue = "Person Blue";
    public const string PersonYellow = "Person Yellow";
    public const string RoofShooter = "Roof Shooter";
    public const string Ragdoll = "Ragdoll";
    public const string Bullet = "Bullet";

    /// <summary>Child paths of a street person: the gun's muzzle, the alert sign and the health
    /// label (a roof shooter's figure is under "Upright").</summary>
    public const string Muzzle = "Model/Body/RightArm/Gun/Muzzle";
    public const string Alert = "Alert";
    public const string Health = "Health";

    /// <summary>Rest positions and the gun arm's aim, under the "Model".</summary>
    public static readonly Vector3 BodyPosition = new(0f, 0.5f, 0f);
    public static readonly Vector3 GunArmRotation = new(-82f, 0f, 0f);
    static readonly Vector3 LeftLegPosition = new(-0.12f, 0.5f, 0f);
    static readonly Vector3 RightLegPosition = new(0.12f, 0.5f, 0f);

    /// <summary>How much the model is scaled from its parts' sizes.</summary>
    public const float Size = 0.75f;

    /// <summary>Height of the alert sign's centre and of the health label above the feet.</summary>
    public const float AlertHeight = 1.55f;
    public const float HealthHeight = 1.2f;

    /// <summary>One look: shirt, cap and trousers.</summary>
    readonly record struct Outfit(string Name, Material Shirt, Material Cap, Material Trousers);

    static readonly Material Skin = new("Person Skin", new Color(0.96f, 0.76f, 0.6f));
    static readonly Material Hair = new("Person Hair", new Color(0.3f, 0.2f, 0.14f));
    static readonly Material Navy = new("Person Trousers", new Color(0.16f, 0.19f, 0.36f));
    static readonly Material Denim = new("Person Jeans", new Color(0.22f, 0.33f, 0.58f));
    static readonly Material Gun = new("Person Gun", new Color(0.12f, 0.12f, 0.14f));
    static readonly Material Shadow = new("Person Shadow", new Color(0f, 0f, 0f, 0.32f));
    static readonly Material AlertFace = new("Alert Face", new Color(1f, 0.84f, 0.12f)) { unlit = true };
    static readonly Material AlertMark = new("Alert Mark", new Color(0.86f, 0.08f, 0.1f)) { unlit = true };
    static readonly Material BulletGlow = new("Bullet Glow", new Color(1f, 0.78f, 0.15f)) { unlit = true };

    static readonly Outfit Red = new(Person, new Material("Shirt Red", new Color(0.93f, 0.2f, 0.2f)), new Material("Cap Yellow", new Color(1f, 0.85f, 0.15f)), Navy);
    static readonly Outfit Blue = new(PersonBlue, new Material("Shirt Blue", new Color(0.18f, 0.45f, 0.98f)), new Material("Cap White", new Color(0.97f, 0.97f, 0.97f)), Navy);
    static readonly Outfit Yellow = new(PersonYellow, new Material("Shirt Yellow", new Color(1f, 0.8f, 0.1f)), new Material("Cap Red", new Color(0.9f, 0.15f, 0.15f)), Denim);
    static readonly Outfit Orange = new(RoofShooter, new Material("Shirt Orange", new Color(1f, 0.5f, 0.08f)), new Material("Cap Navy", new Color(0.12f, 0.14f, 0.3f)), Navy);

    public static void Register(TemplateRegistry registry)
    {
        // One controller for every person: the parts have the same names in every outfit.
        var controller = PeopleAnimations.Build("Person", pace: 0.42f);
        registry.Register(Person, () => BuildPerson(Red, controller));
        registry.Register(PersonBlue, () => BuildPerson(Blue, controller));
        registry.Register(PersonYellow, () => BuildPerson(Yellow, controller));
        registry.Register(RoofShooter, () => BuildRoofShooter(controller));
        registry.Register(Ragdoll, BuildRagdoll);
        registry.Register(Bullet, BuildBullet);
    }

    /// <summary>
    /// A street shooter: a dynamic upright body on the people layer that the creature's punches
    /// find, its mind, its gun with the alert sign and a health label. The level sets the aim's
    /// target (the creature) and, for a group, the leader and its followers.
    /// </summary>
    static SceneObject BuildPerson(Outfit outfit, AnimatorController controller)
    {
        var root = new SceneObject(outfit.Name) { Layer = GameLayers.People };
        var body = root.AddComponent<RigidBody>();
        // Upright whatever bumps it; the behaviour turns it toward the creature.
        body.constraints = RigidBodyConstraints.FreezeRotation;
        body.mass = 1f;
        body.drag = 1f;
        var shape = root.AddComponent<CapsuleCollider>();
        shape.center = new Vector3(0f, 0.65f * Size, 0f);
        shape.radius = 0.3f * Size;
        shape.height = 1.3f * Size;
        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        var agent = root.AddComponent<PeopleAgent>();
        var aim = root.AddComponent<PeopleAgentAim>();
        var attack = root.AddComponent<PeopleAgentAttack>();

        var muzzle = BuildModel(root, outfit);
        var alert = BuildAlert(root);
        BuildHealthLabel(root);

        // Light enough to be shoved aside by the creature; two punches early on, more later.
        agent.ApplyComponents(body, animator);
        agent.moveSpeed = 3.5f;
        agent.SetHealth(40f, 40f);
        agent.aim = aim;
        aim.agent = agent;
        aim.attack = attack;
        attack.animator = animator;
        attack.agent = agent;
        attack.aim = aim;
        attack.muzzlePosition = muzzle;
        attack.alertGO = alert;
        return root;
    }

    /// <summary>
    /// A shooter for a building's roof: no mind, no collider (the creature's punches reach the
    /// building below, and the person flies off when it falls); a kinematic body, so the
    /// end-of-game pose can stop it like any other. Its figure stands under "Upright", which keeps
    /// it on its feet while the gun tilts the root toward the creature. Make it a child of its building, on the roof,
    /// list it in the building's roofPeoples and set its attack's target to the creature.
    /// </summary>
    static SceneObject BuildRoofShooter(AnimatorController controller)
    {
        var root = new SceneObject(RoofShooter) { Layer = GameLayers.People };
        var body = root.AddComponent<RigidBody>();
        body.isKinematic = true;
        body.useGravity = false;
        var agent = root.AddComponent<PeopleAgent>();
        var attack = root.AddComponent<PeopleRoofAttack>();
        // The gun turns the root to look down at the street; the figure stays on its feet, and
        // its animator, above the same parts as a street person's, with it.
        var upright = Part("Upright", root.Transform, Vector3.Zero);
        upright.AddComponent<KeepUpright>();
        var animator = upright.AddComponent<Animator>();
        animator.controller = controller;
        var muzzle = BuildModel(upright, Orange);

        agent.ApplyComponents(body, animator);
        attack.animator = animator;
        attack.agent = agent;
        attack.muzzlePosition = muzzle;
        // Roofs stand 3 to 11 units high: the creature must come well within reach of the street.
        attack.rangeMinMax = new Vector2(12f, 5f);
        attack.cooldown = 1f;
        return root;
    }

    /// <summary>
    /// A dead person flying: a limp body (arms flung up, legs apart) blown over backwards, away
    /// from the creature, as the spawner throws it (the ragdoll takes the person's rotation, and
    /// the person faced the creature). Its root carries the rigid body that the impulse throws; on
    /// the ragdoll layer, so the creature's punches and stomps never look at it; it lands on its
    /// back and tumbles on the ground and buildings.
    /// </summary>
    static SceneObject BuildRagdoll()
    {
        var root = new SceneObject(Ragdoll) { Layer = GameLayers.Ragdoll };
        var body = root.AddComponent<RigidBody>();
        // Heavy enough that the spawner's throw lifts it a few units, not out of the picture.
        body.mass = 2f;
        body.angularDrag = 0.3f;
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.42f, 0f);
        box.size = new Vector3(0.7f, 0.5f, 1.1f);
        // Its shadow stays on the ground while it flies.
        root.AddComponent<BlobShadow>().opacity = 0.3f;

        // Tipped back about the feet, then moved so that the body's middle sits over the root.
        var model = Part("Model", root.Transform, new Vector3(0f, 0.25f, 0.49f));
        model.Transform.LocalScale = new Vector3(Size);
        model.Transform.LocalEulerAngles = new Vector3(-70f, 0f, 0f);
        var torso = Part("Body", model.Transform, BodyPosition);
        torso.Transform.LocalEulerAngles = new Vector3(-12f, 0f, 8f);
        Torso(torso.Transform, Red);
        var head = Part("Head", torso.Transform, new Vector3(0f, 0.64f, 0f));
        head.Transform.LocalEulerAngles = new Vector3(-25f, 0f, 30f);
        Head(head.Transform, Red);
        Arm(torso.Transform, "LeftArm", -1f, new Vector3(-160f, 0f, 35f), Red);
        Arm(torso.Transform, "RightArm", 1f, new Vector3(-150f, 0f, -40f), Red);
        Leg(model.Transform, "LeftLeg", LeftLegPosition, new Vector3(10f, 0f, -25f), Red);
        Leg(model.Transform, "RightLeg", RightLegPosition, new Vector3(-15f, 0f, 22f), Red);
        return root;
    }

    /// <summary>
    /// A shot: a small glowing ball with a trail and a trigger sphere on the bullet layer. It
    /// has no rigid body: a static trigger moved by its transform meets only dynamic bodies (the
    /// creature, people, ragdolls), never the ground or buildings, which are static or kinematic.
    /// Its trail starts switched off, so the first point is recorded at the muzzle, not at the
    /// place where the pool kept the bullet.
    /// </summary>
    static SceneObject BuildBullet()
    {
        var root = new SceneObject(Bullet) { Layer = GameLayers.Bullet };
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.25f;
        Shapes.Ball(root.Transform, "Ball", BulletGlow, Vector3.Zero, new Vector3(0.45f));
        var trail = root.AddComponent<TrailRenderer>();
        trail.time = 0.4f;
        trail.startWidth = 0.36f;
        trail.endWidth = 0.04f;
        trail.startColor = new Color(1f, 0.7f, 0.1f, 1f);
        trail.endColor = new Color(1f, 0.25f, 0.05f, 0f);
        trail.minVertexDistance = 0.08f;
        trail.maxPoints = 24;
        trail.Enabled = false;
        var bullet = root.AddComponent<AgentBullet>();
        bullet.trailRenderer = trail;
        return root;
    }

    /// <summary>The person's parts under "Model" below <paramref name="root"/>: a blob shadow,
    /// body, head with cap, arms (the right one holds the gun forward) and legs. Returns the
    /// gun's muzzle.</summary>
    static Transform BuildModel(SceneObject root, Outfit outfit)
    {
        var model = Part("Model", root.Transform, Vector3.Zero);
        model.Transform.LocalScale = new Vector3(Size);
        // A soft dark disc on the ground: it sets the person off against grass and road alike.
        Shapes.Cylinder(root.Transform, "Shadow", Shadow, new Vector3(0f, 0.02f, 0f), new Vector3(0.8f * Size, 0.01f, 0.8f * Size));

        var torso = Part("Body", model.Transform, BodyPosition);
        Torso(torso.Transform, outfit);
        var head = Part("Head", torso.Transform, new Vector3(0f, 0.64f, 0f));
        Head(head.Transform, outfit);
        Arm(torso.Transform, "LeftArm", -1f, Vector3.Zero, outfit);
        var gunArm = Arm(torso.Transform, "RightArm", 1f, GunArmRotation, outfit);
        // Along the arm, which points forward: the barrel runs on from the hand.
        var gun = Part("Gun", gunArm, new Vector3(0f, -0.42f, 0.02f));
        Shapes.Box(gun.Transform, "Barrel", Gun, new Vector3(0f, -0.1f, 0f), new Vector3(0.1f, 0.38f, 0.12f));
        Shapes.Box(gun.Transform, "Grip", Gun, new Vector3(0f, 0.04f, -0.09f), new Vector3(0.08f, 0.1f, 0.14f));
        var muzzle = Part("Muzzle", gun.Transform, new Vector3(0f, -0.32f, 0f));
        Leg(model.Transform, "LeftLeg", LeftLegPosition, Vector3.Zero, outfit);
        Leg(model.Transform, "RightLeg", RightLegPosition, Vector3.Zero, outfit);
        return muzzle.Transform;
    }

    static void Torso(Transform torso, Outfit outfit)
    {
        Shapes.Box(torso, "Shirt", outfit.Shirt, new Vector3(0f, 0.22f, 0f), new Vector3(0.46f, 0.46f, 0.3f));
        Shapes.Box(torso, "Belt", outfit.Trousers, new Vector3(0f, 0.02f, 0f), new Vector3(0.44f, 0.08f, 0.28f));
    }

    static void Head(Transform head, Outfit outfit)
    {
        Shapes.Ball(head, "Face", Skin, Vector3.Zero, new Vector3(0.44f));
        Shapes.Ball(head, "Hair", Hair, new Vector3(0f, 0.06f, -0.05f), new Vector3(0.45f, 0.36f, 0.41f));
        // A big cap with a peak: bright from above, and the peak shows where the person looks.
        Shapes.Cylinder(head, "Cap", outfit.Cap, new Vector3(0f, 0.18f, 0f), new Vector3(0.47f, 0.07f, 0.47f));
        Shapes.Box(head, "Peak", outfit.Cap, new Vector3(0f, 0.14f, 0.24f), new Vector3(0.36f, 0.05f, 0.22f));
    }

    static Transform Arm(Transform torso, string name, float side, Vector3 rotation, Outfit outfit)
    {
        var arm = Part(name, torso, new Vector3(side * 0.3f, 0.4f, 0f));
        arm.Transform.LocalEulerAngles = rotation;
        Shapes.Part(arm.Transform, "Sleeve", Primitives.Capsule, outfit.Shirt, new Vector3(0f, -0.17f, 0f), new Vector3(0.14f, 0.18f, 0.14f));
        Shapes.Ball(arm.Transform, "Hand", Skin, new Vector3(0f, -0.36f, 0f), new Vector3(0.13f));
        return arm.Transform;
    }

    static void Leg(Transform model, string name, Vector3 position, Vector3 rotation, Outfit outfit)
    {
        var leg = Part(name, model, position);
        leg.Transform.LocalEulerAngles = rotation;
        Shapes.Part(leg.Transform, "Trouser", Primitives.Capsule, outfit.Trousers, new Vector3(0f, -0.23f, 0f), new Vector3(0.17f, 0.23f, 0.17f));
        Shapes.Box(leg.Transform, "Shoe", Gun, new Vector3(0f, -0.47f, 0.04f), new Vector3(0.15f, 0.07f, 0.24f));
    }

    /// <summary>The "!" over the head: a yellow disc with a red mark, glowing (unlit), at scale 0
    /// until the gun shows it before a shot. The shooter turns it to face the camera; its face is
    /// the -Z side, toward the camera.</summary>
    static SceneObject BuildAlert(SceneObject root)
    {
        var alert = Part(Alert, root.Transform, new Vector3(0f, AlertHeight, 0f));
        Shapes.Part(alert.Transform, "Disc", Primitives.Cylinder, AlertFace, Vector3.Zero, new Vector3(2.4f, 0.05f, 2.4f), new Vector3(90f, 0f, 0f));
        Shapes.Box(alert.Transform, "Bar", AlertMark, new Vector3(0f, 0.25f, -0.1f), new Vector3(0.44f, 1.15f, 0.06f));
        Shapes.Box(alert.Transform, "Dot", AlertMark, new Vector3(0f, -0.66f, -0.1f), new Vector3(0.44f, 0.38f, 0.06f));
        alert.Transform.LocalScale = Vector3.Zero;
        return alert;
    }

    /// <summary>The health label: a white number over the head, empty (and so not drawn) until a
    /// level wires it to the person (PeopleAgent.remainingPunches = "@person/Health"). Damage
    /// grows with the creature and is seldom whole, so the shipped levels leave it off.</summary>
    static void BuildHealthLabel(SceneObject root)
    {
        var obj = Part(Health, root.Transform, new Vector3(0f, HealthHeight, 0f));
        var text = obj.AddComponent<WorldText>();
        text.fontSize = 0.6f;
        text.color = Color.White;
        text.richText = false;
        var label = obj.AddComponent<RemainingPunches>();
        label.textComponent = text;
        label.target = root.Transform;
        label.positionOffset = new Vector3(0f, HealthHeight, 0f);
    }

    static SceneObject Part(string name, Transform parent, Vector3 localPosition) => Shapes.Empty(parent, name, localPosition);
}

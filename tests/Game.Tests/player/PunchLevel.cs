namespace BerryBrute.Game.Tests.Player;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Animation;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Camera;
using BerryBrute.Game.Player;
using BerryBrute.Game.Tests.Core;

/// <summary>
/// A world with physics and a creature at the origin carrying its punch (an animator without a
/// controller, so parameters are only stored), its feet, a punch label and a camera shake.
/// Targets are spheres with a <see cref="PunchTarget"/> on their own object. Step it through
/// <see cref="host"/>; it has run one frame.
/// </summary>
sealed class PunchLevel
{
    public readonly World world;
    public readonly SimulationHost host;
    public readonly SceneObject creature;
    public readonly Animator animator;
    public readonly PlayerAttack attack;
    public readonly PlayerAgent agent;
    public readonly PlayerGrowth growth;
    public readonly PlayerFoot foot;
    public readonly Player player;
    public readonly WorldText label;
    public readonly CameraShake shake;
    public readonly Transform leftFoot;
    public readonly Transform rightFoot;

    public PunchLevel()
    {
        world = new World(new WorldOptions { EchoErrors = false });
        host = new SimulationHost(world);
        PhysicsSystem.Install(world);
        host.Step();

        creature = world.CreateObject("Creature");
        animator = creature.AddComponent<Animator>();
        agent = creature.AddComponent<PlayerAgent>();
        // Only the creature's identity as a target matters here: it does not walk.
        agent.Enabled = false;
        attack = creature.AddComponent<PlayerAttack>();
        attack.animator = animator;
        growth = creature.AddComponent<PlayerGrowth>();
        // The scale is set by hand here; growth's own frame does not run.
        growth.Enabled = false;
        foot = creature.AddComponent<PlayerFoot>();
        foot.Set("agent", agent).Set("growth", growth);
        player = creature.AddComponent<Player>();
        player.agent = agent;
        player.attack = attack;
        player.growth = growth;
        player.foot = foot;

        leftFoot = Child(creature, "Left Foot", new Vector3(-0.5f, 0f, 0f));
        rightFoot = Child(creature, "Right Foot", new Vector3(0.5f, 0f, 0f));
        foot.Get("footDamage")!.Set("leftFootTransform", leftFoot).Set("rightFootTransform", rightFoot);
        foot.Get("cameraShake")!.Set("properties", new CameraShake.Properties(0f, 0.5f, 5f, 5f, 0.5f, 0f, 0f, 0f));

        var labelObject = world.CreateObject("Punches");
        var punches = labelObject.AddComponent<RemainingPunches>();
        label = labelObject.AddComponent<WorldText>();
        punches.textComponent = label;
        punches.target = creature.Transform;
        player.remainingPunches = punches;

        shake = world.CreateObject("Shake").AddComponent<CameraShake>();
    }

    static Transform Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = parent.World!.CreateObject(name).Transform;
        child.SetParent(parent.Transform, false);
        child.LocalPosition = localPosition;
        return child;
    }

    /// <summary>A sphere at <paramref name="position"/>, damageable on its own object; with
    /// <paramref name="colliders"/> 2 it has a second sphere on the same object.</summary>
    public PunchTarget AddTarget(string name, Vector3 position, float radius = 0.25f, int colliders = 1)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        for (int i = 0; i < colliders; i++) obj.AddComponent<SphereCollider>().radius = radius;
        return obj.AddComponent<PunchTarget>();
    }

    /// <summary>A sphere whose own object is not damageable; with <paramref name="damageableParent"/>
    /// its parent is.</summary>
    public PunchTarget? AddBystander(string name, Vector3 position, bool damageableParent)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        PunchTarget? parentTarget = null;
        if (damageableParent)
        {
            var parent = world.CreateObject(name + " Parent");
            parent.Transform.Position = position;
            parentTarget = parent.AddComponent<PunchTarget>();
            obj.Transform.SetParent(parent.Transform, true);
        }
        obj.AddComponent<SphereCollider>().radius = 0.25f;
        return parentTarget;
    }

    /// <summary>Gives the creature a body of its own, overlapping both feet.</summary>
    public void AddCreatureBody() => creature.AddComponent<SphereCollider>().radius = 0.6f;

    public int Counter(string name) => world.Counters.TryGetValue(name, out int n) ? n : 0;
}

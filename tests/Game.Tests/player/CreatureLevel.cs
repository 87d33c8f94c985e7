namespace BerryBrute.Game.Tests.Player;

using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Camera;
using BerryBrute.Game.Content;
using BerryBrute.Game.Core;
using BerryBrute.Game.People;
using BerryBrute.Game.Player;
using BerryBrute.Game.Tests.Core;
using BerryBrute.Game.UI;

/// <summary>
/// A level built in code with what the creature calls: the game flow and its menus, the stick
/// (the game's "Joystick" template, steering the creature), the people spawner, the camera rig
/// with its shake, a main camera of its own (looking along +Z unless a test turns it), and the
/// creature with its parts and punch label: built here from bare components, or copied from the
/// game's "Creature" template. Nothing has started yet: set editor values, then step frames
/// through <see cref="host"/>.
/// </summary>
sealed class CreatureLevel
{
    public readonly World world;
    public readonly SimulationHost host;
    public readonly GameplayManager manager;
    public readonly VirtualJoystick joystick;
    public readonly Player player;
    public readonly PlayerGrowth growth;
    public readonly PlayerAttack attack;
    public readonly PlayerAgent agent;
    public readonly PlayerModels models;
    public readonly RigidBody body;
    public readonly RemainingPunches label;
    public readonly CameraController rig;
    public readonly CameraShake shake;
    public readonly Engine.Rendering.Camera camera;

    /// <summary>A creature of bare components whose stages have feeds and nothing else.</summary>
    public CreatureLevel(params float[] stageFeeds) : this(template: null, stageFeeds)
    {
    }

    CreatureLevel(SceneObject? template, float[] stageFeeds)
    {
        world = new World(new WorldOptions { EchoErrors = false });
        host = new SimulationHost(world);
        manager = world.CreateObject("Gameplay").AddComponent<GameplayManager>();
        world.CreateObject("Menus").AddComponent<MenuManager>();
        UiSystem.Install(world);
        var ui = new Engine.Levels.TemplateRegistry();
        UiTemplates.Register(ui);
        world.Instantiate(ui.Get("FloatingTextManager"));
        joystick = world.Instantiate(JoystickTemplate.Build()).GetComponentInChildren<VirtualJoystick>()!;
        world.CreateObject("People").AddComponent<PeopleAgentSpawner>();
        camera = world.CreateObject("Main Camera").AddComponent<Engine.Rendering.Camera>();
        camera.isMain = true;

        var labelObject = new SceneObject("Punches");
        label = labelObject.AddComponent<RemainingPunches>();
        world.Adopt(labelObject, null);

        SceneObject creature;
        if (template is not null)
        {
            template.GetComponent<Player>()!.remainingPunches = label;
            creature = world.Instantiate(template);
        }
        else
        {
            creature = BareCreature(stageFeeds, label);
            world.Adopt(creature, null);
        }
        player = creature.GetComponent<Player>()!;
        body = player.rigidbody;
        agent = player.agent;
        attack = player.attack;
        growth = player.growth;
        models = player.models;
        manager.Set("player", player);
        joystick.player = agent;

        rig = AddCameraRig(world);
        var shakeObject = new SceneObject("Camera Shake");
        shake = shakeObject.AddComponent<CameraShake>();
        world.Adopt(shakeObject, rig.cameraBody);
    }

    /// <summary>A copy of the game's "Creature" template, with its three stages.</summary>
    public static CreatureLevel WithCreatureTemplate() => new(CreatureTemplate.Build(new PlayerGrowthSettings()), []);

    /// <summary>The creature's components on one object, wired to each other as the template
    /// wires them, its stages with feeds and nothing else.</summary>
    internal static SceneObject BareCreature(float[] stageFeeds, RemainingPunches? label)
    {
        var creature = new SceneObject("Creature");
        var body = creature.AddComponent<RigidBody>();
        var agent = creature.AddComponent<PlayerAgent>();
        var attack = creature.AddComponent<PlayerAttack>();
        var models = creature.AddComponent<PlayerModels>();
        var growth = creature.AddComponent<PlayerGrowth>();
        var player = creature.AddComponent<Player>();
        var stages = new PlayerModels.Model[stageFeeds.Length];
        for (int i = 0; i < stages.Length; i++) stages[i] = new PlayerModels.Model { feed = stageFeeds[i] };
        models.Set("models", stages);
        growth.Set("transform", creature.Transform);
        growth.player = player;
        growth.settings = new PlayerGrowthSettings();
        agent.Set("rBody", body).Set("growth", growth).Set("attack", attack);
        player.rigidbody = body;
        player.agent = agent;
        player.attack = attack;
        player.growth = growth;
        player.models = models;
        player.remainingPunches = label;
        return creature;
    }

    /// <summary>A rig with its "Camera Body" child and a volume, brought in as a level loads it.</summary>
    public static CameraController AddCameraRig(World world, Transform? target = null)
    {
        var root = new SceneObject("Camera Rig");
        var volume = root.AddComponent<PostProcessVolume>();
        var rig = root.AddComponent<CameraController>();
        rig.volume = volume;
        rig.target = target;
        new SceneObject("Camera Body").Transform.SetParent(root.Transform, false);
        world.Adopt(root, null);
        return rig;
    }

    public float Feed => growth.CurrentFeed;
}

namespace BerryBrute.Game.Tests.Player;

using BerryBrute.Engine;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.Camera;
using BerryBrute.Game.Core;
using BerryBrute.Game.People;
using BerryBrute.Game.Player;
using BerryBrute.Game.Tests.Core;
using BerryBrute.Game.UI;

/// <summary>
/// A level built in code with what the creature's growth calls: the game flow and its menus,
/// stick and people spawner, the camera rig, and the creature with its parts and punch label.
/// Nothing has started yet: set editor values, then step frames.
/// </summary>
sealed class CreatureLevel
{
    public readonly World world;
    public readonly GameplayManager manager;
    public readonly Player player;
    public readonly PlayerGrowth growth;
    public readonly PlayerAttack attack;
    public readonly PlayerAgent agent;
    public readonly PlayerModels models;
    public readonly RigidBody body;
    public readonly RemainingPunches label;
    public readonly CameraController rig;

    public CreatureLevel(params float[] stageFeeds)
    {
        world = new World(new WorldOptions { EchoErrors = false });
        manager = world.CreateObject("Gameplay").AddComponent<GameplayManager>();
        world.CreateObject("Menus").AddComponent<MenuManager>();
        world.CreateObject("Joystick").AddComponent<VirtualJoystick>();
        world.CreateObject("People").AddComponent<PeopleAgentSpawner>();

        var creature = new SceneObject("Creature");
        body = creature.AddComponent<RigidBody>();
        agent = creature.AddComponent<PlayerAgent>();
        attack = creature.AddComponent<PlayerAttack>();
        models = creature.AddComponent<PlayerModels>();
        growth = creature.AddComponent<PlayerGrowth>();
        player = creature.AddComponent<Player>();
        var stages = new PlayerModels.Model[stageFeeds.Length];
        for (int i = 0; i < stages.Length; i++) stages[i] = new PlayerModels.Model { feed = stageFeeds[i] };
        models.Set("models", stages);
        growth.Set("transform", creature.Transform);
        growth.player = player;
        growth.settings = new PlayerGrowthSettings();
        player.rigidbody = body;
        player.agent = agent;
        player.attack = attack;
        player.growth = growth;
        player.models = models;
        var labelObject = new SceneObject("Punches");
        label = labelObject.AddComponent<RemainingPunches>();
        player.remainingPunches = label;
        world.Adopt(creature, null);
        world.Adopt(labelObject, null);
        manager.Set("player", player);

        rig = AddCameraRig(world);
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

    public void Frames(int count, float frameTime)
    {
        for (int i = 0; i < count; i++) world.Frame(frameTime);
    }
}

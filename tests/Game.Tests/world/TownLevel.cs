namespace BerryBrute.Game.Tests.Town;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Fracture;
using BerryBrute.Engine.Hosting;
using BerryBrute.Game.Camera;
using BerryBrute.Game.Content;
using BerryBrute.Game.Core;
using BerryBrute.Game.People;
using BerryBrute.Game.Player;
using BerryBrute.Game.Town;
using BerryBrute.Game.UI;
using BerryBrute.Game.Util;

/// <summary>
/// A level built in code with what buildings call: the game flow with its menus, stick and
/// people spawner, the building registry, a camera shake and a creature whose punch values the
/// test sets (no growth rewrites them). Step it through <see cref="host"/>.
/// </summary>
sealed class TownLevel
{
    public readonly World world = new(new WorldOptions { EchoErrors = false });
    public readonly SimulationHost host;
    public readonly GameplayManager gameplay;
    public readonly BuildingManager manager;
    public readonly Player player;
    public readonly PlayerAttack attack;
    public readonly FloatingTextManager texts;

    public TownLevel()
    {
        host = new SimulationHost(world);
        gameplay = world.CreateObject("Gameplay").AddComponent<GameplayManager>();
        world.CreateObject("Menus").AddComponent<MenuManager>();
        world.CreateObject("Joystick").AddComponent<VirtualJoystick>();
        world.CreateObject("People").AddComponent<PeopleAgentSpawner>();
        world.CreateObject("Shake").AddComponent<CameraShake>();
        world.CreateObject("Particles").AddComponent<ParticlesManager>();
        texts = world.CreateObject("Floating Texts").AddComponent<FloatingTextManager>();
        texts.floatingTextTemplate = Content.UiTemplates.BuildFloatingText().GetComponent<FloatingText>()!;
        manager = world.CreateObject("Buildings").AddComponent<BuildingManager>();
        var creature = new SceneObject("Creature");
        attack = creature.AddComponent<PlayerAttack>();
        player = creature.AddComponent<Player>();
        player.attack = attack;
        world.Adopt(creature, null);
    }

    public Vector3 PlayerAt
    {
        set => player.Transform.Position = value;
    }

    /// <summary>Bricks in columns: <c>Count</c> stacked bricks in the cell whose lower
    /// corner is (x, z), relative to the building's origin.</summary>
    public static FractureLayout Columns(params (int X, int Z, int Count)[] columns)
    {
        var bricks = new List<Fragment>();
        foreach (var (x, z, count) in columns)
            for (int i = 0; i < count; i++)
                bricks.Add(new Fragment(new Vector3(x + 0.5f, i + 0.5f, z + 0.5f), new Vector3(0.9f), BuildingLayout.WallSlot));
        return FractureLayout.FromFragments(bricks.ToArray());
    }

    /// <summary>A building of <paramref name="layout"/> at <paramref name="position"/>, its
    /// editor values set by <paramref name="setup"/>; it registers in the next frame.</summary>
    public T Add<T>(FractureLayout layout, Vector3 position = default, bool brick = false, Action<T>? setup = null) where T : Building, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.Transform.LocalPosition = position;
        var fracture = obj.AddComponent<FracturedObject>();
        fracture.layout = layout;
        var building = obj.AddComponent<T>();
        building.fractureObject = fracture;
        building.brickBuilding = brick;
        setup?.Invoke(building);
        world.Adopt(obj, null);
        return building;
    }

    public Building Add(FractureLayout layout, Vector3 position = default, bool brick = false) => Add<Building>(layout, position, brick);

    /// <summary>Demolishes the building as the punch's first range question does.</summary>
    public static bool Target(Building building) => building.InRange(building.Transform);

    public int LevelsFinished => world.Analytics.Lines.Count(l => l.Contains("level_finished", StringComparison.Ordinal));
}

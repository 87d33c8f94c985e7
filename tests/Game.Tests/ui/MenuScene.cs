namespace BerryBrute.Game.Tests.UI;

using BerryBrute.Engine;
using BerryBrute.Engine.Animation;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Content;
using BerryBrute.Game.Core;
using BerryBrute.Game.Player;
using BerryBrute.Game.Tests.Core;
using BerryBrute.Game.UI;

/// <summary>
/// A one-level build list whose level holds a scenes manager, a menu manager listed before the
/// level's canvas (the real UI template) and a counter of game frames. Frames are 1/8 s, so
/// delays land on exact frames.
/// </summary>
sealed class MenuScene
{
    public const float FrameTime = 0.125f;

    public readonly World world = new(new WorldOptions { EchoErrors = false });
    public readonly SimulationHost host;

    /// <summary>Show delays given to the panels of each new copy of the level, by type.</summary>
    public readonly Dictionary<MenuType, float> delays = new();

    /// <summary>Which panels the menu manager lists, in order, by type.</summary>
    public MenuType[] listed = [MenuType.Game, MenuType.GameOver, MenuType.GameWin];

    public MenuScene()
    {
        host = new SimulationHost(world, FrameTime);
        UiSystem.Install(world);
        world.Scenes.Source = new CodeSceneSource().Add("Town", BuildLevel);
        world.Scenes.LoadScene(0);
        host.Step();
    }

    IReadOnlyList<SceneObject> BuildLevel()
    {
        var scenes = new SceneObject("Scenes");
        scenes.AddComponent<ScenesManager>().Set("currentLevelID", 0).Set("nextLevelID", 0);
        var canvas = UiTemplates.BuildCanvas();
        var byType = new Dictionary<MenuType, MenuPanel>();
        var found = new List<MenuPanel>();
        canvas.GetComponentsInChildren(found);
        foreach (var panel in found)
        {
            byType[panel.menuType] = panel;
            if (delays.TryGetValue(panel.menuType, out float delay)) panel.Set("showDelay", delay);
        }
        var panels = new MenuPanel[listed.Length];
        for (int i = 0; i < listed.Length; i++) panels[i] = byType[listed[i]];
        var menus = new SceneObject("Menus");
        menus.AddComponent<MenuManager>().Set("menuPanels", panels);
        var counter = new SceneObject("Counter");
        counter.AddComponent<FrameCounter>();
        var creature = new SceneObject("Creature");
        var agent = creature.AddComponent<PlayerAgent>();
        agent.ApplyComponents(creature.AddComponent<RigidBody>(), creature.AddComponent<Animator>());
        creature.AddComponent<Player>().agent = agent;
        // The creature's agent steers only while the game flow says the level is played.
        var gameplay = new SceneObject("Gameplay");
        gameplay.AddComponent<GameplayManager>();
        return [scenes, menus, canvas, counter, gameplay, creature];
    }

    public MenuManager Menus => MenuManager.instance;
    public Player Creature => Player.instance;
    public T Panel<T>() where T : MenuPanel => world.FindObjectOfType<T>()!;
    public int GameFrames => world.FindObjectOfType<FrameCounter>()!.frames;

    /// <summary>Presses and lifts the pointer at the centre of the named button of a panel
    /// (one frame each), as a player would.</summary>
    public void Press(Component panel, string buttonName)
    {
        var button = panel.Transform.FindDeep(buttonName)
            ?? throw new InvalidOperationException($"no button '{buttonName}' under {panel.Name}");
        var centre = button.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center;
        host.PointerDown(centre);
        host.PointerUp(centre);
    }

    /// <summary>Counts the game's per-frame hooks: none run while the world is paused.</summary>
    public sealed class FrameCounter : Behaviour
    {
        public int frames;
        protected override void Update() => frames++;
    }
}

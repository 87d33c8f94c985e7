using BerryBrute.Engine.Animation;
using BerryBrute.Engine.Hosting;

namespace BerryBrute.Engine.Tests.Animation;

/// <summary>A fresh world with the host that steps it, and a live object carrying an animator.</summary>
static class AnimationFixture
{
    public static (World World, SimulationHost Host) NewWorld()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        return (world, new SimulationHost(world));
    }

    public static Animator Spawn(World world, AnimatorController controller, string name = "model")
    {
        var template = new SceneObject(name);
        template.AddComponent<Animator>().controller = controller;
        return world.Instantiate(template).GetComponent<Animator>()!;
    }
}

using BerryBrute.Engine.Animation;

namespace BerryBrute.Engine.Tests.Animation;

/// <summary>A fresh world and a live object carrying an animator.</summary>
static class AnimationFixture
{
    public static World NewWorld() => new(new WorldOptions { EchoErrors = false });

    public static Animator Spawn(World world, AnimatorController controller, string name = "model")
    {
        var template = new SceneObject(name);
        template.AddComponent<Animator>().controller = controller;
        return world.Instantiate(template).GetComponent<Animator>()!;
    }

    public static void Run(World world, int frames, float dt)
    {
        for (int i = 0; i < frames; i++) world.Frame(dt);
    }
}

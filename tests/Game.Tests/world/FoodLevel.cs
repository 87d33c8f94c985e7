namespace BerryBrute.Game.Tests.Town;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Content;
using BerryBrute.Game.Tests.Core;
using BerryBrute.Game.Tests.Player;
using BerryBrute.Game.Town;
using BerryBrute.Game.Util;

/// <summary>
/// A creature level (see <see cref="CreatureLevel"/>) with physics, particles, a berries spawner
/// and a glove spawner, and bushes copied from the game's "Berry Bush" and "Glove Bush"
/// templates. The creature stands at the origin on no ground, without gravity, and does not
/// starve, so every change of its feed is a meal; its one body has a sphere of radius 0.5.
/// </summary>
sealed class FoodLevel
{
    readonly TemplateRegistry templates = NewRegistry();

    public readonly CreatureLevel level = new(0f, 10_000f);
    public readonly BerriesSpawner spawner;
    public readonly BoxingGloveSpawner gloves;

    public FoodLevel(bool finitePunches = false)
    {
        var world = level.world;
        PhysicsSystem.Install(world);
        world.CreateObject("Particles").AddComponent<ParticlesManager>();
        spawner = world.CreateObject("Berries").AddComponent<BerriesSpawner>();
        spawner.player = level.player;
        gloves = world.CreateObject("Gloves").AddComponent<BoxingGloveSpawner>();
        gloves.player = level.player;
        level.growth.Set("starveTime", 1e6f);
        level.body.useGravity = false;
        level.body.constraints = RigidBodyConstraints.FreezeAll;
        level.agent.Set("gravityMultiplier", 0f);
        level.player.SceneObject.AddComponent<SphereCollider>().radius = 0.5f;
        level.attack.finitePunches = finitePunches;
    }

    public World World => level.world;

    public float Feed => level.Feed;

    public void Step(int frames = 1) => level.host.Step(frames);

    public void StepSeconds(float seconds) => level.host.StepSeconds(seconds);

    /// <summary>A copy of "Berry Bush" at <paramref name="position"/>; it sets itself up on the next frame.</summary>
    public BerryBush Bush(Vector3 position, float berryValue = 5f)
    {
        var bush = World.Instantiate(templates.Get(FoodTemplates.BerryBushName), position, Quaternion.Identity, null).GetComponent<BerryBush>()!;
        bush.berryValue = berryValue;
        return bush;
    }

    /// <summary>A copy of "Glove Bush" at <paramref name="position"/>.</summary>
    public BoxingGloveBush Glove(Vector3 position, int value = 1)
    {
        var glove = World.Instantiate(templates.Get(FoodTemplates.GloveBushName), position, Quaternion.Identity, null).GetComponent<BoxingGloveBush>()!;
        glove.berryValue = value;
        return glove;
    }

    static TemplateRegistry NewRegistry()
    {
        var registry = new TemplateRegistry();
        FoodTemplates.Register(registry);
        return registry;
    }
}

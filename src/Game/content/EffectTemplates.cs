/*
 * Registers a factory for each particle effect and one for the manager object that lists them.
 * Each effect gets a ParticleDeactivator on top of what ParticleEffects builds. The manager's
 * factory fetches the effects back from the same registry by name, so both sides must spell each
 * name alike.
 */
namespace BerryBrute.Game.Content;

using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Particles;
using BerryBrute.Game.Util;

/// <summary>The pooled particle effects: one template per effect and the level's manager.</summary>
public static class EffectTemplates
{
    public const string Manager = "Particles Manager";

    public static void Register(TemplateRegistry registry)
    {
        registry.Register("Hit Sparks", () => Pooled(ParticleEffects.HitSparks()));
        registry.Register("Building Dust", () => Pooled(ParticleEffects.BuildingDust()));
        registry.Register("Building Collapse", () => Pooled(ParticleEffects.BuildingCollapse()));
        registry.Register("Berry Burst", () => Pooled(ParticleEffects.BerryBurst()));
        registry.Register("Growth Sparkles", () => Pooled(ParticleEffects.Growth()));
        // Comes after the effects because building the manager looks them up; the lambda captures
        // the registry for that.
        registry.Register(Manager, () => BuildManager(registry));
    }

    /// <summary>An effect that puts itself back into its pool when it has finished.</summary>
    static SceneObject Pooled(SceneObject effect)
    {
        effect.AddComponent<ParticleDeactivator>();
        return effect;
    }

    static SceneObject BuildManager(TemplateRegistry registry)
    {
        var root = new SceneObject(Manager);
        var manager = root.AddComponent<ParticlesManager>();
        // Makes one pool entry with a single-element template array; Growth, for example, gets
        // default capacity 4 and maximum 8. The null-forgiving mark checks nothing at run time, so
        // an effect without a ParticleSystem would leave null in the array.
        ParticleData Pool(ParticleType type, string template, int capacity, int max) => new()
        {
            particleType = type,
            defaultCapacity = capacity,
            maxCapacity = max,
            particleTemplates = [registry.Get(template).GetComponent<ParticleSystem>()!],
        };
        manager.particleDatas =
        [
            Pool(ParticleType.Hit, "Hit Sparks", 10, 20),
            Pool(ParticleType.Growth, "Growth Sparkles", 4, 8),
            Pool(ParticleType.Building_Hit, "Building Dust", 10, 20),
            Pool(ParticleType.Berry, "Berry Burst", 10, 20),
            Pool(ParticleType.Building_Collapse, "Building Collapse", 4, 8),
        ];
        return root;
    }
}

namespace BerryBrute.Game.Content;

using BerryBrute.Engine;
using BerryBrute.Engine.Particles;

/// <summary>
/// The game's one-shot effects: each call builds a new detached template (a root object with a
/// <see cref="ParticleSystem"/> and child systems) to copy into the world and <see cref="ParticleSystem.Play"/>.
/// Bright colours that read against streets and roofs; every effect is over within 1.5 seconds.
/// </summary>
public static class ParticleEffects
{
    /// <summary>Yellow-orange sparks flying out of an impact, with a short white flash. About 0.5 s.</summary>
    public static SceneObject HitSparks()
    {
        var root = new SceneObject("Hit Sparks");
        var sparks = root.AddComponent<ParticleSystem>();
        sparks.duration = 0.1f;
        sparks.burstCount = 16;
        sparks.startLifetimeMin = 0.25f;
        sparks.startLifetimeMax = 0.5f;
        sparks.startSpeedMin = 4f;
        sparks.startSpeedMax = 8f;
        sparks.startSizeMin = 0.08f;
        sparks.startSizeMax = 0.16f;
        sparks.startColor = new Color(1f, 0.92f, 0.3f);
        sparks.startColorAlt = new Color(1f, 0.5f, 0.1f);
        sparks.randomBetweenColors = true;
        sparks.gravityModifier = 1f;
        sparks.drag = 2.5f;
        sparks.shapeRadius = 0.1f;
        sparks.sizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.2f);
        FadeOut(sparks);

        var flash = Child(root, "Flash");
        flash.duration = 0.1f;
        flash.burstCount = 1;
        flash.startLifetimeMin = 0.12f;
        flash.startLifetimeMax = 0.15f;
        flash.startSpeedMin = 0f;
        flash.startSpeedMax = 0f;
        flash.startSizeMin = 0.7f;
        flash.startSizeMax = 0.9f;
        flash.startColor = new Color(1f, 1f, 0.85f);
        flash.shapeRadius = 0f;
        flash.sizeOverLifetime = Curve.Linear(0f, 0.6f, 1f, 1.2f);
        FadeOut(flash);
        return root;
    }

    /// <summary>A struck wall: a thick warm-grey dust puff that swells as it drifts up, chips of
    /// plaster and brick thrown out and down, and a spray of hot sparks with a flash. The dust is
    /// a pale warm beige, lighter than the streets and unlike the grass, so that it reads over both. About 1.5 s.</summary>
    public static SceneObject BuildingDust()
    {
        var root = new SceneObject("Building Dust");
        var dust = root.AddComponent<ParticleSystem>();
        dust.duration = 0.15f;
        dust.burstCount = 28;
        dust.startLifetimeMin = 0.9f;
        dust.startLifetimeMax = 1.5f;
        dust.startSpeedMin = 1.5f;
        dust.startSpeedMax = 3.5f;
        dust.startSizeMin = 1.3f;
        dust.startSizeMax = 2.2f;
        dust.startColor = new Color(0.90f, 0.84f, 0.74f);
        dust.startColorAlt = new Color(0.74f, 0.68f, 0.62f);
        dust.randomBetweenColors = true;
        dust.gravityModifier = -0.05f;
        dust.drag = 2f;
        dust.shape = EmissionShape.Sphere;
        dust.shapeRadius = 0.9f;
        dust.sizeOverLifetime = Curve.EaseInOut(0f, 0.7f, 1f, 1.8f);
        dust.look = ParticleLook.Soft;
        FadeOut(dust, 1f);

        Chips(Child(root, "Chips"), count: 14, speed: 7f);
        Sparks(Child(root, "Sparks"), count: 24, speed: 9f);
        Flash(Child(root, "Flash"), size: 1.6f);
        return root;
    }

    /// <summary>A whole building coming down: a wide, low rolling cloud that outlasts the rubble's
    /// fall, a column of dust rising from the middle, a shower of chips and a burst of sparks.
    /// About 2.5 s.</summary>
    public static SceneObject BuildingCollapse()
    {
        var root = new SceneObject("Building Collapse");
        var cloud = root.AddComponent<ParticleSystem>();
        cloud.duration = 0.3f;
        cloud.burstCount = 44;
        cloud.startLifetimeMin = 1.6f;
        cloud.startLifetimeMax = 2.4f;
        cloud.startSpeedMin = 3f;
        cloud.startSpeedMax = 6f;
        cloud.startSizeMin = 2.2f;
        cloud.startSizeMax = 3.4f;
        cloud.startColor = new Color(0.88f, 0.82f, 0.72f);
        cloud.startColorAlt = new Color(0.70f, 0.65f, 0.59f);
        cloud.randomBetweenColors = true;
        cloud.gravityModifier = -0.02f;
        cloud.drag = 1.6f;
        cloud.shape = EmissionShape.Cone;
        cloud.shapeAngle = 80f;
        cloud.shapeRadius = 2.5f;
        cloud.sizeOverLifetime = Curve.EaseInOut(0f, 0.6f, 1f, 1.7f);
        cloud.look = ParticleLook.Soft;
        FadeOut(cloud, 1f);

        var plume = Child(root, "Plume");
        plume.duration = 0.3f;
        plume.burstCount = 14;
        plume.startLifetimeMin = 1.4f;
        plume.startLifetimeMax = 2.2f;
        plume.startSpeedMin = 2f;
        plume.startSpeedMax = 4.5f;
        plume.startSizeMin = 1.6f;
        plume.startSizeMax = 2.6f;
        plume.startColor = new Color(0.94f, 0.90f, 0.82f);
        plume.startColorAlt = new Color(0.78f, 0.73f, 0.66f);
        plume.randomBetweenColors = true;
        plume.gravityModifier = -0.08f;
        plume.drag = 1.2f;
        plume.shape = EmissionShape.Cone;
        plume.shapeAngle = 20f;
        plume.shapeRadius = 1.2f;
        plume.sizeOverLifetime = Curve.EaseInOut(0f, 0.8f, 1f, 1.6f);
        plume.look = ParticleLook.Soft;
        FadeOut(plume, 0.9f);

        Chips(Child(root, "Chips"), count: 30, speed: 10f);
        Sparks(Child(root, "Sparks"), count: 40, speed: 12f);
        Flash(Child(root, "Flash"), size: 3f);
        return root;
    }

    // Bits of plaster and brick that fly out and fall.
    static void Chips(ParticleSystem chips, int count, float speed)
    {
        chips.duration = 0.1f;
        chips.burstCount = count;
        chips.startLifetimeMin = 0.6f;
        chips.startLifetimeMax = 1.1f;
        chips.startSpeedMin = speed * 0.5f;
        chips.startSpeedMax = speed;
        chips.startSizeMin = 0.18f;
        chips.startSizeMax = 0.34f;
        chips.startColor = new Color(0.80f, 0.32f, 0.20f);
        chips.startColorAlt = new Color(0.96f, 0.88f, 0.72f);
        chips.randomBetweenColors = true;
        chips.gravityModifier = 2.2f;
        chips.shape = EmissionShape.Hemisphere;
        chips.shapeRadius = 0.5f;
    }

    // Hot yellow-orange sparks: fast, small and short, the brightest thing on screen for a moment.
    static void Sparks(ParticleSystem sparks, int count, float speed)
    {
        sparks.duration = 0.1f;
        sparks.burstCount = count;
        sparks.startLifetimeMin = 0.3f;
        sparks.startLifetimeMax = 0.6f;
        sparks.startSpeedMin = speed * 0.5f;
        sparks.startSpeedMax = speed;
        sparks.startSizeMin = 0.25f;
        sparks.startSizeMax = 0.45f;
        sparks.startColor = new Color(1f, 0.95f, 0.35f);
        sparks.startColorAlt = new Color(1f, 0.55f, 0.1f);
        sparks.randomBetweenColors = true;
        sparks.gravityModifier = 1.2f;
        sparks.drag = 2f;
        sparks.shape = EmissionShape.Hemisphere;
        sparks.shapeRadius = 0.3f;
        sparks.sizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.3f);
        FadeOut(sparks);
    }

    static void Flash(ParticleSystem flash, float size)
    {
        flash.duration = 0.1f;
        flash.burstCount = 1;
        flash.startLifetimeMin = 0.12f;
        flash.startLifetimeMax = 0.16f;
        flash.startSpeedMin = 0f;
        flash.startSpeedMax = 0f;
        flash.startSizeMin = size * 0.8f;
        flash.startSizeMax = size;
        flash.startColor = new Color(1f, 0.97f, 0.8f);
        flash.shapeRadius = 0f;
        flash.sizeOverLifetime = Curve.Linear(0f, 0.6f, 1f, 1.3f);
        flash.look = ParticleLook.Soft;
        FadeOut(flash);
    }

    /// <summary>Juicy red and purple drops bursting from a picked berry, with pink sparkles. About 1 s.</summary>
    public static SceneObject BerryBurst()
    {
        var root = new SceneObject("Berry Burst");
        var drops = root.AddComponent<ParticleSystem>();
        drops.duration = 0.1f;
        drops.burstCount = 16;
        drops.startLifetimeMin = 0.4f;
        drops.startLifetimeMax = 0.8f;
        drops.startSpeedMin = 3f;
        drops.startSpeedMax = 6f;
        drops.startSizeMin = 0.12f;
        drops.startSizeMax = 0.24f;
        drops.startColor = new Color(1f, 0.15f, 0.35f);
        drops.startColorAlt = new Color(0.65f, 0.2f, 0.95f);
        drops.randomBetweenColors = true;
        drops.gravityModifier = 1.5f;
        drops.drag = 1f;
        drops.shapeRadius = 0.2f;
        drops.sizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.3f);

        var sparkles = Child(root, "Sparkles");
        sparkles.duration = 0.1f;
        sparkles.burstCount = 10;
        sparkles.startLifetimeMin = 0.5f;
        sparkles.startLifetimeMax = 1f;
        sparkles.startSpeedMin = 1f;
        sparkles.startSpeedMax = 2.5f;
        sparkles.startSizeMin = 0.05f;
        sparkles.startSizeMax = 0.1f;
        sparkles.startColor = new Color(1f, 0.85f, 0.95f);
        sparkles.startColorAlt = Color.White;
        sparkles.randomBetweenColors = true;
        sparkles.gravityModifier = -0.2f;
        sparkles.drag = 2f;
        sparkles.shapeRadius = 0.3f;
        FadeOut(sparkles);
        return root;
    }

    /// <summary>Green and gold sparkles rising around a growing body, with a bright ring at its feet. About 1.5 s.</summary>
    public static SceneObject Growth()
    {
        var root = new SceneObject("Growth");
        var rising = root.AddComponent<ParticleSystem>();
        rising.duration = 0.6f;
        rising.burstCount = 8;
        rising.rateOverTime = 40f;
        rising.startLifetimeMin = 0.6f;
        rising.startLifetimeMax = 0.9f;
        rising.startSpeedMin = 2f;
        rising.startSpeedMax = 3.5f;
        rising.startSizeMin = 0.1f;
        rising.startSizeMax = 0.2f;
        rising.startColor = new Color(0.45f, 1f, 0.3f);
        rising.startColorAlt = new Color(1f, 0.88f, 0.2f);
        rising.randomBetweenColors = true;
        rising.gravityModifier = -0.15f;
        rising.shape = EmissionShape.Cone;
        rising.shapeAngle = 12f;
        rising.shapeRadius = 0.7f;
        rising.sizeOverLifetime = Curve.EaseInOut(0f, 1f, 1f, 0f);
        FadeOut(rising);

        var ring = Child(root, "Ring");
        ring.duration = 0.1f;
        ring.burstCount = 14;
        ring.startLifetimeMin = 0.35f;
        ring.startLifetimeMax = 0.45f;
        ring.startSpeedMin = 2.5f;
        ring.startSpeedMax = 3f;
        ring.startSizeMin = 0.12f;
        ring.startSizeMax = 0.16f;
        ring.startColor = new Color(0.85f, 1f, 0.6f);
        ring.shape = EmissionShape.Cone;
        ring.shapeAngle = 85f;
        ring.shapeRadius = 0.2f;
        FadeOut(ring);
        return root;
    }

    static ParticleSystem Child(SceneObject root, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        return child.AddComponent<ParticleSystem>();
    }

    static void FadeOut(ParticleSystem system, float startAlpha = 1f)
    {
        system.colorOverLifetime = true;
        system.lifetimeStartColor = new Color(1f, 1f, 1f, startAlpha);
        system.lifetimeEndColor = new Color(1f, 1f, 1f, 0f);
    }
}

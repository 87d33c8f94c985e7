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

    /// <summary>A pale dust cloud billowing from a struck wall, with brick-red chips thrown out. About 1.2 s.</summary>
    public static SceneObject BuildingDust()
    {
        var root = new SceneObject("Building Dust");
        var dust = root.AddComponent<ParticleSystem>();
        dust.duration = 0.2f;
        dust.burstCount = 18;
        dust.startLifetimeMin = 0.7f;
        dust.startLifetimeMax = 1.2f;
        dust.startSpeedMin = 1f;
        dust.startSpeedMax = 2.5f;
        dust.startSizeMin = 0.5f;
        dust.startSizeMax = 0.9f;
        dust.startColor = new Color(0.93f, 0.87f, 0.74f);
        dust.startColorAlt = new Color(0.78f, 0.76f, 0.72f);
        dust.randomBetweenColors = true;
        dust.gravityModifier = -0.03f;
        dust.drag = 1.5f;
        dust.shape = EmissionShape.Hemisphere;
        dust.shapeRadius = 0.8f;
        dust.sizeOverLifetime = Curve.EaseInOut(0f, 0.6f, 1f, 1.4f);
        FadeOut(dust, 0.85f);

        var chips = Child(root, "Chips");
        chips.duration = 0.1f;
        chips.burstCount = 10;
        chips.startLifetimeMin = 0.5f;
        chips.startLifetimeMax = 0.9f;
        chips.startSpeedMin = 3f;
        chips.startSpeedMax = 6f;
        chips.startSizeMin = 0.1f;
        chips.startSizeMax = 0.22f;
        chips.startColor = new Color(0.85f, 0.35f, 0.2f);
        chips.startColorAlt = new Color(0.95f, 0.75f, 0.4f);
        chips.randomBetweenColors = true;
        chips.gravityModifier = 2f;
        chips.shape = EmissionShape.Hemisphere;
        chips.shapeRadius = 0.4f;
        return root;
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

/*
 * Measures the feedback of damaging a building in the first level: camera shake in screen pixels,
 * and the place, size, colour and lifetime of the particles. The constructor loads a town for each
 * test case, lets it settle for half a second, and parks the creature in front of a cottage with
 * its attack off, so that only the test causes effects. The tests then start a shake, damage the
 * cottage or spawn an effect template directly, and step the town frame by frame while they sample
 * the result.
 */
namespace BerryBrute.Game.Tests.Levels;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Particles;
using BerryBrute.Engine.Levels;
using BerryBrute.Game.Content;
using BerryBrute.Game.Camera;
using BerryBrute.Game.Core;
using BerryBrute.Game.Town;
using BerryBrute.Game.Util;

/// <summary>What a hit and a collapse look like from the first town's follow camera: how far the
/// picture shakes, and the dust and sparks they throw up.</summary>
public sealed class DestructionFeelTests : IDisposable
{
    static readonly TemplateRegistry registry = GameContent.CreateRegistry();

    readonly LevelFixture town = LevelFixture.Load(level: 1);
    readonly Building cottage;

    public DestructionFeelTests()
    {
        town.StepSeconds(0.5f);
        cottage = town.Buildings.buildings.First(b => b.Name.Contains("Cottage", StringComparison.Ordinal));
        // The creature stands still in front of the cottage's near wall and throws no punch of its own.
        town.Player.attack.canAttack = false;
        // The 3.5 units along -z put the creature outside the near wall. The hit test relies on
        // this to tell the struck side from the far one.
        town.Player.Transform.Position = cottage.Transform.Position + new Vector3(0f, 0f, -3.5f);
        Assert.True(cottage.InRange(cottage.Transform));
    }

    public void Dispose() => town.Dispose();

    /// <summary>
    /// Length of the difference over all four channels, alpha included, so callers compare colours
    /// of equal alpha. The grass and asphalt colours used below differ by 0.13, 0.40 and 0.07,
    /// which gives about 0.43.
    /// </summary>
    static float Distance(Color a, Color b) => (a - b).ToVector4().Length();

    public static TheoryData<string, float, float> Shakes => new()
    {
        // Record, least and most pixels the picture moves on the window's 720 rows.
        { "hit", 10f, 20f },
        { "collapse", 20f, 40f },
    };

    [Theory]
    [MemberData(nameof(Shakes))]
    public void AShakeMovesThePictureByAFeltNumberOfPixelsAndSettles(string record, float least, float most)
    {
        var shake = town.World.FindObjectOfType<CameraShake>()!;
        var camera = shake.GetComponent<BerryBrute.Engine.Rendering.Camera>()!;
        // The limits are in pixels and hold only for this height: 10 pixels are about 1.4 percent
        // of 720 rows, 40 about 5.6 percent.
        Assert.Equal(720, town.World.Screen.Height);
        var properties = record == "hit" ? cottage.hitProperties : cottage.collapseProperties;
        var target = cottage.Transform.Position + new Vector3(0f, 1f, 0f);

        shake.StartShake(properties);
        float largest = 0f;
        for (int frame = 0, frames = town.Host.FramesIn(1.5f); frame < frames; frame++)
        {
            town.Step();
            // Where the point would be with the camera at rest, in the same frame.
            var offset = shake.Transform.LocalPosition;
            var tilt = shake.Transform.LocalRotation;
            var shaken = camera.WorldToScreenPoint(target);
            shake.Transform.LocalPosition = Vector3.Zero;
            shake.Transform.LocalRotation = Quaternion.Identity;
            var rest = camera.WorldToScreenPoint(target);
            // The shake's pose goes back before the next step, so measuring does not disturb it.
            // Left at zero, it would also let the two checks after the loop pass without the shake
            // ever settling.
            shake.Transform.LocalPosition = offset;
            shake.Transform.LocalRotation = tilt;
            largest = MathF.Max(largest, new Vector2(shaken.X - rest.X, shaken.Y - rest.Y).Length());
        }

        Assert.True(largest >= least && largest <= most, $"the picture moves {largest} px");
        // The comparison is exact: within the 1.5 seconds the shake has to end and put the camera
        // back at its rest pose, not merely close to it.
        Assert.Equal(Vector3.Zero, shake.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, shake.Transform.LocalRotation);
    }

    /// <summary>
    /// The pool also keeps idle systems, so an active object is what marks one in use. The query is
    /// lazy and looks at the pool anew each time it is enumerated.
    /// </summary>
    static IEnumerable<ParticleSystem> Playing(ParticlesManager manager, ParticleType type) =>
        manager.dataPerType[type].particlePooler.Where(p => p.SceneObject.ActiveInHierarchy);

    static List<ParticleSystem> Systems(SceneObject effect)
    {
        var systems = new List<ParticleSystem>();
        effect.GetComponentsInChildren(systems);
        return systems;
    }

    static int Particles(ParticleSystem effect) => Systems(effect.SceneObject).Sum(s => s.ParticleCount);

    [Fact]
    public void AHitRaisesDustAndSparksAtTheStruckWallAndACollapseAWideCloud()
    {
        var particles = ParticlesManager.instance;
        var creature = town.Player.Transform.Position;
        // Nothing may be playing yet, or the single effect found after the hit could be an older
        // one.
        Assert.Empty(Playing(particles, ParticleType.Building_Hit));

        cottage.TakeDamage(new DamageInfo(1f, null));
        var dust = Assert.Single(Playing(particles, ParticleType.Building_Hit));
        var at = dust.Transform.Position;
        // On the creature's side of the cottage, above the ground: not hidden inside its walls.
        float toCreature = new Vector2(at.X - creature.X, at.Z - creature.Z).Length();
        float middleToCreature = new Vector2(cottage.Transform.Position.X - creature.X, cottage.Transform.Position.Z - creature.Z).Length();
        // The creature is 3.5 units from the cottage's middle, so the dust must lie within 2.5
        // units of it. Height is left out of both distances and checked on its own below.
        Assert.True(toCreature < middleToCreature - 1f, $"dust at {at}, creature at {creature}");
        Assert.InRange(at.Y, 0.5f, 2.5f);
        town.StepSeconds(0.2f);
        Assert.True(Particles(dust) >= 40, $"{Particles(dust)} particles");
        Assert.Empty(Playing(particles, ParticleType.Building_Collapse));

        // Damage equal to the health that is left must be enough to bring the cottage down, with
        // no remainder needed.
        cottage.TakeDamage(new DamageInfo(cottage.currentHealth, null));
        Assert.True(cottage.isDead);
        var cloud = Assert.Single(Playing(particles, ParticleType.Building_Collapse));
        Assert.Equal(cottage.Transform.Position, cloud.Transform.Position);
        town.StepSeconds(0.2f);
        Assert.True(Particles(cloud) >= 80, $"{Particles(cloud)} particles");
    }

    public static TheoryData<string, float, float> Effects => new()
    {
        // Template, least size of its biggest puff (units), least time that puff is seen (seconds).
        { "Building Dust", 1.2f, 1f },
        { "Building Collapse", 3f, 1.6f },
    };

    /// <summary>Dust that reads at a glance: big puffs that last, in a colour that stands out on
    /// grass and asphalt, and sparks brighter than anything around them.</summary>
    [Theory]
    [MemberData(nameof(Effects))]
    public void BuildingDustReadsOverTheTownAndCarriesSparks(string template, float leastPuff, float leastSeen)
    {
        // The template is spawned directly and not through ParticlesManager, so its look is tested
        // without a hit or a collapse to trigger it.
        var effect = town.World.Instantiate(registry.Get(template), cottage.Transform.Position, Quaternion.Identity, null);
        var systems = Systems(effect);
        var root = effect.GetComponent<ParticleSystem>()!;
        root.Play();
        float biggest = 0f, biggestSeen = 0f;
        bool sparks = false;
        float t = 0f;
        var grass = new Color(0.49f, 0.78f, 0.36f);
        var asphalt = new Color(0.36f, 0.38f, 0.43f);
        // Stops when the effect has died out, or after five seconds so that an effect that keeps
        // going cannot hang the test.
        while (root.IsAlive() && t < 5f)
        {
            town.Step();
            t += town.Host.FrameTime;
            foreach (var system in systems)
            {
                var list = system.Particles;
                for (int i = 0; i < list.Length; i++)
                {
                    var p = list[i];
                    float size = p.Size;
                    var colour = p.Color;
                    if (size > biggest) biggest = size;
                    // Particles of at least half the required size count as big puffs: from 0.6
                    // units for the dust and 1.5 for the collapse. Smaller ones are spared the
                    // colour and lifetime checks.
                    if (size >= leastPuff * 0.5f)
                    {
                        // Alpha is set to 1 so that a puff fading out is judged by its hue alone
                        // and not by its transparency.
                        var opaque = colour with { A = 1f };
                        Assert.True(Distance(opaque, grass) > 0.15f && Distance(opaque, asphalt) > 0.15f, $"{system.Name} puff {colour} is lost on the ground");
                        biggestSeen = MathF.Max(biggestSeen, p.Lifetime);
                    }
                    // A spark is smaller than either puff limit, so no particle counts as both.
                    // The colour limits ask for a bright orange to yellow that is still more than
                    // half opaque, and one such particle in any frame is enough.
                    if (size < 0.6f && colour.R > 0.95f && colour.G > 0.5f && colour.B < 0.4f && colour.A > 0.5f) sparks = true;
                }
            }
        }
        Assert.True(biggest >= leastPuff, $"the biggest puff is {biggest} units");
        Assert.True(biggestSeen >= leastSeen, $"big puffs last {biggestSeen} s");
        Assert.True(sparks, "no hot sparks");
    }
}

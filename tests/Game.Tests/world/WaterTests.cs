/*
 * Checks where a pond counts as water and what that does to a creature and to people. Pond places
 * an instance of the pond template, which at scale 1 reaches 3.5 units along x and 2.5 along z
 * from its centre; the positions in the tests are chosen around those radii. Water.At answers
 * whether a point is in water, with null for dry ground. The creature tests move the body straight
 * into or out of the pond, while the people test lets a person walk.
 */
namespace BerryBrute.Game.Tests.World;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Game.Content;
using BerryBrute.Game.Tests.Core;
using BerryBrute.Game.Tests.People;
using BerryBrute.Game.Tests.Player;
using BerryBrute.Game.Town;

/// <summary>A pond is water: the creature wades through it slowly, people keep out of it.</summary>
public sealed class WaterTests
{
    static SceneObject Pond(World world, Vector3 position, Vector3 scale, float yaw = 0f)
    {
        var registry = new TemplateRegistry();
        TownTemplates.Register(registry, new Palette());
        var pond = world.Instantiate(registry.Get("Pond"));
        pond.Transform.Position = position;
        pond.Transform.LocalScale = scale;
        pond.Transform.Rotation = Rotation3.Euler(0f, yaw, 0f);
        return pond;
    }

    [Theory]
    // pond scale x, z, yaw; the point; in the water
    [InlineData(1f, 1f, 0f, 3.4f, 0f, true)]
    [InlineData(1f, 1f, 0f, 3.6f, 0f, false)]
    [InlineData(1f, 1f, 0f, 0f, 2.4f, true)]
    [InlineData(1f, 1f, 0f, 0f, 2.6f, false)]
    [InlineData(1f, 1f, 0f, 2.5f, 1.8f, false)]
    [InlineData(9f, 3.2f, 0f, 31f, 0f, true)]
    [InlineData(9f, 3.2f, 0f, 0f, 8.2f, false)]
    [InlineData(1f, 1f, 90f, 0f, 3.4f, true)]
    [InlineData(1f, 1f, 90f, 3.4f, 0f, false)]
    public void WaterIsTheEllipseOfThePondsDiscScaledAndTurned(float sx, float sz, float yaw, float x, float z, bool inside)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        world.MakeCurrent();
        var centre = new Vector3(-30f, 0f, 36f);
        Pond(world, centre, new Vector3(sx, 1f, sz), yaw);

        // The pond lies away from the origin and the point half a unit above it, so the pond's
        // position has to be taken into account and that height must not matter. The point (2.5,
        // 1.8) is within both radii yet dry, as 0.51 + 0.52 is more than 1. A yaw of 90 swaps the
        // radii.
        Assert.Equal(inside, Water.At(world, centre + new Vector3(x, 0.5f, z)) is not null);
    }

    [Fact]
    public void TheCreatureWadesThroughWaterAtItsWadingSpeed()
    {
        var level = new CreatureLevel();
        level.growth.Set("starveTime", 1e6f);
        var pond = Pond(level.world, new Vector3(10f, 0f, 0f), Vector3.One);
        level.body.useGravity = false;
        level.agent.Set("gravityMultiplier", 0f);
        level.host.Step();
        level.agent.ApplyMovementDirection(new Vector2(1f, 0f));
        level.host.StepPhysics();
        // Measured before the creature is put into the pond, as the reference for the wading
        // speed.
        float dry = level.body.Velocity.X;

        level.body.Position = new Vector3(10f, 0f, 0f);
        level.host.StepPhysics(2);

        // Without this check, a creature that stands still would pass the comparison below as 0 =
        // 0.
        Assert.True(dry > 0f);
        // The pond's wadeSpeed is a factor on the dry velocity, not a speed in itself.
        Assert.Equal(dry * pond.GetComponent<Water>()!.wadeSpeed, level.body.Velocity.X, 4);
    }

    [Fact]
    public void RingsShowRoundTheCreatureOnlyWhileItWades()
    {
        var level = CreatureLevel.WithCreatureTemplate();
        Pond(level.world, new Vector3(10f, 0f, 0f), Vector3.One);
        level.body.useGravity = false;
        level.agent.Set("gravityMultiplier", 0f);
        var wake = level.player.Transform.Find("Wake")!.SceneObject;
        level.host.Step(2);
        Assert.False(wake.ActiveSelf);

        // One unit off the centre on both axes, well inside the ellipse: 0.08 + 0.16 = 0.24.
        level.body.Position = new Vector3(11f, 0f, 1f);
        level.host.StepPhysics();
        level.host.Step(2);
        Assert.True(wake.ActiveInHierarchy);

        // Level with the centre in x but 4 units off in z, beyond the radius of 2.5, so on dry
        // ground again.
        level.body.Position = new Vector3(10f, 0f, 4f);
        level.host.StepPhysics();
        level.host.Step(2);
        Assert.False(wake.ActiveSelf);
    }

    [Theory]
    // walking direction x, z; where the person ends: x within [min, max], z at least min
    [InlineData(1f, 0f, 6.2f, 6.5f, 0f)]        // straight at the water: stops at the shore
    [InlineData(0.7f, 0.7f, 6.6f, 99f, 2.5f)]   // at a slant: slides along the shore and round it
    public void PeopleStopAtTheShoreOrWalkAlongIt(float dx, float dz, float minX, float maxX, float minZ)
    {
        var level = new PeopleLevel();
        // Water from x = 6.5 to 13.5 and z = -2.5 to 2.5 around (10, 0, 0).
        Pond(level.world, new Vector3(10f, 0f, 0f), Vector3.One);
        var person = level.AddPerson("Walker", new Vector3(0f, 0f, 0f), aim: false, shooter: false);
        level.host.Step();
        person.moveSpeed = 2f;
        person.moveDirection = new Vector2(dx, dz);
        for (int i = 0; i < 6 * 120; i++)
        {
            level.host.Step();
            // Checked in each of the 720 frames, so a person who cuts through the water and comes
            // out again fails too.
            Assert.Null(Water.At(level.world, person.Transform.Position));
        }

        var end = person.Transform.Position;
        // Walking straight along z = 0, the person meets the shore at 10 - 3.5 = 6.5 and may stop
        // up to 0.3 short of it. The 99 in the other case merely leaves x open upwards.
        Assert.InRange(end.X, minX, maxX);
        Assert.True(end.Z >= minZ, $"stuck at {end}");
    }
}

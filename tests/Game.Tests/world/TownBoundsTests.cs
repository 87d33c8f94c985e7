/*
 * Drives a creature against the limits of a TownBounds area and checks its position or velocity as
 * the level steps. Town prepares the level for these tests: it makes the ground from its
 * registered template, turns gravity off, places the creature and runs one frame, so a test starts
 * from a level that has already stepped once. The remaining tests look at the area itself, for
 * scaled grounds and in the loaded levels 1 to 3.
 */
namespace BerryBrute.Game.Tests.World;

using System.Numerics;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Content;
using BerryBrute.Game.Tests.Core;
using BerryBrute.Game.Tests.Levels;
using BerryBrute.Game.Tests.Player;
using BerryBrute.Game.Town;

/// <summary>The creature stays inside the town: it eases up to the ground's edge (less the
/// margin) and stops there without bouncing, slides along it, and comes back when pushed out.</summary>
public sealed class TownBoundsTests
{
    // The 160-unit ground less its 4-unit margin.
    const float Edge = 76f;

    static (CreatureLevel Level, TownBounds Bounds) Town(Vector3 start, Vector3 groundScale = default)
    {
        var level = new CreatureLevel();
        PhysicsSystem.Install(level.world);
        // Puts starvation far beyond the longest run, 3600 frames, so hunger cannot disturb the
        // movement.
        level.growth.Set("starveTime", 1e6f);
        var registry = new TemplateRegistry();
        TownTemplates.Register(registry, new Palette());
        var ground = level.world.Instantiate(registry.Get("Ground"));
        // A default scale of (0, 0, 0) stands for the template's own size, so a caller cannot ask
        // for a scale of zero.
        if (groundScale != default) ground.Transform.LocalScale = groundScale;
        level.body.useGravity = false;
        level.agent.Set("gravityMultiplier", 0f);
        level.body.Position = start;
        level.host.Step();
        return (level, ground.GetComponent<TownBounds>()!);
    }

    [Theory]
    // stick x, stick y, start x, start z, the axis that leads out (0 = x, 2 = z), its sign
    [InlineData(1f, 0f, 70f, 0f, 0, 1f)]
    [InlineData(-1f, 0f, -70f, 10f, 0, -1f)]
    [InlineData(0f, 1f, 5f, 70f, 2, 1f)]
    [InlineData(0f, -1f, -5f, -70f, 2, -1f)]
    [InlineData(0.7f, 0.7f, 72f, 72f, 0, 1f)]
    [InlineData(0.7f, 0.7f, 72f, 72f, 2, 1f)]
    public void WalkingAtTheEdgeEasesUpToItAndStopsWithoutBouncing(float sx, float sz, float x, float z, int axis, float sign)
    {
        var (level, _) = Town(new Vector3(x, 0f, z));
        level.agent.ApplyMovementDirection(new Vector2(sx, sz));

        // Distance from the centre along the tested axis, counted positive towards the edge: x =
        // -70 with sign -1 gives 70. One pair of checks thus serves all four sides.
        float Out() => sign * (axis == 0 ? level.body.Position.X : level.body.Position.Z);
        float previous = Out();
        for (int i = 0; i < 30 * 120; i++)
        {
            level.host.Step();
            float now = Out();
            Assert.True(now >= previous - 1e-4f, $"moved back from {previous} to {now} at frame {i}: a bounce");
            Assert.True(now <= Edge + 1e-3f, $"past the edge: {now}");
            previous = now;
        }
        // The checks in the loop would also pass for a creature that never moved. Ending beyond
        // 75.75, from a start at 70 or 72, proves that it walked up to the edge.
        Assert.True(previous > Edge - 0.25f, $"stopped short of the edge at {previous}");
    }

    [Fact]
    public void AlongTheEdgeTheCreatureKeepsItsSpeed()
    {
        var (level, _) = Town(new Vector3(Edge, 0f, 0f));
        level.agent.ApplyMovementDirection(new Vector2(0.7f, 0.7f));
        level.host.StepSeconds(1f);
        float full = level.agent.moveSpeed * 30f * level.world.Clock.FixedDeltaTime;

        var v = level.body.Velocity;
        Assert.InRange(v.X, -1e-3f, 1e-3f);
        // The stick's (0.7, 0.7) counts as a direction of length 1, hence the factor 0.7071 and
        // not 0.7. The blocked x part is dropped without being turned into extra speed along z.
        Assert.Equal(full * MathF.Sqrt(0.5f), v.Z, 3);
    }

    [Fact]
    public void PushedPastTheEdgeItDriftsBackInside()
    {
        var (level, _) = Town(new Vector3(Edge + 3f, 0f, -Edge - 2f));
        float previous = float.MaxValue;
        for (int i = 0; i < 5 * 120; i++)
        {
            level.host.Step();
            // The larger overshoot of the two sides: the start at (79, -78) gives max(3, 2) = 3.
            // Zero or less means inside on both.
            float past = MathF.Max(level.body.Position.X - Edge, -Edge - level.body.Position.Z);
            Assert.True(past <= previous + 1e-4f, "it moved farther out");
            previous = past;
        }
        Assert.True(previous <= 0.01f, $"still {previous} past the edge");
    }

    [Theory]
    // ground scale x, z; the walkable half-widths
    [InlineData(1f, 1f, 76f, 76f)]
    [InlineData(0.5f, 2f, 36f, 156f)]
    [InlineData(0.04f, 1f, 0f, 76f)]
    public void TheAreaIsTheGroundLessItsMargin(float scaleX, float scaleZ, float halfX, float halfZ)
    {
        var (_, bounds) = Town(Vector3.Zero, new Vector3(scaleX, 1f, scaleZ));
        // The area holds min x, min z, max x, max z in that order. The margin does not scale with
        // the ground: 160 * 0.5 / 2 - 4 = 36. At scale 0.04 the result would be 3.2 - 4 = -0.8,
        // and the area shrinks to zero width instead of turning inside out.
        var area = bounds.Area;
        Assert.Equal(new Vector4(-halfX, -halfZ, halfX, halfZ), area);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryShippedTownHasBoundsAroundWhereTheCreatureStarts(int levelNumber)
    {
        using var loaded = LevelFixture.Load(level: levelNumber);
        var bounds = TownBounds.Of(loaded.World);
        Assert.NotNull(bounds);
        var area = bounds.Area;
        var start = loaded.Player.Transform.Position;
        // The start must lie at least 5 units inside each limit. X and Z of the area bound x,
        // while Y and W bound z.
        Assert.InRange(start.X, area.X + 5f, area.Z - 5f);
        Assert.InRange(start.Z, area.Y + 5f, area.W - 5f);
    }
}

namespace BerryBrute.Game.Tests.Player;

using System.Numerics;
using BerryBrute.Engine.Haptics;

public class PlayerFootTests
{
    /// <summary>Victims under each foot (two spheres under the left one, one under the right), and
    /// the creature's own body overlapping both: it is never stomped.</summary>
    [Theory]
    [InlineData(9.99f, 0, 0, 0, false)]
    [InlineData(10f, 0, 2, 0, true)]
    [InlineData(10f, 1, 0, 1, true)]
    [InlineData(10f, 2, 0, 1, true)]
    [InlineData(10f, -1, 0, 1, true)]
    public void StompsFromTheScaleThresholdUnderTheFootThatCameDown(float scale, int footIndex, int leftHits, int rightHits, bool shakes)
    {
        var level = new PunchLevel();
        level.AddCreatureBody();
        var left = level.AddTarget("left", new Vector3(-0.5f, 0f, 0f), 0.05f, colliders: 2);
        var right = level.AddTarget("right", new Vector3(0.5f, 0f, 0f), 0.05f);
        level.growth.currentScale = scale;
        level.host.Step();

        level.foot.OnFootDown(footIndex);
        level.host.Step(2);

        Assert.Equal((leftHits, rightHits), (left.hits, right.hits));
        Assert.Equal(100f, level.agent.currentHealth);
        Assert.Equal(shakes, level.shake.Transform.LocalPosition != Vector3.Zero);
        Assert.Equal(0, level.Counter(Haptics.PulseCounter));
    }

    /// <summary>The default stomp: 5 damage within 0.125 units of the foot, whatever the creature's size.</summary>
    [Theory]
    [InlineData(0.15f, 1f, 95f)]
    [InlineData(0.15f, 3f, 95f)]
    [InlineData(0.2f, 1f, 100f)]
    [InlineData(0.2f, 3f, 100f)]
    public void DefaultStompHitsWithinItsRadius(float distance, float creatureScale, float expectedHealth)
    {
        var level = new PunchLevel();
        level.creature.Transform.LocalScale = Vector3.One * creatureScale;
        // A small sphere, its surface distance − 0.05 from the left foot.
        var foot = level.leftFoot.Position;
        var victim = level.AddTarget("victim", foot + new Vector3(0f, 0f, distance), 0.05f);
        level.growth.currentScale = 10f;
        level.host.Step();

        level.foot.OnFootDown(0);

        Assert.Equal(expectedHealth, victim.currentHealth);
    }
}

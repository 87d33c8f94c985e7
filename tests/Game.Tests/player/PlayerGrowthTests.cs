/*
 * Checks how a creature's feed drives its size, punch, mass, camera, model stage and the loss of
 * the level. A test builds a CreatureLevel, sets what the start depends on before the first step,
 * then calls Feed or Starve and reads the components that follow the growth. Time passes only
 * through the level's host, so ticks and countdowns can be checked frame by frame.
 */
namespace BerryBrute.Game.Tests.Player;

using BerryBrute.Game.Core;
using BerryBrute.Game.Tests.Core;
using BerryBrute.Game.UI;

public class PlayerGrowthTests
{
    /// <summary>A level started at the default initial feed (100), with no hunger unless asked.</summary>
    static CreatureLevel Started(bool hunger = false, params float[] stageFeeds)
    {
        var level = new CreatureLevel(stageFeeds);
        // Puts hunger off beyond the length of a test; set before the first step, ahead of any
        // countdown.
        if (!hunger) level.growth.Set("starveTime", 1e6f);
        level.host.Step();
        return level;
    }

    static void FeedTo(CreatureLevel level, float feed)
    {
        // Goes through Feed and Starve, so limits, stages and immunity apply: an immune creature
        // cannot be brought down this way.
        if (feed > level.Feed) level.growth.Feed(feed - level.Feed);
        else level.growth.Starve(level.Feed - feed, false);
    }

    /// <summary>
    /// The expected figures are rounded, so the tolerance is relative, with a floor for small
    /// values: 1469.4 may be off by 0.29, 1.167 by 0.0006.
    /// </summary>
    static void Near(float expected, float actual) =>
        Assert.True(MathF.Abs(expected - actual) <= MathF.Max(6e-4f, 2e-4f * MathF.Abs(expected)), $"expected {expected}, got {actual}");

    /// <summary>
    /// The rows fit a scale of 0.5 + feed / 30, from which the rest follows: object scale 0.55 ×
    /// scale, damage 2 + (4 × scale)^1.5, mass 100 × scale², label height 2 + 0.88 × scale. At feed
    /// 150 the scale is 5.5, so damage is 2 + 22^1.5 = 105.19. Berry range is 1.25 × scale but at
    /// least 2, which decides the row for feed 20.
    /// </summary>
    [Theory]
    [InlineData(20f, 1.167f, 0.642f, 12.08f, 1.167f, 0.583f, 1, 136.1f, 2f, 3.027f)]
    [InlineData(100f, 3.833f, 2.108f, 62.04f, 3.833f, 1.917f, 1, 1469.4f, 4.792f, 5.373f)]
    [InlineData(150f, 5.5f, 3.025f, 105.19f, 5.5f, 2.75f, 3, 3025f, 6.875f, 6.84f)]
    [InlineData(250f, 8.833f, 4.858f, 212.03f, 8.833f, 4.417f, 8, 7802.8f, 11.04f, 9.773f)]
    public void FeedDecidesSizePunchMassAndReach(float feed, float scale, float objectScale, float damage, float searchRadius,
        float splashRadius, int columns, float mass, float berryRange, float labelY)
    {
        var level = Started();
        // Fast enough for the scale to land on its target in the single step below.
        level.growth.Set("growthSpeed", 1e6f);
        FeedTo(level, feed);
        level.host.Step();

        Assert.Equal(feed, level.Feed);
        Near(scale, level.growth.currentScale);
        Near(scale, level.growth.targetScale);
        Near(objectScale, level.growth.Transform.LocalScale.X);
        Assert.Equal(level.growth.Transform.LocalScale.X, level.growth.Transform.LocalScale.Z);
        Near(damage, level.attack.damage);
        Near(searchRadius, level.attack.findEnemyRadius);
        Near(splashRadius, level.attack.attackRadius);
        Assert.Equal(columns, level.attack.numberOfColumnsDestroyAtOnce);
        Near(mass, level.body.mass);
        Near(berryRange, (float)level.growth.Get("berryRange")!);
        Near(0.7f, level.label.positionOffset.X);
        Near(labelY, level.label.positionOffset.Y);
        // Grown to its target the creature walks at the floor speed, less the vignette (none here).
        Assert.Equal(1f, level.agent.moveSpeed);
    }

    /// <summary>
    /// One column for each 20 feed begun above 100, and at least one: 120 gives 1, 121 gives 1.05,
    /// rounded up to 2, and 80 still gives 1.
    /// </summary>
    [Theory]
    [InlineData(80f, false, 1)]
    [InlineData(120f, false, 1)]
    [InlineData(121f, false, 2)]
    [InlineData(121f, true, 2)]
    public void ColumnsPerHitCountTheFeedAboveTheStart(float feed, bool finitePunches, int columns)
    {
        var level = Started();
        level.attack.finitePunches = finitePunches;
        FeedTo(level, feed);
        level.host.Step();

        Assert.Equal(columns, level.attack.numberOfColumnsDestroyAtOnce);
        // With finite punches a punch hits its target alone.
        Assert.Equal(finitePunches, level.attack.attackRadius == 0f);
    }

    /// <summary>
    /// The scale starts at 2 and heads for 3.833. A share of 0.25 brings it to 2.458; 4 × 0.3 = 1.2
    /// is capped at 1, so it does not overshoot.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, 0.25f)]
    [InlineData(1f, 1.5f, 1f)]
    [InlineData(4f, 0.3f, 1f)]
    public void ScaleEasesTowardItsTargetAndLongFramesLandOnIt(float growthSpeed, float frameTime, float share)
    {
        var level = new CreatureLevel();
        // Lets the 1.5 s frame count in full.
        level.world.Clock.MaximumDeltaTime = 2f;
        level.growth.Set("growthSpeed", growthSpeed);

        // One frame of the length under test: the ease takes growthSpeed × the frame's time.
        level.host.FrameTime = frameTime;
        level.host.Step();

        float target = 0.5f + 100f / 30f;
        Assert.Equal(target, level.growth.targetScale, 5);
        Assert.Equal(2f + (target - 2f) * share, level.growth.currentScale, 5);
        // Damage follows the feed at once, whatever the visible scale.
        Assert.Equal(2f + MathF.Pow(target * 4f, 1.5f), level.attack.damage, 3);
    }

    /// <summary>
    /// A tick takes 0.4 % of the present feed, not of the initial one: 250 loses 1, then 249 loses
    /// 0.996.
    /// </summary>
    [Theory]
    [InlineData(250f, 249f, 248.004f)]
    [InlineData(100f, 99.6f, 99.2016f)]
    public void HungerTicksEveryStarveTimePlusAFrameAndTakesAShareOfTheFeed(float initFeed, float afterFirst, float afterSecond)
    {
        var level = new CreatureLevel();
        level.growth.Set("initFeed", initFeed);
        // Quarter-second frames count the 1 s starve time down to exactly zero on the fourth,
        // so the tick's frame, one after, can be named.
        level.host.FrameTime = 0.25f;

        level.host.Step(4);
        Assert.Equal(initFeed, level.Feed);
        level.host.Step();
        Assert.Equal(afterFirst, level.Feed, 4);
        level.host.Step(4);
        Assert.Equal(afterFirst, level.Feed, 4);
        level.host.Step();
        Assert.Equal(afterSecond, level.Feed, 4);
    }

    [Fact]
    public void HungerAndHitsHoldTheFeedAtTheMinimumWithoutEndingTheLevel()
    {
        var level = Started(hunger: true);
        level.growth.Starve(500f, false);
        Assert.Equal(20f, level.Feed);

        // Long enough for hunger to tick; without the minimum, one tick would leave 19.92.
        level.host.StepSeconds(2.5f);

        Assert.Equal(20f, level.Feed);
        Assert.Equal(GameplayManager.GameState.Play, level.manager.gameState);
        Assert.Equal(MenuType.Game, MenuManager.instance.CurrentMenuType);
    }

    /// <summary>
    /// The first frame judges the starting feed: 5 is raised to 20 and, like 20 itself, loses the
    /// level. Falling to 20 later does not, as the test above shows.
    /// </summary>
    [Theory]
    [InlineData(20f, GameplayManager.GameState.Stop, MenuType.GameOver)]
    [InlineData(5f, GameplayManager.GameState.Stop, MenuType.GameOver)]
    [InlineData(20.5f, GameplayManager.GameState.Play, MenuType.Game)]
    public void LevelStartingAtTheMinimumFeedIsLostAtOnce(float initFeed, GameplayManager.GameState state, MenuType menu)
    {
        var level = new CreatureLevel();
        level.growth.Set("initFeed", initFeed);

        level.host.Step();

        Assert.Equal(MathF.Max(20f, initFeed), level.Feed);
        Assert.Equal(state, level.manager.gameState);
        Assert.Equal(menu, MenuManager.instance.CurrentMenuType);
    }

    [Fact]
    public void ImmunityIgnoresLossesAndEatingRestartsIt()
    {
        var level = Started();
        // Quarter-second frames count the 5 s immune period down to exactly zero on a known
        // frame, so the frame it ends in can be named.
        level.host.FrameTime = 0.25f;
        level.growth.SetImmune();
        level.growth.Starve(30f, false);
        Assert.Equal(100f, level.Feed);

        // Sixteen frames are 4 s, so 1 s of immunity is left when the meal sets it back to 5 s.
        level.host.Step(16);
        level.growth.Feed(10f);
        Assert.Equal(110f, level.Feed);

        // 8.5 s after the immune period began: over, were it not for the meal.
        level.host.Step(18);
        level.growth.Starve(30f, false);
        Assert.Equal(110f, level.Feed);

        // The countdown reaches 0; the period ends in the frame after.
        level.host.Step(2);
        level.growth.Starve(30f, false);
        Assert.Equal(110f, level.Feed);
        level.host.Step();
        level.growth.Starve(30f, false);
        Assert.Equal(80f, level.Feed);
    }

    [Fact]
    public void CameraRisesByWhatIsEatenOrStarvedEvenPastTheLimits()
    {
        var level = new CreatureLevel();
        level.growth.Set("initFeed", 250f).Set("starveTime", 1e6f);
        level.host.Step();

        // The feed is already at its maximum of 250, so only the camera takes the 10.
        level.growth.Feed(10f);
        Assert.Equal(250f, level.Feed);
        Assert.Equal(10f, level.rig.currentGrowth, 5);

        level.growth.Starve(4f, false);
        Assert.Equal(246f, level.Feed);
        Assert.Equal(6f, level.rig.currentGrowth, 5);
        Assert.Equal(0.06f, level.rig.growthOffset.Y, 5);
    }

    [Fact]
    public void FeedClimbsOneStagePerChangeAndEachUpgradeMakesImmune()
    {
        var level = Started(false, 0f, 150f, 220f);
        Assert.Equal(150f, level.models.feedRequest);

        // The feed reaches 250, past both 150 and 220, yet one call climbs a single stage.
        level.growth.Feed(150f);
        Assert.Equal(1, level.models.Get("currentID"));
        Assert.Equal(220f, level.models.feedRequest);
        level.growth.Starve(50f, false);
        Assert.Equal(250f, level.Feed);

        // The feed stays at 250, but the call still checks the stage and climbs again.
        level.growth.Feed(1f);
        Assert.Equal(2, level.models.Get("currentID"));
        // At the top stage the request is the stage's own feed.
        Assert.Equal(220f, level.models.feedRequest);
    }

    /// <summary>
    /// 83 % of 150 is 124.5. Losing 25 leaves 125 and keeps the stage; losing 25.5 leaves exactly
    /// 124.5, which already drops it.
    /// </summary>
    [Theory]
    [InlineData(25f, 1, 220f)]
    [InlineData(25.5f, 0, 150f)]
    public void StageDropsBackAt83PercentOfItsFeed(float loss, int stage, float feedRequest)
    {
        var level = new CreatureLevel(0f, 150f, 220f);
        // Starting in stage 1 avoids an upgrade by feeding, whose immunity would ignore the loss.
        level.models.Set("initID", 1);
        level.growth.Set("initFeed", 150f).Set("starveTime", 1e6f);
        level.host.Step();

        level.growth.Starve(loss, false);

        Assert.Equal(stage, level.models.Get("currentID"));
        Assert.Equal(feedRequest, level.models.feedRequest);
    }
}

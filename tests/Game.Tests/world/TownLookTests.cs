namespace BerryBrute.Game.Tests.Town;

using BerryBrute.Engine.Rendering;
using BerryBrute.Game.Player;
using BerryBrute.Game.Tests.Levels;

/// <summary>What the follow camera is shown of the first town: the creature kept in sight
/// behind buildings and set on the ground by its shadow, and bricks that cast shadows while they
/// fly, not while they stand in their walls or lie still in the rubble.</summary>
public class TownLookTests
{
    [Fact]
    public void TheCreatureIsDrawnThroughItsSilhouetteAndCastsTheOnlyShadowAtRest()
    {
        using var level = LevelFixture.Load(level: 1);
        // Drawn, as in a window: a headless run leaves the creature's body unbaked.
        level.World.Unseen = false;
        level.Host.Step(30);
        var camera = Camera.main ?? throw new InvalidOperationException("no main camera");
        var batcher = new MeshBatcher();

        batcher.Collect(level.World, camera, 16f / 9f);

        var creature = level.Player.Transform;
        Assert.NotEmpty(batcher.Silhouettes.Shown);
        Assert.NotEmpty(batcher.Silhouettes.Hidden);
        foreach (var b in batcher.Batches)
            foreach (var s in batcher.Silhouettes.Shown)
                Assert.NotSame(s.Mesh, b.Mesh); // the baked body is drawn once, through the silhouette pair
        Assert.Equal(1, batcher.Shadows.ShadowCount);
        var (disc, _) = MeshBatcher.Unpack(batcher.Shadows.Batch.Instances[0]);
        Assert.Equal(creature.Position.X, disc.Translation.X, 0.6f);
        Assert.Equal(creature.Position.Z, disc.Translation.Z, 0.6f);
        // About as wide as the creature's body, not the width of its spread arms.
        Assert.InRange(disc.M11, 1.5f, 2.8f);
    }

    [Fact]
    public void BricksCastShadowsWhileTheyFlyAndNotOnceTheyLieStill()
    {
        using var level = LevelFixture.Load(level: 1, autoplay: true);
        var shadows = new BlobShadowBatcher();
        int flying = 0;
        for (int i = 0; i < 80 && flying < 4; i++)
        {
            level.Host.StepSeconds(0.25f);
            shadows.Collect(level.World);
            flying = shadows.ShadowCount;
        }
        Assert.True(flying >= 4, $"only {flying} shadows in the bot's first 20 s");

        var roots = new List<BlobShadow>();
        level.World.FindObjectsOfType(roots);
        int pieces = 0;
        foreach (var r in roots)
            if (r.perChild) pieces += r.Transform.ChildCount;
        Assert.True(pieces > 0, "no shattered building casts per brick");
        Assert.True(flying < pieces, "bricks still standing in their walls cast shadows");

        // The creature stops walking and punching; the loose bricks come to rest.
        level.World.FindObjectOfType<AutoplayBot>()!.Enabled = false;
        level.Player.attack.Enabled = false;
        level.Host.StepSeconds(12f);
        shadows.Collect(level.World);
        Assert.True(shadows.ShadowCount < flying, $"{shadows.ShadowCount} shadows once the rubble settled, {flying} in flight");
    }
}

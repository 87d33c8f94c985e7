namespace BerryBrute.Game.Tests.Core;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Core;
using BerryBrute.Game.Tests.Player;
using BerryBrute.Game.Tests.Util;
using BerryBrute.Game.UI;
using static BerryBrute.Game.UI.FloatingTextManager;

public class KillStreakTests
{
    const string Mega = "MEGA KILL!";
    const string Ultra = "ULTRA KILL!";
    const string Unstoppable = "UNSTOPPABLE!";

    /// <summary>
    /// The creature's level with the game's floating-text manager and a kill counter whose tiers
    /// get the badges Mega, Ultra, Unstoppable in array order. The creature's body is kinematic,
    /// so it stays where a test puts it. Every badge copy the manager makes is noted on the frame
    /// it appears, with its sprite and position.
    /// </summary>
    sealed class Streaks
    {
        static readonly FloatingSpriteType[] TypesInOrder = [FloatingSpriteType.Mega_Kill, FloatingSpriteType.Ultra_Kill, FloatingSpriteType.Unstoppable];

        public readonly CreatureLevel level = new();
        public readonly GameplayKillManager kills;
        public readonly List<(string badge, Vector3 at, int frame)> badges = [];
        readonly Transform parent;
        readonly HashSet<SceneObject> seen = [];
        int frame;

        public Streaks(float frameTime, params int[] tierKills)
        {
            level.host.FrameTime = frameTime;
            level.body.isKinematic = true;
            kills = level.world.CreateObject("Kill Streaks").AddComponent<GameplayKillManager>();
            kills.player = level.player;
            var tiers = new GameplayKillManager.KillStreakInfo[tierKills.Length];
            for (int i = 0; i < tiers.Length; i++) tiers[i] = new(tierKills[i], TypesInOrder[i]);
            kills.killStreakInfos = tiers;
            parent = FloatingTextManager.instance.floatingTextsParent!;
            level.host.Step();
            frame = 0;
        }

        public Streaks(params int[] tierKills) : this(Engine.Hosting.SimulationHost.DefaultFrameTime, tierKills)
        {
        }

        public void Kill() => kills.OnAgentKill();

        /// <summary><paramref name="count"/> kills, one a frame.</summary>
        public void KillInARow(int count)
        {
            for (int i = 0; i < count; i++)
            {
                Kill();
                Step();
            }
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                level.host.Step();
                frame++;
                for (int c = 0; c < parent.ChildCount; c++)
                {
                    var obj = parent.GetChild(c).SceneObject;
                    if (obj.Name != "FloatingSprite" || !seen.Add(obj)) continue;
                    badges.Add((obj.GetComponent<WorldSprite>()!.sprite!.Name, obj.Transform.Position, frame));
                }
            }
        }

        public void StepSeconds(float seconds) => Step(level.host.FramesIn(seconds));

        public string[] Shown => badges.ConvertAll(b => b.badge).ToArray();
    }

    [Theory]
    // tiers (kills needed, in array order), kills in a quick spree, badges shown
    [InlineData(new[] { 3, 5, 8 }, 2, new string[] { })]
    [InlineData(new[] { 3, 5, 8 }, 3, new[] { Mega })]
    [InlineData(new[] { 3, 5, 8 }, 4, new[] { Mega })]
    [InlineData(new[] { 3, 5, 8 }, 7, new[] { Ultra })]
    [InlineData(new[] { 3, 5, 8 }, 9, new[] { Unstoppable })]
    [InlineData(new[] { 1 }, 1, new[] { Mega })]
    // Not sorted: the last tier reached in array order, not the biggest.
    [InlineData(new[] { 5, 3 }, 6, new[] { Ultra })]
    [InlineData(new[] { 5, 3 }, 5, new[] { Ultra })]
    [InlineData(new[] { 5, 3 }, 4, new[] { Ultra })]
    [InlineData(new[] { 5, 3 }, 2, new string[] { })]
    [InlineData(new int[] { }, 9, new string[] { })]
    public void SpreeShowsOneBadgeOfTheLastTierItReached(int[] tiers, int spree, string[] shown)
    {
        var s = new Streaks(tiers);

        s.KillInARow(spree);
        s.StepSeconds(3f);

        Assert.Equal(shown, s.Shown);
    }

    [Theory]
    // frame time, seconds between kills, kills, badges (tiers: 1 kill Mega, 2 Ultra, 4 Unstoppable)
    [InlineData(1f / 120f, 0.9f, 2, new[] { Ultra })]
    [InlineData(1f / 120f, 1.1f, 2, new[] { Mega, Mega })]
    // Every kill starts the window again, so a spree can outlast it many times over.
    [InlineData(1f / 120f, 0.9f, 4, new[] { Unstoppable })]
    // Quarter-second frames run the window down to exactly 0: a kill then still joins the spree,
    // one frame later the spree is over.
    [InlineData(0.25f, 1f, 2, new[] { Ultra })]
    [InlineData(0.25f, 1.25f, 2, new[] { Mega, Mega })]
    public void KillsWithinTheWindowMakeOneSpree(float frameTime, float gap, int count, string[] shown)
    {
        var s = new Streaks(frameTime, 1, 2, 4);

        s.Kill();
        for (int i = 1; i < count; i++)
        {
            s.StepSeconds(gap);
            s.Kill();
        }
        s.StepSeconds(3f);

        Assert.Equal(shown, s.Shown);
    }

    [Theory]
    // window seconds, frame on which the badge of a one-kill spree appears
    [InlineData(1f, 5)]
    [InlineData(0.9f, 5)]
    [InlineData(0.75f, 4)]
    [InlineData(0.2f, 2)]
    [InlineData(0f, 1)]
    public void SpreeEndsOnTheFirstFrameAfterTheWindowRanOut(float window, int frame)
    {
        // Quarter-second frames, so the window's countdown is exact.
        var s = new Streaks(0.25f, 1);
        s.kills.killTimeDuration = window;

        s.Kill();
        s.Step(8);

        Assert.Equal(frame, Assert.Single(s.badges).frame);
    }

    [Fact]
    public void BadgeShowsWhereTheCreatureIsWhenTheSpreeEnds()
    {
        var s = new Streaks(3);
        var killedAt = new Vector3(2f, 0f, 3f);
        var endsAt = new Vector3(-14f, 1.5f, 22f);
        s.level.body.Position = killedAt;
        s.KillInARow(3);

        s.level.body.Position = endsAt;
        s.StepSeconds(1.5f);

        var badge = Assert.Single(s.badges);
        Assert.Equal(Mega, badge.badge);
        Approx.Near(endsAt, badge.at);
        Approx.Near(endsAt, s.level.player.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SpreeRunningWhenTheGameStopsStillEndsWithItsBadge(bool won)
    {
        var s = new Streaks(3, 5);
        s.KillInARow(4);

        if (won) s.level.manager.GameWin();
        else s.level.manager.GameOver();
        Assert.Equal(GameplayManager.GameState.Stop, s.level.manager.gameState);
        s.StepSeconds(2f);

        Assert.Equal([Mega], s.Shown);
    }
}

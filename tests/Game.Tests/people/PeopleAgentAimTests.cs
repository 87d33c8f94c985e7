namespace BerryBrute.Game.Tests.People;

using System.Numerics;
using BerryBrute.Game.Core;
using BerryBrute.Game.People;
using BerryBrute.Game.Tests.Util;

public class PeopleAgentAimTests
{
    // The direction from the creature (at the origin) in which people stand in these tests.
    static readonly Vector3 Away = Vector3.Normalize(new Vector3(3f, 0f, 4f));

    [Theory]
    [InlineData(1f, 1f, 1f, 1.5f, 2.598076f, 2.273317f)]
    [InlineData(2f, 2f, 2f, 1.5f, 5.196152f, 4.546633f)]
    [InlineData(1f, 2f, 2f, 1.5f, 4.5f, 3.9375f)]       // the length of the whole scale vector
    [InlineData(1f, 1f, 1f, 2f, 3.464102f, 3.031089f)]
    public void BothDistancesGrowWithTheCreaturesScale(float sx, float sy, float sz, float multiplier, float attack, float runAway)
    {
        var level = new PeopleLevel();
        level.creature.LocalScale = new Vector3(sx, sy, sz);
        var person = level.AddPerson("p", Away * 20f);
        person.aim!.scaleMultiplier = multiplier;

        level.host.Step();

        Assert.Equal(attack, person.aim.currentAttackDistance, 4);
        Assert.Equal(runAway, person.aim.currentRunAwayDistance, 4);
    }

    /// <summary>One frame with the person <paramref name="distance"/> from a creature of scale
    /// <paramref name="scale"/>: beyond the attack distance it walks at it, between the two
    /// distances it stands in range, within the run-away distance it flees; it faces the creature
    /// except when fleeing.</summary>
    [Theory]
    [InlineData(1f, 5f, "walk")]
    [InlineData(1f, 2.6f, "walk")]
    [InlineData(1f, 2.5f, "stand")]
    [InlineData(1f, 2.2f, "flee")]
    [InlineData(2f, 5.3f, "walk")]
    [InlineData(2f, 5f, "stand")]
    [InlineData(2f, 4.4f, "flee")]
    public void OneFrameWalksStandsOrFleesByDistance(float scale, float distance, string expected)
    {
        var level = new PeopleLevel();
        level.CreatureScale = scale;
        var person = level.AddPerson("p", Away * distance);
        var aim = person.aim!;

        level.host.Step();

        var toward = new Vector2(-Away.X, -Away.Z);
        var (direction, inRange, state, facing) = expected switch
        {
            "walk" => (toward, false, StatusType.Attack, -Away),
            "stand" => (Vector2.Zero, true, StatusType.Attack, -Away),
            _ => (-toward, false, StatusType.RunAway, Away),
        };
        Assert.Equal(state, aim.currentStaus);
        Assert.True(Vector2.Distance(direction, person.moveDirection) < 1e-4f, $"walking {person.moveDirection}");
        Assert.Equal(inRange, aim.attack!.inRange);
        Approx.Near(facing, person.Transform.Forward);
        if (state == StatusType.RunAway) Assert.Equal(aim.runAwayTime - level.host.FrameTime, aim.currentRunAwayTime, 5);
    }

    /// <summary>The timer is tested before it is lowered: the flight lasts every frame until it is
    /// at or below 0 (an odd time, so the frame count is not a matter of rounding), and the switch
    /// back to attacking takes one frame of its own in which the person keeps its last direction.</summary>
    [Theory]
    [InlineData(2.504f, 301)]
    [InlineData(0.104f, 13)]
    public void ARunAwayLastsItsTimeAndTheSwitchBackTakesOneMoreFrame(float runAwayTime, int fleeFrames)
    {
        var level = new PeopleLevel();
        level.CreatureScale = 1f;
        var person = level.AddPerson("p", Away * 2.2f);
        var aim = person.aim!;
        aim.runAwayTime = runAwayTime;

        level.host.Step();
        Assert.Equal(StatusType.RunAway, aim.currentStaus);

        int flee = 0;
        var lastDirection = person.moveDirection;
        while (aim.currentStaus == StatusType.RunAway)
        {
            Assert.True(Vector2.Distance(new Vector2(Away.X, Away.Z), person.moveDirection) < 1e-3f, $"fleeing {person.moveDirection}");
            lastDirection = person.moveDirection;
            float timer = aim.currentRunAwayTime;
            level.host.Step();
            if (aim.currentStaus == StatusType.RunAway) Assert.True(aim.currentRunAwayTime < timer);
            else Assert.Equal(timer, aim.currentRunAwayTime);
            flee++;
            Assert.True(flee < 1000, "the run-away never ended");
        }
        // The entry frame fled too; the last step of the loop was the switch.
        Assert.Equal(fleeFrames, flee);
        Assert.True(aim.currentRunAwayTime <= 0f);
        Assert.Equal(lastDirection, person.moveDirection);

        level.host.Step();
        Assert.True(Vector2.Distance(new Vector2(-Away.X, -Away.Z), person.moveDirection) < 1e-3f, $"walking back {person.moveDirection}");
        Assert.Equal(StatusType.Attack, aim.currentStaus);
        // It ran for the whole time at its speed (5): it is that far out now.
        float distance = Vector3.Distance(level.creature.Position, person.Transform.Position);
        Assert.InRange(distance, 2.2f + 5f * runAwayTime - 0.25f, 2.2f + 5f * runAwayTime + 0.25f);
    }

    /// <summary>A person that was fleeing (1 s left, marked in range, stepping aside) and a creature
    /// <paramref name="distance"/> away: at or beyond its engagement distance, with
    /// <see cref="PeopleAgentAim.isDistanceRequest"/>, it stands still and nothing else changes;
    /// otherwise the flight goes on.</summary>
    [Theory]
    [InlineData(true, 10f, false)]
    [InlineData(true, 14f, false)]
    [InlineData(true, 9.9f, true)]
    [InlineData(false, 10f, true)]
    public void WithADistanceRequestThePersonIdlesAtOrBeyondIt(bool isDistanceRequest, float distance, bool flees)
    {
        var level = new PeopleLevel();
        level.CreatureScale = 1f;
        var person = level.AddPerson("p", new Vector3(distance, 0f, 0f));
        var aim = person.aim!;
        aim.isDistanceRequest = isDistanceRequest;
        aim.currentStaus = StatusType.RunAway;
        aim.currentRunAwayTime = 1f;
        aim.attack!.inRange = true;
        person.moveDirection = new Vector2(0.3f, 0.4f);

        level.host.Step();

        if (flees)
        {
            Assert.Equal(StatusType.RunAway, aim.currentStaus);
            Assert.Equal(1f - level.host.FrameTime, aim.currentRunAwayTime, 5);
            Assert.False(aim.attack.inRange);
            Assert.True(Vector2.Distance(Vector2.UnitX, person.moveDirection) < 1e-4f);
            return;
        }
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal((StatusType.RunAway, 1f, true), (aim.currentStaus, aim.currentRunAwayTime, aim.attack.inRange));
            Assert.Equal(Vector2.Zero, person.moveDirection);
            Assert.Equal(new Vector3(distance, 0f, 0f), person.Transform.Position);
            level.host.StepSeconds(0.25f);
        }
    }

    /// <summary>The marker's opacity says whether the person is nearer than its engagement
    /// distance, whatever <see cref="PeopleAgentAim.isDistanceRequest"/> says.</summary>
    [Theory]
    [InlineData(false, 10f, 9.99f, 1f)]
    [InlineData(false, 10f, 10f, 0f)]
    [InlineData(true, 10f, 9.99f, 1f)]
    [InlineData(true, 10f, 10f, 0f)]
    [InlineData(true, 10f, 25f, 0f)]
    [InlineData(false, 30f, 25f, 1f)]
    public void TheMarkerShowsOnlyNearerThanTheEngagementDistance(bool isDistanceRequest, float distanceRequest, float distance, float alpha)
    {
        var level = new PeopleLevel();
        level.CreatureScale = 1f;
        var person = level.AddPerson("p", Away * distance);
        person.aim!.isDistanceRequest = isDistanceRequest;
        person.aim.distanceRequest = distanceRequest;

        level.host.Step();

        Assert.Equal(alpha, level.MarkerOf(person)!.canvasGroup!.alpha);
    }

    [Fact]
    public void ACreatureStraightAboveBarelyMovesThePerson()
    {
        var level = new PeopleLevel();
        level.CreatureScale = 1f;
        level.CreatureAt = new Vector3(0f, 20f, 0f);
        var start = new Vector3(0.5f, 0f, 0f);
        var person = level.AddPerson("p", start);

        level.host.StepSeconds(1f);

        // The height stays in the direction: a full stride would have covered 5 units.
        Assert.True(person.moveDirection.Length() < 0.03f, $"walking {person.moveDirection}");
        Assert.True(person.moveDirection.X < 0f);
        float moved = Vector3.Distance(start, person.Transform.Position);
        Assert.InRange(moved, 0.05f, 0.15f);
        Assert.False(person.aim!.attack!.inRange);
        Assert.True(person.Transform.Forward.Y > 0.99f, "it looks up at the creature");
    }

    /// <summary>Followers are moved by their leader: the leader's direction is copied every frame
    /// and every physics step, whatever the follower was given.</summary>
    [Fact]
    public void FollowersWalkTheirLeadersWayEveryFrameAndEveryStep()
    {
        var level = new PeopleLevel();
        var (leader, followers) = level.AddGroup(new Vector3(20f, 0f, 0f), [new Vector3(22f, 0f, 2f)], followerAims: false);
        var follower = followers[0];
        leader.aim!.Enabled = false;
        leader.ApplyMovementDirection(new Vector2(0.6f, 0f));
        follower.ApplyMovementDirection(new Vector2(0f, 1f));

        // The first two frames take no physics step; the third one's step runs before its
        // per-frame work, so only the step's own copy can keep the follower on the leader's line.
        level.host.Step(2);
        Assert.Equal(0, level.world.Clock.FixedStepCount);
        follower.ApplyMovementDirection(new Vector2(0f, 1f));
        level.host.Step();
        Assert.Equal(1, level.world.Clock.FixedStepCount);
        Approx.Near(new Vector3(22f + 0.6f * 5f * 0.02f, 0f, 2f), follower.Transform.Position);

        // A frame without a physics step copies it too.
        bool checkedFrame = false;
        for (int i = 0; i < 4 && !checkedFrame; i++)
        {
            long steps = level.world.Clock.FixedStepCount;
            follower.ApplyMovementDirection(new Vector2(0f, 1f));
            level.host.Step();
            if (level.world.Clock.FixedStepCount != steps) continue;
            Assert.Equal(leader.moveDirection, follower.moveDirection);
            checkedFrame = true;
        }
        Assert.True(checkedFrame);

        var leaderFrom = leader.Transform.Position;
        var followerFrom = follower.Transform.Position;
        level.host.StepPhysics(50);
        Approx.Near(leader.Transform.Position - leaderFrom, follower.Transform.Position - followerFrom);
        Approx.Near(new Vector3(0.6f * 5f * 1f, 0f, 0f), follower.Transform.Position - followerFrom, 1e-3f);
        Assert.Equal(0.6f, follower.animator.GetFloat("locomotionSpeed"), 3);
    }

    /// <summary>A leader that runs away takes its group along: each follower (fleeing in its own
    /// mind, so only the leader turns it) faces away along its own line from the creature and is
    /// marked out of range, and all of them move the leader's way.</summary>
    [Fact]
    public void ALeadersRunAwayTurnsEachFollowerAwayAlongItsOwnLine()
    {
        var level = new PeopleLevel();
        level.CreatureScale = 1f;
        var followerAt = new[] { new Vector3(0f, 0f, 2f), new Vector3(-1.5f, 0f, -1.2f) };
        var (leader, followers) = level.AddGroup(new Vector3(2.2f, 0f, 0f), followerAt);
        foreach (var f in followers) f.aim!.attack!.inRange = true;

        level.host.Step();

        Assert.Equal(StatusType.RunAway, leader.aim!.currentStaus);
        for (int i = 0; i < followers.Length; i++)
        {
            Assert.Equal(StatusType.RunAway, followers[i].aim!.currentStaus);
            Approx.Near(Vector3.Normalize(followerAt[i]), followers[i].Transform.Forward);
            Assert.False(followers[i].aim!.attack!.inRange);
        }

        level.host.StepSeconds(1f);
        var leaderMoved = leader.Transform.Position - new Vector3(2.2f, 0f, 0f);
        Assert.True(leaderMoved.X > 4.5f, $"the leader fled {leaderMoved}");
        for (int i = 0; i < followers.Length; i++)
        {
            Approx.Near(leaderMoved, followers[i].Transform.Position - followerAt[i], 1e-3f);
            Approx.Near(Vector3.Normalize(followers[i].Transform.Position - level.creature.Position), followers[i].Transform.Forward, 1e-3f);
        }

        // The leader's flight ends and it turns back; its followers stay fleeing in their minds
        // (until they are enabled again), walking the leader's way.
        level.host.StepSeconds(2f);
        Assert.Equal(StatusType.Attack, leader.aim.currentStaus);
        foreach (var f in followers)
        {
            Assert.Equal(StatusType.RunAway, f.aim!.currentStaus);
            Assert.Equal(leader.moveDirection, f.moveDirection);
        }
    }

    /// <summary>After a win or a loss people stand frozen: no walking, no thinking, no locomotion
    /// change, no shots; a hit still lands.</summary>
    [Fact]
    public void WhileTheGameIsStoppedPeopleFreezeButStillTakeHits()
    {
        var level = new PeopleLevel();
        level.CreatureScale = 1f;
        var walker = level.AddPerson("walker", Away * 8f);
        var shooter = level.AddPerson("shooter", -Away * 2.5f);
        var roof = level.AddRoofShooter(new Vector3(0f, 3f, -2f));
        level.host.StepSeconds(0.1f);
        var walkerAt = walker.Transform.Position;
        var direction = walker.moveDirection;
        float speed = walker.animator.GetFloat("locomotionSpeed");
        int shots = level.Shots;
        float roofCooldown = roof.cooldownDuration;

        level.gameplay.gameState = GameplayManager.GameState.Stop;
        level.CreatureAt = Away * 2.2f;
        level.host.StepSeconds(2f);

        Assert.Equal(walkerAt, walker.Transform.Position);
        Assert.Equal(direction, walker.moveDirection);
        Assert.Equal(speed, walker.animator.GetFloat("locomotionSpeed"));
        Assert.Equal(StatusType.Attack, walker.aim!.currentStaus);
        Assert.Equal(shots, level.Shots);
        Assert.True(shots > 0, "the roof shooter fired before the stop");
        Assert.Equal(-Away * 2.5f, shooter.Transform.Position);
        Assert.True(shooter.aim!.attack!.inRange);
        Assert.Equal(roofCooldown, roof.cooldownDuration);

        walker.TakeDamage(new DamageInfo(30f, null));
        Assert.Equal(70f, walker.currentHealth);
        Assert.Empty(level.world.Errors.Lines);
    }
}

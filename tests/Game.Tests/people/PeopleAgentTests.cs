namespace BerryBrute.Game.Tests.People;

using System.Numerics;
using BerryBrute.Game.Core;
using BerryBrute.Game.People;
using BerryBrute.Game.Tests.Util;

public class PeopleAgentTests
{
    // Far from everyone, so nobody walks into range or shoots during these tests.
    static readonly Vector3 CreatureFar = new(0f, 0f, -200f);

    static PeopleLevel Level()
    {
        var level = new PeopleLevel();
        level.CreatureScale = 1f;
        level.CreatureAt = CreatureFar;
        return level;
    }

    static string Number(int n) => "<color=#FFD23F>" + n + "</color>";

    /// <summary>A hit on a follower lands on its leader: the leader's health and label drop, the
    /// number and the sparks appear at the leader, and the whole group flinches; the follower's own
    /// health stays whole.</summary>
    [Fact]
    public void AHitOnAFollowerLandsOnItsLeader()
    {
        var level = Level();
        var leaderAt = new Vector3(3f, 0f, 0f);
        var (leader, followers) = level.AddGroup(leaderAt, [new Vector3(12f, 0f, 9f), new Vector3(-9f, 0f, 4f)], label: true);
        foreach (var p in level.spawner.agents) p.aim!.Enabled = false;
        level.host.Step();
        Assert.Equal("100", leader.remainingPunches!.textComponent.text);

        followers[0].TakeDamage(new DamageInfo(30f, null));

        Assert.Equal(70f, leader.currentHealth);
        Assert.Equal(100f, followers[0].currentHealth);
        Assert.Equal("70", leader.remainingPunches.textComponent.text);
        var number = Assert.Single(level.FloatingTexts());
        Assert.Equal(Number(30), number.text);
        // Beside the leader: up to a unit away along one of the screen's axes, or on it.
        var offset = number.Transform.Position - leaderAt;
        Assert.True(offset.Length() <= 1f && offset.Z == 0f && (offset.X == 0f || offset.Y == 0f), $"the number is at {offset} from the leader");
        var spark = Assert.Single(level.PlayingSparks());
        Assert.Equal(leaderAt, spark.Transform.Position);
        Assert.True(leader.animator.IsTriggerSet("getHit"));
        foreach (var f in followers) Assert.True(f.animator.IsTriggerSet("getHit"));
    }

    /// <summary>The number shows the amount rounded half to even; with counted punches every hit
    /// costs exactly one point (the hit's record says so afterwards) and the number reads 1. The
    /// label prints the health as a plain number.</summary>
    [Theory]
    [InlineData(2.5f, false, 2, 2.5f, "97.5")]
    [InlineData(3.5f, false, 4, 3.5f, "96.5")]
    [InlineData(37f, true, 1, 1f, "99")]
    [InlineData(0.25f, true, 1, 1f, "99")]
    public void EachHitShowsItsNumberAndLowersTheLabel(float amount, bool finitePunches, int number, float recordAfter, string label)
    {
        var level = Level();
        level.player.attack.finitePunches = finitePunches;
        var person = level.AddPerson("p", new Vector3(2f, 0f, 2f), label: true);
        level.host.Step();

        var hit = new DamageInfo(amount, null);
        person.TakeDamage(hit);

        Assert.Equal(Number(number), Assert.Single(level.FloatingTexts()).text);
        Assert.Equal(recordAfter, hit.amount);
        Assert.Equal(label, person.remainingPunches!.textComponent.text);
        Assert.True(person.animator.IsTriggerSet("getHit"));
    }

    /// <summary>A killing hit hides the label (which reads 0), still shows its number and sparks,
    /// and nobody in the group flinches.</summary>
    [Fact]
    public void AKillingHitHidesTheLabelAndNobodyFlinches()
    {
        var level = Level();
        var leaderAt = new Vector3(3f, 0f, 1f);
        var (leader, followers) = level.AddGroup(leaderAt, [new Vector3(5f, 0f, 1f)], label: true);
        level.host.Step();

        leader.TakeDamage(new DamageInfo(150f, null));

        Assert.True(leader.isDead);
        Assert.Equal(0f, leader.currentHealth);
        Assert.False(leader.SceneObject.ActiveSelf);
        Assert.False(leader.remainingPunches!.SceneObject.ActiveSelf);
        Assert.Equal("0", leader.remainingPunches.textComponent.text);
        Assert.Equal(Number(150), Assert.Single(level.FloatingTexts()).text);
        Assert.Equal(leaderAt, Assert.Single(level.PlayingSparks()).Transform.Position);
        Assert.False(leader.animator.IsTriggerSet("getHit"));
        Assert.False(followers[0].animator.IsTriggerSet("getHit"));
    }

    /// <summary>A leader's death takes its whole group, the followers first in their order: each
    /// follower with a behaviour gets its own ragdoll, marker removal, kill and respawn; one
    /// without a behaviour just stays dead, marker and all. Dying again does nothing.</summary>
    [Fact]
    public void ALeadersDeathTakesItsWholeGroupFollowersFirst()
    {
        var level = new PeopleLevel(setUp: s => s.spawnTime = 1f);
        level.CreatureScale = 1f;
        level.CreatureAt = CreatureFar;
        var followerAt = new[] { new Vector3(6f, 0f, 0f), new Vector3(8f, 0f, 0f) };
        var (leader, followers) = level.AddGroup(new Vector3(4f, 0f, 0f), followerAt);
        var aimless = level.AddPerson("aimless", new Vector3(10f, 0f, 0f), aim: false);
        aimless.mimicSource = leader;
        leader.mimicTargets = [.. followers, aimless];
        level.host.Step();
        Assert.Equal(4, level.markers.indicatorsPerAgent.Count);

        leader.TakeDamage(new DamageInfo(100f, null));

        foreach (var p in level.spawner.agents) Assert.True(p.isDead && !p.SceneObject.ActiveSelf, $"{p.Name} still stands");
        Assert.Equal(3, level.ActiveRagdolls);
        Approx.Near(followerAt[0], level.Ragdolls[0].Transform.Position);
        Approx.Near(followerAt[1], level.Ragdolls[1].Transform.Position);
        Approx.Near(new Vector3(4f, 0f, 0f), level.Ragdolls[2].Transform.Position);
        Assert.Equal(3, level.kills.currentKillingSpree);
        Assert.Equal(3, level.Counter(PeopleAgentSpawner.KillsCounter));
        Assert.Same(aimless, Assert.Single(level.markers.indicatorsPerAgent).Key);

        leader.Death(null);
        followers[0].TakeDamage(new DamageInfo(100f, null));
        Assert.Equal(3, level.ActiveRagdolls);
        Assert.Equal(3, level.kills.currentKillingSpree);

        level.host.StepSeconds(1.05f);
        Assert.True(leader.SceneObject.ActiveSelf && !leader.isDead);
        foreach (var f in followers) Assert.True(f.SceneObject.ActiveSelf && !f.isDead);
        Assert.False(aimless.SceneObject.ActiveSelf);
        Assert.True(aimless.isDead);
        Assert.Equal(4, level.markers.indicatorsPerAgent.Count);
        Assert.Empty(level.world.Errors.Lines);
    }
}

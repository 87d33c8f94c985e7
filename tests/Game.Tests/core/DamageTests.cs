/*
 * Checks how hits, healing and death change a Damageable, and what an agent does when the game
 * ends. The health tests use a small subclass that records the callbacks it receives; the
 * animation test borrows its agent from GameplayManagerTests.
 */
namespace BerryBrute.Game.Tests.Core;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Animation;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Core;

public class DamageTests
{
    sealed class Target : Damageable
    {
        public int modifies;
        public readonly List<DamageInfo?> deaths = new();
        protected override void OnHealthModify(DamageInfo? damageInfo) => modifies++;
        protected override void OnDeath(DamageInfo? damageInfo) => deaths.Add(damageInfo);
    }

    static Target NewTarget(float health)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var target = world.CreateObject("target").AddComponent<Target>();
        target.SetHealth(health, 100f);
        return target;
    }

    /// <summary>
    /// A negative amount heals, up to the maximum of 100: 90 with a hit of -30 would be 120 and
    /// ends at 100. Three hits of 60 go 100, 40, 0, and the third neither lowers health further nor
    /// kills again.
    /// </summary>
    [Theory]
    [InlineData(100f, new[] { 150f }, 0f, 1)]
    [InlineData(100f, new[] { 60f }, 40f, 0)]
    [InlineData(100f, new[] { 60f, 60f, 60f }, 0f, 1)]
    [InlineData(90f, new[] { -30f }, 100f, 0)]
    [InlineData(100f, new[] { 100f }, 0f, 1)]
    [InlineData(100f, new[] { 99.5f }, 0.5f, 0)]
    [InlineData(0f, new[] { -10f }, 10f, 0)]   // health set to 0 without a hit is not a death
    public void HitsChangeHealthWithinBoundsAndKillOnceAtZero(float health, float[] hits, float expectedHealth, int expectedDeaths)
    {
        var target = NewTarget(health);
        var last = default(DamageInfo);
        foreach (float amount in hits) target.TakeDamage(last = new DamageInfo(amount, null));

        Assert.Equal(expectedHealth, target.currentHealth, 4);
        Assert.Equal(expectedDeaths == 1, target.isDead);
        Assert.Equal(expectedDeaths, target.deaths.Count);
        // Hits on a dead target still reach OnHealthModify, so the count equals the number of
        // hits.
        Assert.Equal(hits.Length, target.modifies);
        // Only with a single hit is the last record sure to be the fatal one; with three hits of
        // 60 the second one kills.
        if (expectedDeaths == 1 && hits.Length == 1) Assert.Same(last, target.deaths[0]);
    }

    [Fact]
    public void DeathWithoutARecordKillsOnce()
    {
        var target = NewTarget(100f);
        target.Death(null);
        target.Death(null);
        Assert.True(target.isDead);
        // Death called directly leaves health as it was, so isDead does not imply zero health.
        Assert.Equal(100f, target.currentHealth);
        Assert.Equal([null], target.deaths);
    }

    [Theory]
    [InlineData(false, "loseTrigger", "winTrigger")]
    [InlineData(true, "winTrigger", "loseTrigger")]
    public void GameOverAnimationStopsTheAgentAndTurnsItToMinusZ(bool isWin, string set, string notSet)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var agent = GameplayManagerTests.MakeAgent(world, "runner");
        var body = agent.GetComponent<RigidBody>()!;
        // Start with motion and a tilt on every axis, so the checks below cannot pass on default
        // values.
        body.Velocity = new Vector3(4f, -3f, 2f);
        agent.Transform.Rotation = Rotation3.Euler(10f, 70f, 5f);

        agent.PlayGameOverAnimation(isWin);

        Assert.Equal(Vector3.Zero, body.Velocity);
        var animator = agent.GetComponent<Animator>()!;
        Assert.True(animator.IsTriggerSet(set));
        Assert.False(animator.IsTriggerSet(notSet));
        Assert.True(Vector3.Distance(-Vector3.UnitZ, agent.Transform.Forward) < 1e-5f);
        // Forward alone would not reveal a leftover roll, so up is checked too.
        Assert.True(Vector3.Distance(Vector3.UnitY, agent.Transform.Up) < 1e-5f);
    }

    [Fact]
    public void AgentStartsAtFullHealth()
    {
        var agent = new Agent();
        Assert.Equal((100f, 100f, 5f, false), (agent.currentHealth, agent.maxHealth, agent.moveSpeed, agent.isDead));
    }
}

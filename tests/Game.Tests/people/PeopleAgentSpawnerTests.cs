namespace BerryBrute.Game.Tests.People;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Game.Core;
using BerryBrute.Game.People;
using BerryBrute.Game.Tests.Util;

public class PeopleAgentSpawnerTests
{
    static readonly Vector3 CreatureFar = new(0f, 0f, -200f);

    static PeopleLevel Level(Action<PeopleAgentSpawner>? setUp = null, int ragdolls = 4, int maxRagdolls = 8)
    {
        var level = new PeopleLevel(ragdolls: ragdolls, maxRagdolls: maxRagdolls, setUp: setUp);
        level.CreatureScale = 1f;
        level.CreatureAt = CreatureFar;
        return level;
    }

    static void Kill(PeopleAgent person) => person.TakeDamage(new DamageInfo(person.currentHealth, null));

    /// <summary>The ragdoll starts where the person stood, turned as it was, and is thrown with
    /// ragdollForce × (d + (0, 2, 0)), d the unit direction from the creature to the person:
    /// straight up with twice the force when the two stand on the same spot.</summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 0f, 10f, 6f, 20f, 8f)]
    [InlineData(2f, 2f, 2f, 2f, 10f, 0f, 20f, 0f)]
    [InlineData(-1f, 0f, 2f, 0f, 4f, -4f, 8f, 0f)]
    public void ARagdollIsThrownAwayFromTheKillerAndStronglyUp(float px, float pz, float cx, float cz, float force, float ix, float iy, float iz)
    {
        var level = Level(s => s.ragdollForce = force);
        level.CreatureAt = new Vector3(cx, 0f, cz);
        var person = level.AddPerson("p", new Vector3(px, 0f, pz), shooter: false);
        person.aim!.Enabled = false;
        person.Transform.Rotation = Rotation3.Euler(0f, 35f, 0f);
        level.host.Step();

        Kill(person);

        var ragdoll = level.Ragdolls[0];
        Assert.True(ragdoll.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(px, 0f, pz), ragdoll.Transform.Position);
        Approx.Near(person.Transform.Rotation, ragdoll.Transform.Rotation);
        // The impulse acts in the next physics step; the body feels nothing else.
        level.host.StepPhysics(1);
        Approx.Near(new Vector3(ix, iy, iz) / ragdoll.mass, ragdoll.Velocity, 1e-3f);
    }

    [Fact]
    public void ARagdollGoesBackToThePoolAfterItsTime()
    {
        var level = Level(s => s.ragdollDeactiveTime = 1.5f);
        var first = level.AddPerson("first", new Vector3(3f, 0f, 0f));
        var second = level.AddPerson("second", new Vector3(-3f, 0f, 0f));
        level.host.Step();

        Kill(first);
        var ragdoll = level.Ragdolls[0];
        level.host.StepSeconds(1.45f);
        Assert.True(ragdoll.SceneObject.ActiveSelf);
        level.host.StepSeconds(0.07f);
        Assert.False(ragdoll.SceneObject.ActiveSelf);

        var secondAt = second.Transform.Position;
        Kill(second);
        Assert.True(ragdoll.SceneObject.ActiveSelf);
        Assert.Equal(1, level.ActiveRagdolls);
        Assert.Equal(secondAt, ragdoll.Transform.Position);
    }

    /// <summary>A person that walked off comes back spawnTime seconds after its death: at the
    /// spot where it started, with its full health shown, marked again, in a puff of sparks.
    /// With spawnTime −1 it never comes back.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(-1f)]
    public void ADeadPersonComesBackAtItsSpawnPointAfterTheSpawnTime(float spawnTime)
    {
        var level = Level(s => s.spawnTime = spawnTime);
        level.CreatureAt = new Vector3(20f, 0f, 0f);
        var start = new Vector3(0f, 0f, 0f);
        var person = level.AddPerson("p", start, label: true);
        person.SetHealth(80f, 80f);
        level.host.StepSeconds(0.5f);
        Assert.True(person.Transform.Position.X > 2f, "the person walked toward the creature");
        person.TakeDamage(new DamageInfo(30f, null));
        Kill(person);
        Assert.Null(level.MarkerOf(person));
        int sparks = level.PlayingSparks().Count;

        if (spawnTime > 0f)
        {
            level.host.StepSeconds(spawnTime - 0.05f);
            Assert.False(person.SceneObject.ActiveSelf);
        }
        level.host.StepSeconds(0.07f);

        if (spawnTime == -1f)
        {
            level.host.StepSeconds(20f);
            Assert.True(person.isDead);
            Assert.False(person.SceneObject.ActiveSelf);
            Assert.Null(level.MarkerOf(person));
            return;
        }
        Assert.True(person.SceneObject.ActiveSelf);
        Assert.False(person.isDead);
        Assert.Equal((80f, 80f), (person.currentHealth, person.maxHealth));
        Assert.True(person.remainingPunches!.SceneObject.ActiveSelf);
        Assert.Equal("80", person.remainingPunches.textComponent.text);
        Assert.NotNull(level.MarkerOf(person));
        var spark = level.PlayingSparks()[sparks];
        Assert.Equal(start, spark.Transform.Position);
        // Back at the start, with its mind fresh: attacking, walking at the creature again.
        Assert.InRange(person.Transform.Position.X, 0f, 0.5f);
        Assert.Equal(StatusType.Attack, person.aim!.currentStaus);
    }

    /// <summary>Once the game has ended the spawner brings nobody back: a respawn already waiting
    /// finds it stopped, and a kill after the end throws its ragdoll but counts nothing.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AfterTheEndNobodyComesBackAndKillsDoNotCount(bool stopBeforeTheKill)
    {
        var level = Level(s => s.spawnTime = 1f);
        var person = level.AddPerson("p", new Vector3(4f, 0f, 0f));
        level.host.Step();

        if (stopBeforeTheKill) level.spawner.GameOver(isWorking: false, isWin: true);
        Kill(person);
        if (!stopBeforeTheKill) level.spawner.GameOver(isWorking: false, isWin: true);

        Assert.Equal(1, level.ActiveRagdolls);
        int counted = stopBeforeTheKill ? 0 : 1;
        Assert.Equal(counted, level.kills.currentKillingSpree);
        Assert.Equal(counted, level.Counter(PeopleAgentSpawner.KillsCounter));
        level.host.StepSeconds(3f);
        Assert.True(person.isDead);
        Assert.False(person.SceneObject.ActiveSelf);
    }

    /// <summary>More deaths than the ragdoll pool holds: the extra one gets no ragdoll and the pool
    /// says so, but that person still comes back.</summary>
    [Fact]
    public void AnExhaustedRagdollPoolDropsTheRagdollNotTheRespawn()
    {
        var level = Level(s => s.spawnTime = 1f, ragdolls: 1, maxRagdolls: 2);
        var people = new[]
        {
            level.AddPerson("a", new Vector3(3f, 0f, 0f)),
            level.AddPerson("b", new Vector3(0f, 0f, 3f)),
            level.AddPerson("c", new Vector3(-3f, 0f, 0f)),
        };
        level.host.Step();

        foreach (var p in people) Kill(p);

        Assert.Equal(2, level.ActiveRagdolls);
        Assert.Equal(["Out of Pool - " + PeopleLevel.RagdollPoolName + ". "], level.world.Errors.Lines);
        Assert.Equal(3, level.kills.currentKillingSpree);
        level.host.StepSeconds(1.05f);
        foreach (var p in people) Assert.True(p.SceneObject.ActiveSelf && !p.isDead, $"{p.Name} stayed dead");
    }

    [Fact]
    public void AnExhaustedBulletPoolDropsTheShot()
    {
        var level = new PeopleLevel(bullets: 1, maxBullets: 1);
        var shooter = level.AddPerson("shooter", new Vector3(50f, 0f, 0f), aim: false);
        level.host.Step();

        level.spawner.ShootRequest(level.creature, Vector3.Zero, new Vector3(0f, 0f, 20f), 2f, shooter);
        level.spawner.ShootRequest(level.creature, Vector3.Zero, new Vector3(0f, 0f, -20f), 2f, shooter);

        Assert.Equal(1, level.ActiveBullets);
        Assert.Equal(1, level.Shots);
        Assert.Equal(new Vector3(0f, 0f, 20f), level.Bullets[0].Transform.Position);
        Assert.Equal(["Out of Pool - " + PeopleLevel.BulletPoolName + ". "], level.world.Errors.Lines);
    }

    /// <summary>At the end every listed person plays the opposite of the player's result and turns
    /// to face −Z; people not on the list are left alone.</summary>
    [Theory]
    [InlineData(true, "loseTrigger")]
    [InlineData(false, "winTrigger")]
    public void AtTheEndListedPeoplePlayTheOppositeOfThePlayersResult(bool isWin, string trigger)
    {
        var level = Level();
        var listed = new[] { level.AddPerson("a", new Vector3(3f, 0f, 0f)), level.AddPerson("b", new Vector3(0f, 0f, 5f)) };
        var unlisted = level.AddPerson("c", new Vector3(-3f, 0f, 0f));
        level.spawner.agents.Remove(unlisted);
        level.host.Step();
        var unlistedTurn = unlisted.Transform.Rotation;

        level.spawner.GameOver(isWorking: false, isWin);

        Assert.False(level.spawner.isWorking);
        string other = trigger == "winTrigger" ? "loseTrigger" : "winTrigger";
        foreach (var p in listed)
        {
            Assert.True(p.animator.IsTriggerSet(trigger));
            Assert.False(p.animator.IsTriggerSet(other));
            Approx.Near(Rotation3.Euler(0f, -180f, 0f), p.Transform.Rotation);
        }
        Assert.False(unlisted.animator.IsTriggerSet(trigger) || unlisted.animator.IsTriggerSet(other));
        Assert.Equal(unlistedTurn, unlisted.Transform.Rotation);
    }

    /// <summary>A stopped spawner refuses every shot, but a bullet already flying still lands.</summary>
    [Fact]
    public void AStoppedSpawnerFiresNoMoreButBulletsInFlightStillLand()
    {
        var level = new PeopleLevel();
        level.CreatureScale = 1f;
        var shooter = level.AddPerson("shooter", new Vector3(0f, 0f, 2.5f));
        level.host.StepSeconds(0.55f);
        Assert.Equal(1, level.Shots);
        var flying = level.Bullets[0];
        Assert.True(flying.SceneObject.ActiveSelf);

        level.spawner.GameOver(isWorking: false, isWin: false);
        level.spawner.ShootRequest(level.creature, Vector3.Zero, new Vector3(0f, 0f, 10f), 2f, shooter);
        level.host.StepSeconds(2f);

        Assert.Equal(1, level.Shots);
        Assert.Equal(0, level.ActiveBullets);
        Assert.Equal(248f, level.growth.CurrentFeed);
        Assert.True(shooter.aim!.attack!.inRange);
    }
}

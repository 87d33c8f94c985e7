namespace BerryBrute.Game.Tests.People;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Game.Core;
using BerryBrute.Game.People;
using BerryBrute.Game.Tests.Util;

public class AgentBulletTests
{
    /// <summary>A level with a creature of scale 1 at the origin and a shooter far off to the side
    /// (it never gets in range: the bullets here are fired by hand through the spawner).</summary>
    static (PeopleLevel Level, PeopleAgent Shooter) Level(int bullets = 4, int maxBullets = 8)
    {
        var level = new PeopleLevel(bullets, maxBullets);
        level.CreatureScale = 1f;
        var shooter = level.AddPerson("shooter", new Vector3(-300f, 0f, 0f), aim: false);
        level.host.Step();
        return (level, shooter);
    }

    static Transform Mark(PeopleLevel level, Vector3 position)
    {
        var mark = level.world.CreateObject("Mark").Transform;
        mark.Position = position;
        return mark;
    }

    /// <summary>Distance of <paramref name="point"/> from the line through <paramref name="from"/>
    /// along the unit <paramref name="direction"/>, and how far along it lies.</summary>
    static (float Off, float Along) OnLine(Vector3 from, Vector3 direction, Vector3 point)
    {
        float along = Vector3.Dot(point - from, direction);
        return (Vector3.Distance(from + direction * along, point), along);
    }

    [Fact]
    public void ABulletFliesStraightOnWhereverTheCreatureGoes()
    {
        var (level, shooter) = Level();
        var muzzle = new Vector3(0f, 1f, 10f);
        level.spawner.ShootRequest(level.creature, new Vector3(0f, 0.5f, 0f), muzzle, 2f, shooter);
        var bullet = level.Bullets[0];
        var line = Vector3.Normalize(new Vector3(0f, 0.5f, 0f) - muzzle);
        level.CreatureAt = new Vector3(4f, 0f, 0f);

        float dt = level.host.FrameTime;
        foreach (float seconds in new[] { 1f, 3f })
        {
            level.host.StepSeconds(seconds - level.world.Clock.Time);
            var (off, along) = OnLine(muzzle, line, bullet.Transform.Position);
            Assert.True(off < 1e-3f, $"{off} off its line");
            Assert.InRange(along, 5f * seconds - 2f * 5f * dt, 5f * seconds + 2f * 5f * dt);
            Approx.Near(line, bullet.Transform.Forward);
        }
        Assert.True(bullet.SceneObject.ActiveSelf);
        Assert.Equal(250f, level.growth.CurrentFeed);
    }

    /// <summary>An unspent bullet dies when its life is over, lifeTime × moveSpeed from the muzzle
    /// (25 units with the defaults), trail cleared, back in its pool.</summary>
    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(2f, 3f)]
    public void AnUnspentBulletDiesAtTheEndOfItsLife(float lifeTime, float moveSpeed)
    {
        var (level, shooter) = Level();
        var bullet = level.Bullets[0];
        bullet.lifeTime = lifeTime;
        bullet.moveSpeed = moveSpeed;
        var muzzle = new Vector3(0f, 1f, 5f);
        level.spawner.ShootRequest(Mark(level, new Vector3(0f, 1f, 500f)), Vector3.Zero, muzzle, 2f, shooter);
        float firedAt = level.world.Clock.Time;

        level.host.StepSeconds(lifeTime - 0.05f);
        Assert.True(bullet.SceneObject.ActiveSelf);
        Assert.True(bullet.trailRenderer!.PointCount > 1);

        Assert.True(level.host.StepUntil(() => !bullet.SceneObject.ActiveSelf, 0.2f));
        float dt = level.host.FrameTime;
        Assert.InRange(level.world.Clock.Time - firedAt, lifeTime - dt, lifeTime + 2f * dt);
        float travelled = Vector3.Distance(muzzle, bullet.Transform.Position);
        Assert.InRange(travelled, lifeTime * moveSpeed - 2f * moveSpeed * dt, lifeTime * moveSpeed + moveSpeed * dt);
        Assert.True(bullet.isDead);
        Assert.False(bullet.trailRenderer.Enabled);
        Assert.Equal(0, bullet.trailRenderer.PointCount);
        Assert.Same(bullet, level.spawner.bulletPool.Request());
    }

    /// <summary>Buildings and the ground are touched (their triggers fire) but ignored: the bullet
    /// flies on at its speed and only the creature takes its damage.</summary>
    [Fact]
    public void BuildingsAndTheGroundDoNotStopABullet()
    {
        var (level, shooter) = Level();
        var building = level.AddObstacle("Building", new Vector3(0f, 0f, 8f), new Vector3(2f, 4f, 1f));
        var ground = level.AddObstacle("Ground", new Vector3(0f, -0.5f, 4f), new Vector3(10f, 1.2f, 3f), GameLayers.Ground);
        var muzzle = new Vector3(0f, 0f, 12f);
        level.spawner.ShootRequest(level.creature, Vector3.Zero, muzzle, 6f, shooter);
        var bullet = level.Bullets[0];

        level.host.StepSeconds(1.9f);

        Assert.Equal([bullet.Name], building.entered);
        Assert.Equal([bullet.Name], ground.entered);
        Assert.True(bullet.SceneObject.ActiveSelf);
        var (off, along) = OnLine(muzzle, -Vector3.UnitZ, bullet.Transform.Position);
        Assert.True(off < 1e-3f);
        Assert.InRange(along, 5f * 1.9f - 0.1f, 5f * 1.9f + 0.1f);
        Assert.Equal(250f, level.growth.CurrentFeed);

        Assert.True(level.host.StepUntil(() => !bullet.SceneObject.ActiveSelf, 1f));
        Assert.Equal(244f, level.growth.CurrentFeed);
    }

    /// <summary>On the creature a bullet deals its shooter's damage (a hit costs the creature feed
    /// and darkens the screen's edges), dies in the same step, and the creature is moved a quarter
    /// unit along the bullet's flight in the next one. One bullet, one hit.</summary>
    [Fact]
    public void ABulletOnTheCreatureHurtsItNudgesItAlongTheFlightAndIsGone()
    {
        var (level, shooter) = Level();
        var muzzle = new Vector3(0f, 0f, 3f);
        level.spawner.ShootRequest(level.creature, Vector3.Zero, muzzle, 7f, shooter);
        var bullet = level.Bullets[0];
        var flight = bullet.Transform.Forward;
        Approx.Near(-Vector3.UnitZ, flight);

        int steps = 0;
        while (bullet.SceneObject.ActiveSelf)
        {
            level.host.StepPhysics(1);
            Assert.True(++steps < 100, "the bullet never met the creature");
        }
        Assert.True(bullet.isDead);
        Assert.False(bullet.trailRenderer!.Enabled);
        Assert.Equal(250f - 7f, level.growth.CurrentFeed);
        // Raised to 0.1 by the hit and fading by 0.1 a second since.
        Assert.Equal(0.1f, level.gameplay.currentVignette, 2);
        Assert.Equal(Vector3.Zero, level.creature.Position);

        level.host.StepPhysics(1);
        Approx.Near(flight * AgentBullet.PushDistance, level.creature.Position, 1e-3f);
        level.host.StepSeconds(1f);
        Approx.Near(flight * AgentBullet.PushDistance, level.creature.Position, 1e-3f);
        Assert.Equal(250f - 7f, level.growth.CurrentFeed);
    }

    /// <summary>The only bullet of the pool is spent early, then fired again four seconds after
    /// its first shot: it lives a whole new life, not what was left of the first one.</summary>
    [Fact]
    public void ABulletFiredAgainLivesAWholeNewLife()
    {
        var (level, shooter) = Level(bullets: 1, maxBullets: 1);
        var bullet = level.Bullets[0];
        float firstAt = level.world.Clock.Time;
        level.spawner.ShootRequest(level.creature, Vector3.Zero, new Vector3(0f, 0f, 2.5f), 1f, shooter);
        level.host.StepSeconds(1f);
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.Equal(249f, level.growth.CurrentFeed);

        level.host.StepSeconds(3f);
        float secondAt = level.world.Clock.Time;
        level.spawner.ShootRequest(Mark(level, new Vector3(100f, 0f, 100f)), Vector3.Zero, new Vector3(0f, 0f, 5f), 1f, shooter);
        Assert.Same(bullet, level.Bullets[0]);
        Assert.True(bullet.SceneObject.ActiveSelf);

        level.host.StepSeconds(firstAt + 5.5f - level.world.Clock.Time);
        Assert.True(bullet.SceneObject.ActiveSelf, "the first flight's life cut the second one short");
        Assert.True(level.host.StepUntil(() => !bullet.SceneObject.ActiveSelf, 4f));
        Assert.InRange(level.world.Clock.Time - secondAt, 5f - level.host.FrameTime, 5f + 2f * level.host.FrameTime);
    }
}

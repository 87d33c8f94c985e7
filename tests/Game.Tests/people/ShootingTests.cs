namespace BerryBrute.Game.Tests.People;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Game.People;
using BerryBrute.Game.Tests.Util;

/// <summary>When the street and roof guns fire, and the street gun's alert sign.</summary>
public class ShootingTests
{
    static readonly Vector3 TargetOffset = new(0f, 0.5f, 0f);

    /// <summary>A street shooter 2.5 units from a creature of scale 1 whose in-range flag the test
    /// sets itself (its behaviour is off).</summary>
    static (PeopleLevel Level, PeopleAgentAttack Gun) StreetShooter(bool alert = false)
    {
        var level = new PeopleLevel();
        level.CreatureScale = 1f;
        var person = level.AddPerson("shooter", new Vector3(0f, 0f, 2.5f), alert: alert);
        person.aim!.Enabled = false;
        return (level, person.aim.attack!);
    }

    /// <summary>Runs <paramref name="seconds"/> of frames and returns the game times of the frames
    /// in which a bullet was fired.</summary>
    /// <summary>Runs <paramref name="seconds"/> of frames and returns the game times of the frames
    /// in which a bullet was fired; <paramref name="afterFirstShot"/> runs after the frame of the
    /// first one.</summary>
    static List<float> ShotTimes(PeopleLevel level, float seconds, Action? afterFirstShot = null)
    {
        var times = new List<float>();
        int frames = level.host.FramesIn(seconds);
        for (int i = 0; i < frames; i++)
        {
            int shots = level.Shots;
            level.host.Step();
            for (int s = shots; s < level.Shots; s++) times.Add(level.world.Clock.Time);
            if (shots == 0 && level.Shots > 0) afterFirstShot?.Invoke();
        }
        return times;
    }

    /// <summary>A gap of one cooldown, give or take the frame on which the shot waits for it and
    /// one more when the countdown's rounding leaves a sliver above 0.</summary>
    static void AboutOneCooldown(float cooldown, float frameTime, float gap) =>
        Assert.InRange(gap, cooldown - 1e-4f, cooldown + 2.5f * frameTime);

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void InRangeTheFirstShotComesAfterTheCooldownThenOneEveryCooldown(float cooldown)
    {
        var (level, gun) = StreetShooter();
        gun.cooldown = cooldown;
        gun.damage = 3f;
        Assert.Empty(ShotTimes(level, 0.3f));

        gun.inRange = true;
        float enteredAt = level.world.Clock.Time + level.host.FrameTime;
        var shots = ShotTimes(level, 3f, afterFirstShot: () =>
        {
            // The bullet leaves the muzzle toward the creature's aim point with the gun's damage.
            var bullet = level.Bullets[0];
            Assert.Same(gun.agent, bullet.source);
            Assert.Equal(3f, bullet.damage);
            var muzzle = gun.muzzlePosition.Position;
            Approx.Near(Vector3.Normalize(level.creature.Position + TargetOffset - muzzle), bullet.Transform.Forward);
            Assert.True(gun.animator!.IsTriggerSet("attack"));
        });

        Assert.True(shots.Count >= 3);
        AboutOneCooldown(cooldown, level.host.FrameTime, shots[0] - enteredAt);
        for (int i = 1; i < shots.Count; i++) AboutOneCooldown(cooldown, level.host.FrameTime, shots[i] - shots[i - 1]);
    }

    [Fact]
    public void OutOfRangeTheCooldownWaitsWhereItIs()
    {
        var (level, gun) = StreetShooter();
        gun.inRange = true;
        // In range until 0.3 s of the 0.5 s cooldown are left.
        level.host.StepSeconds(0.2f);
        Assert.Equal(0.3f, gun.cooldownDuration, 2);
        float left = gun.cooldownDuration;

        gun.inRange = false;
        Assert.Empty(ShotTimes(level, 1f));
        Assert.Equal(left, gun.cooldownDuration);

        gun.inRange = true;
        float backAt = level.world.Clock.Time + level.host.FrameTime;
        var shots = ShotTimes(level, 0.6f);
        Assert.True(shots.Count >= 1);
        AboutOneCooldown(left, level.host.FrameTime, shots[0] - backAt);
    }

    /// <summary>The sign grows to 0.45 over 0.05 s <paramref name="alertTime"/> before each shot
    /// and, half a second after it grew, shrinks to nothing over 0.15 s.</summary>
    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(1.2f, 0.4f)]
    public void TheAlertPopsUpBeforeEachShotAndGoesHalfASecondLater(float cooldown, float alertTime)
    {
        var (level, gun) = StreetShooter(alert: true);
        gun.cooldown = cooldown;
        gun.alertTime = alertTime;
        var sign = gun.alertGO!.Transform;
        gun.inRange = true;

        var scales = new List<(float Time, float Scale)>();
        var shots = new List<float>();
        var grown = new List<float>();
        for (int i = 0; i < level.host.FramesIn(2f * cooldown + 0.7f); i++)
        {
            int before = level.Shots;
            float was = sign.LocalScale.X;
            level.host.Step();
            float now = level.world.Clock.Time;
            if (level.Shots > before) shots.Add(now);
            if (was == 0f && sign.LocalScale.X > 0f) grown.Add(now);
            scales.Add((now, sign.LocalScale.X));
            Assert.Equal(sign.LocalScale.X, sign.LocalScale.Y);
            Assert.Equal(sign.LocalScale.X, sign.LocalScale.Z);
        }
        Assert.Equal(2, shots.Count);
        Assert.Equal(2, grown.Count);

        float dt = level.host.FrameTime;
        for (int shot = 0; shot < 2; shot++)
        {
            float grew = grown[shot];
            // The sign grows from the frame after the alert; the shot follows alertTime later.
            Assert.InRange(shots[shot] - grew, alertTime - dt, alertTime + dt);
            float full = scales.Find(s => s.Time > grew && s.Scale == 0.45f).Time;
            Assert.InRange(full - grew, 0.05f - dt - 1e-4f, 0.05f + dt);
            Assert.Equal(0.45f, At(scales, grew + 0.4f));
            // Half a second after the alert, so a frame less after the growth began.
            float shrinking = scales.Find(s => s.Time > full && s.Scale < 0.45f).Time;
            Assert.InRange(shrinking - grew, 0.5f - 2f * dt, 0.5f + 1e-4f);
            float gone = scales.Find(s => s.Time > full && s.Scale == 0f).Time;
            Assert.InRange(gone - shrinking, 0.15f - 2f * dt, 0.15f + 1e-4f);
            Assert.InRange(At(scales, shrinking + 0.07f), 0.1f, 0.35f);
        }
    }

    static float At(List<(float Time, float Scale)> scales, float time) => scales.Find(s => s.Time >= time).Scale;

    /// <summary>The sign takes the camera's tilt before the first frame and keeps it; while its
    /// person is in range it turns to the camera's heading.</summary>
    [Fact]
    public void TheAlertSignTiltsLikeTheCameraAndTurnsWithItsHeading()
    {
        var (level, gun) = StreetShooter(alert: true);
        var body = level.rig.cameraBody;
        body.LocalRotation = Rotation3.Euler(30f, 40f, 0f);
        var sign = gun.alertGO!.Transform;

        level.host.Step();
        Approx.Near(Rotation3.Euler(30f, 0f, 0f), sign.Rotation);

        gun.inRange = true;
        body.LocalRotation = Rotation3.Euler(10f, 70f, 0f);
        level.host.Step();
        Approx.Near(Rotation3.Euler(30f, 70f, 0f), sign.Rotation);

        gun.inRange = false;
        body.LocalRotation = Rotation3.Euler(10f, 120f, 0f);
        level.host.Step();
        Approx.Near(Rotation3.Euler(30f, 70f, 0f), sign.Rotation);
    }

    /// <summary>A group shoots together on its leader's flag; each follower aims at the target of
    /// its own behaviour. The follower's own flag does not make it shoot.</summary>
    [Fact]
    public void AFollowerShootsOnItsLeadersFlagAtItsOwnTarget()
    {
        var level = new PeopleLevel();
        level.CreatureScale = 1f;
        var (leader, followers) = level.AddGroup(new Vector3(0f, 0f, 2.5f), [new Vector3(3f, 0f, 3f)]);
        var follower = followers[0];
        leader.aim!.Enabled = false;
        follower.aim!.Enabled = false;
        var decoy = level.world.CreateObject("Decoy").Transform;
        decoy.Position = new Vector3(10f, 0f, -4f);
        follower.aim.target = decoy;

        leader.aim.attack!.inRange = true;
        level.host.StepSeconds(0.6f);

        var fired = level.Bullets.Where(b => b.SceneObject.ActiveSelf && b.source == follower).ToList();
        var bullet = Assert.Single(fired);
        Approx.Near(Vector3.Normalize(decoy.Position + TargetOffset - follower.aim.attack!.muzzlePosition.Position), bullet.Transform.Forward);
        Assert.Equal(2, level.Shots);

        leader.aim.attack.inRange = false;
        follower.aim.attack.inRange = true;
        Assert.Empty(ShotTimes(level, 1f));
    }

    /// <summary>A roof shooter 5 units from the creature fires on the first frame the creature is
    /// nearer than its range, and then every cooldown, turned toward the creature; exactly at its
    /// range it never fires.</summary>
    [Theory]
    [InlineData(5.01f, true)]
    [InlineData(5f, false)]
    public void ARoofShooterFiresOnItsFirstFrameInRangeThenEveryCooldown(float range, bool fires)
    {
        var level = new PeopleLevel();
        level.CreatureScale = 1f;
        level.CreatureAt = new Vector3(0f, 0f, -100f);
        var roof = level.AddRoofShooter(new Vector3(0f, 3f, 4f), range);
        roof.cooldown = 0.4f;
        // Slow bullets: a hit would nudge the creature out of this tight range.
        foreach (var bullet in level.Bullets) bullet.moveSpeed = 1f;
        // Only the first component of the range counts.
        roof.rangeMinMax.Y = 0.5f;
        Assert.Empty(ShotTimes(level, 0.2f));

        level.CreatureAt = Vector3.Zero;
        float nearAt = level.world.Clock.Time + level.host.FrameTime;
        var shots = ShotTimes(level, 1.3f, afterFirstShot: () =>
        {
            // Aimed at the creature itself, no offset; the shooter turned toward it.
            var bullet = level.Bullets[0];
            Assert.Same(roof.agent, bullet.source);
            Approx.Near(Vector3.Normalize(level.creature.Position - bullet.Transform.Position), bullet.Transform.Forward);
            Approx.Near(new Vector3(0f, -0.6f, -0.8f), roof.Transform.Forward);
        });

        if (!fires)
        {
            Assert.Empty(shots);
            return;
        }
        Assert.Equal(4, shots.Count);
        Assert.Equal(nearAt, shots[0]);
        for (int i = 1; i < shots.Count; i++) AboutOneCooldown(0.4f, level.host.FrameTime, shots[i] - shots[i - 1]);
    }
}

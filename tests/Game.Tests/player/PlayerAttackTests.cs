namespace BerryBrute.Game.Tests.Player;

using System.Globalization;
using System.Numerics;
using System.Text;
using BerryBrute.Engine.Haptics;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Core;
using BerryBrute.Game.Player;
using BerryBrute.Game.Tests.Core;

public class PlayerAttackTests
{
    /// <summary>
    /// Places the listed objects around the creature, lets it search for one frame and hits:
    /// the object that took the hit is the chosen target. Each entry is "name kind x z [radius]",
    /// kind D damageable on the collider's own object, N not damageable, P damageable parent.
    /// </summary>
    [Theory]
    [InlineData("a D 1 0; b D 0 1", false, "a")]                 // a tie keeps the query's first
    [InlineData("b D 0 1; a D 1 0", false, "b")]
    [InlineData("big D 2.6 0 2; small D 0 1.5 0.2", false, "small")] // origins count, not shapes
    [InlineData("rock N 0.5 0; d D 2 0", false, "d")]
    [InlineData("limb P 0.5 0; d D 2 0", false, "d")]
    [InlineData("d D 2 0", true, "d")]                            // never its own body
    [InlineData("d D 0 3.5", false, "")]                          // beyond the search radius
    public void TargetIsTheDamageableWithTheNearestOrigin(string layout, bool creatureBody, string expected)
    {
        var level = new PunchLevel();
        if (creatureBody) level.AddCreatureBody();
        var targets = new Dictionary<string, PunchTarget>();
        foreach (var entry in layout.Split(';', StringSplitOptions.TrimEntries))
        {
            var f = entry.Split(' ');
            var position = new Vector3(Float(f[2]), 0f, Float(f[3]));
            float radius = f.Length > 4 ? Float(f[4]) : 0.25f;
            if (f[1] == "D") targets[f[0]] = level.AddTarget(f[0], position, radius);
            else if (level.AddBystander(f[0], position, damageableParent: f[1] == "P") is { } parent) targets[f[0]] = parent;
        }
        level.attack.findEnemyRadius = 3f;
        level.attack.attackRadius = 0.01f;

        level.host.Step();
        level.attack.ApplyHit();

        Assert.Equal(expected != "", level.attack.HasTarget());
        foreach (var (name, target) in targets) Assert.Equal(name == expected ? 1 : 0, target.hits);
        Assert.Equal(100f, level.agent.currentHealth);
    }

    /// <summary>
    /// Frame by frame (1/8 s each, cooldown 0.5 s): T the target is there, N it is gone. A swing
    /// shows as the new punch side; the first swing uses side 1, and a frame without a target
    /// drops a swing not yet begun and brings the next one within a tenth of the cooldown.
    /// </summary>
    [Theory]
    [InlineData("TTTTTTTTTTT", "1....0....1", true)]
    [InlineData("NNTTT", "...1.", true)]
    [InlineData("TTTNTT", "1....0", true)]
    [InlineData("TN", "1.", false)]
    public void SwingsAlternateSidesAtTheCooldown(string presence, string expectedSwings, bool triggerLeftSet)
    {
        var level = new PunchLevel();
        var target = level.AddTarget("target", new Vector3(1f, 0f, 0f));

        Assert.Equal(expectedSwings, Swings(level, target, presence));
        Assert.Equal(triggerLeftSet, level.animator.IsTriggerSet("punch"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void BlockedSwingsDoNotRunTheCooldown(bool canAttack, bool inRange)
    {
        var level = new PunchLevel();
        var target = level.AddTarget("target", new Vector3(1f, 0f, 0f));

        level.attack.canAttack = canAttack;
        target.inRange = inRange;
        string blocked = Swings(level, target, "NTTTT");
        level.attack.canAttack = true;
        target.inRange = true;
        string free = Swings(level, target, "TT");

        // The tenth of the cooldown set by the empty frame is still whole when the block lifts.
        Assert.Equal(".....", blocked);
        Assert.Equal(".1", free);
        Assert.True(level.attack.HasTarget());
    }

    [Theory]
    [InlineData(1, 3, 0, "0", 1)]
    [InlineData(3, 2, 1, "1", 2)]
    [InlineData(0, 2, 0, "0", 0)]  // the creature shows its count from the start
    public void FinitePunchesCountDownToZeroOnTheLabel(int punches, int hitFrames, int expectedLeft, string expectedLabel, int expectedHits)
    {
        var level = new PunchLevel();
        var target = level.AddTarget("target", new Vector3(1f, 0f, 0f));
        level.attack.finitePunches = true;
        level.attack.remainingPunches = punches;

        for (int i = 0; i < hitFrames; i++)
        {
            level.host.Step();
            level.attack.ApplyHit();
        }
        level.host.Step();

        Assert.Equal(expectedLeft, level.attack.remainingPunches);
        Assert.Equal(expectedLabel, level.label.text);
        Assert.Equal(expectedHits, target.hits);
        Assert.Equal(expectedLeft > 0, level.attack.HasTarget());
    }

    /// <summary>A target with <paramref name="targetColliders"/> spheres (0: none) and splash
    /// victims beside it, each with the listed number of spheres, outside the search but within
    /// the splash: one hit and one rigid-impact pulse per victim collider, one for the target.</summary>
    [Theory]
    [InlineData(1, "", 1)]
    [InlineData(2, "", 1)]
    [InlineData(1, "1 2", 4)]
    [InlineData(0, "1", 0)]
    public void EveryObjectHitGivesOnePulse(int targetColliders, string splash, int expectedPulses)
    {
        var level = new PunchLevel();
        var target = targetColliders > 0 ? level.AddTarget("target", new Vector3(1f, 0f, 0f), 0.1f, targetColliders) : null;
        var counts = splash.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var victims = new List<(PunchTarget Victim, int Colliders)>();
        for (int i = 0; i < counts.Length; i++)
        {
            int n = int.Parse(counts[i], CultureInfo.InvariantCulture);
            var position = new Vector3(1f, 0f, i == 0 ? 0.8f : -0.8f);
            victims.Add((level.AddTarget("victim" + i, position, 0.1f, n), n));
        }
        level.attack.findEnemyRadius = 1.1f;
        level.attack.attackRadius = 1f;
        level.attack.damage = 7f;

        level.host.Step();
        level.attack.ApplyHit();

        Assert.Equal(expectedPulses, level.Counter(Haptics.PulseCounter));
        Assert.Equal(target is null ? 0 : 1, level.Counter(PlayerAttack.PunchesLandedCounter));
        if (target is not null) Assert.Equal((1, 7f), (target.hits, target.lastAmount));
        foreach (var (victim, n) in victims) Assert.Equal(target is null ? 0 : n, victim.hits);
    }

    [Fact]
    public void AKillingHitDropsTheTarget()
    {
        var level = new PunchLevel();
        var target = level.AddTarget("target", new Vector3(1f, 0f, 0f));
        target.SetHealth(5f, 100f);
        level.attack.damage = 5f;

        level.host.Step();
        level.attack.ApplyHit();
        level.attack.ApplyHit();

        Assert.True(target.isDead);
        Assert.False(level.attack.HasTarget());
        Assert.Equal(1, target.hits);
    }

    /// <summary>The game's creature: its punch clips' hit frames reach the punch, so a person
    /// standing in front of it is hit once per swing, every hit counted and felt.</summary>
    [Fact]
    public void TheTemplateCreatureLandsItsSwingsAtTheHitFrame()
    {
        var level = CreatureLevel.WithCreatureTemplate();
        level.growth.Set("starveTime", 1e6f);
        var ground = level.world.CreateObject("Ground");
        ground.Layer = GameLayers.Ground;
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        var person = level.world.CreateObject("Person");
        person.Transform.Position = new Vector3(0f, 0.5f, 2f);
        person.AddComponent<SphereCollider>().radius = 0.3f;
        var target = person.AddComponent<PunchTarget>();
        PhysicsSystem.Install(level.world);

        level.host.StepSeconds(2.2f);

        // Swings start at once and then every half second: four of them have hit by now.
        Assert.Equal(4, target.hits);
        Assert.Equal(4, level.world.Counters[PlayerAttack.PunchesLandedCounter]);
        Assert.Equal(4, level.world.Counters[Haptics.PulseCounter]);
        Assert.Empty(level.world.Errors.Lines);
    }

    /// <summary>Every frame searches, and swings whenever the cooldown allows: none of it
    /// allocates once the buffers have grown.</summary>
    [Fact]
    public void SteadySearchesAndSwingsAllocateNothing()
    {
        var level = new PunchLevel();
        level.AddTarget("target", new Vector3(1f, 0f, 0f));
        level.AddTarget("bystander", new Vector3(-1f, 0f, 0.5f));
        level.host.StepSeconds(2.5f);
        level.animator.ResetTrigger("punch");

        long before = GC.GetAllocatedBytesForCurrentThread();
        level.host.StepSeconds(5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 1024, $"{allocated} bytes in 5 s of frames");
        Assert.True(level.animator.IsTriggerSet("punch"));
        Assert.Empty(level.world.Errors.Lines);
    }

    /// <summary>Steps one frame per letter of <paramref name="presence"/> and writes the punch
    /// side of each frame that swung, '.' for the others.</summary>
    static string Swings(PunchLevel level, PunchTarget target, string presence)
    {
        // Frames of 1/8 s: the 0.5 s cooldown is four frames and its tenth fits within one, so
        // each letter is a frame and the swing pattern can be written out.
        level.host.FrameTime = 0.125f;
        var swings = new StringBuilder();
        int side = level.animator.GetInteger("punchIndex");
        foreach (char c in presence)
        {
            target.SceneObject.SetActive(c == 'T');
            level.host.Step();
            int now = level.animator.GetInteger("punchIndex");
            // Every swing flips the side.
            swings.Append(now != side ? (char)('0' + now) : '.');
            side = now;
        }
        return swings.ToString();
    }

    static float Float(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}

namespace BerryBrute.Game.Tests.People;

using System.Numerics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.People;
using Xunit.Abstractions;

public class PeopleAllocationTests(ITestOutputHelper output)
{
    /// <summary>
    /// A street scene in full swing: shooters standing in range around a big creature, a group
    /// walking in from afar, a roof shooter, slow bullets in the air (too slow to reach the
    /// creature, so no hit happens). A frame allocates nothing on the managed heap, between the
    /// shots and in a round of them alike: the alert's fades reuse their records and a pooled
    /// bullet's trigger gets its old static body back when it re-enters the physics world.
    /// </summary>
    [Fact]
    public void SteadyFramesWithPeopleWalkingStandingAndBulletsFlyingAllocateNothing()
    {
        var level = new PeopleLevel(bullets: 16, maxBullets: 16);
        level.world.CreateObject("Main Camera").AddComponent<Camera>().isMain = true;
        // Scale 4: the people stand about 10.4 units out, beyond a slow bullet's 5-unit reach.
        level.CreatureScale = 4f;
        const float cooldown = 3f;
        var shooters = new List<PeopleAgentAttack>();
        for (int i = 0; i < 3; i++)
        {
            float angle = i * 2.1f;
            var person = level.AddPerson("shooter " + i, new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 10.2f, alert: true, label: true);
            shooters.Add(person.aim!.attack!);
        }
        var (leader, _) = level.AddGroup(new Vector3(0f, 0f, 120f), [new Vector3(1.5f, 0f, 121f), new Vector3(-1.5f, 0f, 121f)]);
        var roof = level.AddRoofShooter(new Vector3(0f, 6f, -8f), range: 12f);
        roof.cooldown = cooldown;
        foreach (var gun in shooters) gun.cooldown = cooldown;
        foreach (var bullet in level.Bullets) bullet.moveSpeed = 1f;

        var perFrame = new List<(float Time, long Bytes, int Shots)>();
        void Frame()
        {
            int shots = level.Shots;
            long before = GC.GetAllocatedBytesForCurrentThread();
            level.host.Step();
            perFrame.Add((level.world.Clock.Time, GC.GetAllocatedBytesForCurrentThread() - before, level.Shots - shots));
        }
        void Run(float seconds)
        {
            for (int i = 0; i < level.host.FramesIn(seconds); i++) Frame();
        }
        long Sum()
        {
            long bytes = 0;
            foreach (var f in perFrame) bytes += f.Bytes;
            return bytes;
        }

        // Warm up until every pooled bullet has flown and died once (a round every 3 s, each
        // bullet lives 5 s, so eight of them take turns), ending on a round of shots.
        Run(11.5f);
        int shotsBefore = level.Shots;
        while (level.Shots == shotsBefore) Frame();
        int round = 0;
        while (level.Shots < shotsBefore + 4) { Frame(); Assert.True(++round < 10); }
        float roundAt = level.world.Clock.Time;
        // Past the shrinking of this round's alerts (0.25 s before the shots, shrinking 0.5 s
        // after the alert for 0.15 s).
        Run(0.5f);

        // Until just before the next round's alerts: people stand and walk, last round's bullets
        // fly and the round before's die at the end of their lives. A frame that allocates in one
        // such stretch but not in the next (the runtime's own first-time work on a busy machine)
        // is not steady play: a second stretch, a round later, decides.
        for (int attempt = 0; ; attempt++)
        {
            perFrame.Clear();
            int flying = level.ActiveBullets;
            int shotsSoFar = level.Shots;
            Run(cooldown - 0.85f);
            Assert.Equal(shotsSoFar, level.Shots);
            Assert.True(flying == 8 && level.ActiveBullets == 4, $"{flying} bullets flying, then {level.ActiveBullets}");
            Assert.True(leader.moveDirection.Length() > 0.9f, "the group walks");
            Assert.True(shooters.TrueForAll(g => g.inRange), "the shooters stand in range");
            foreach (var f in perFrame)
                if (f.Bytes != 0) output.WriteLine($"steady (stretch {attempt + 1}): t={f.Time:0.000}s {f.Bytes} bytes");
            if (Sum() == 0 || attempt == 1) break;
            // Through the next round to the same point after it.
            Run(roundAt + cooldown + 0.5f - level.world.Clock.Time);
            roundAt += cooldown;
            shotsBefore += 4;
        }
        Assert.Equal(0, Sum());

        // The next round: three alerts with their grow and shrink, four shots.
        perFrame.Clear();
        Run(roundAt + cooldown + 0.7f - level.world.Clock.Time);
        Assert.Equal(shotsBefore + 8, level.Shots);
        foreach (var f in perFrame)
            if (f.Bytes != 0) output.WriteLine($"round: t={f.Time:0.000}s {f.Bytes} bytes, {f.Shots} shot(s)");
        output.WriteLine($"a round of 3 street shots with their alerts and 1 roof shot: {Sum()} bytes");
        Assert.Empty(level.world.Errors.Lines);
        Assert.Equal(0, Sum());
    }
}

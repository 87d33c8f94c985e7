/*
 * Loads the shipped levels one town at a time and checks what their people hold and do. Two small
 * helpers look components up in the world; the tests then read the fields, set things off with
 * calls such as TakeDamage or ShootRequest, and step frames until the effect shows. Each test
 * loads and disposes its own towns, so what one does to its people, creature or game state never
 * reaches another. The order inside a test matters: starting values are read before the hit or
 * shot, because the later checks compare against them.
 */
namespace BerryBrute.Game.Tests.Levels;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Content;
using BerryBrute.Game.Core;
using BerryBrute.Game.People;
using BerryBrute.Game.Tests.Core;
using BerryBrute.Game.Town;
using BerryBrute.Game.UI;

/// <summary>The townspeople as the shipped levels and templates make them: wired to the creature,
/// hit by its punches, hitting it with bullets that fly through everything else, flying off as
/// ragdolls, animated as their components ask, and rewarded with kill-streak badges.</summary>
public sealed class ShippedPeopleTests
{
    /// <summary>
    /// The list is filled once and belongs to the caller, so people can be switched off while it is
    /// walked. It does not follow the world: objects that come later need another call, as in the
    /// badge loop, which asks again after each frame.
    /// </summary>
    static List<T> All<T>(World world) where T : class
    {
        var found = new List<T>();
        world.FindObjectsOfType(found);
        return found;
    }

    /// <summary>
    /// Single throws unless exactly one person carries the name, so a renamed or doubled person in
    /// the level fails here and not in a later check.
    /// </summary>
    static PeopleAgent Person(LevelFixture town, string name) =>
        All<PeopleAgent>(town.World).Single(p => p.SceneObject.Name == name);

    /// <summary>
    /// Whether a person has an aim decides which rules it is held to: with one it is a street
    /// person, without one it must carry a PeopleRoofAttack. A person with neither fails with its
    /// level and name in the message.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryPersonIsWiredToItselfAndToTheCreature(int level)
    {
        using var town = LevelFixture.Load(level);
        town.Step();
        var world = town.World;
        var creature = town.Player.Transform;
        var spawner = world.FindObjectOfType<PeopleAgentSpawner>()!;
        var markers = world.FindObjectOfType<EnemyIndicatorManager>()!;
        var people = All<PeopleAgent>(world);
        Assert.NotEmpty(people);

        foreach (var person in people)
        {
            string who = $"level {level}, {person.SceneObject.Name}";
            Assert.True(spawner.agents.Contains(person), $"{who}: not in the spawner's agents");
            Assert.True(markers.indicatorsPerAgent.ContainsKey(person), $"{who}: no marker");
            // The field is asked for by its name in a string, so renaming it still compiles and
            // only fails when the test runs.
            var body = (RigidBody)person.Get("rBody")!;
            Assert.Same(person.SceneObject, body.SceneObject);
            Assert.Equal(GameLayers.People, person.SceneObject.Layer);
            Assert.True(person.animator.Transform.IsChildOf(person.Transform), $"{who}: animates another");

            if (person.aim is { } aim)
            {
                // A street person: its mind, gun and alert sign are its own; it aims at the creature.
                Assert.Same(person, aim.agent);
                Assert.Same(creature, aim.target);
                var gun = aim.attack!;
                Assert.Same(aim, gun.aim);
                Assert.Same(person, gun.agent);
                Assert.True(gun.muzzlePosition.IsChildOf(person.Transform), $"{who}: muzzle elsewhere");
                Assert.True(gun.alertGO!.Transform.IsChildOf(person.Transform), $"{who}: alert elsewhere");
                // At zero scale the sign cannot be seen, so a person starts without showing an
                // alert even while the sign's object exists.
                Assert.Equal(Vector3.Zero, gun.alertGO.Transform.LocalScale);
                Assert.False(body.isKinematic, who);
                Assert.Equal(RigidBodyConstraints.FreezeRotation, body.constraints);
                var shape = person.SceneObject.GetComponent<Collider>();
                Assert.True(shape is not null && !shape.isTrigger, $"{who}: nothing for the punches to find");
                // This completes the collider check above: a solid shape on a layer outside the
                // creature's hit mask would still be missed by the punches.
                Assert.True(Layers.Contains(CreatureTemplate.HitLayers, person.SceneObject.Layer), who);
                // Group links are checked from both ends, so a one-sided link fails whichever side
                // was forgotten. In the first town person5 lists person6 and person7, so both must
                // name person5 as their source. A follower listed by two leaders fails too, since
                // it has only one source.
                if (person.mimicSource is { } leader) Assert.Contains(person, leader.mimicTargets);
                foreach (var follower in person.mimicTargets) Assert.Same(person, follower.mimicSource);
            }
            else
            {
                // A roof shooter: it stands on a building that throws it off when it falls.
                var roof = person.SceneObject.GetComponent<PeopleRoofAttack>();
                Assert.True(roof is not null, $"{who}: neither a mind nor a roof gun");
                Assert.Same(person, roof!.agent);
                Assert.Same(creature, roof.target);
                // The building is looked for on the direct parent only. A roof shooter without a
                // parent gives null here and fails in the next check with its name, not with an
                // exception.
                var building = person.Transform.Parent?.SceneObject.GetComponent<Building>();
                Assert.True(building is not null && building.roofPeoples.Contains(roof), $"{who}: not on its building's roof");
                // The height is local to the building, so it holds wherever the building stands in
                // the town.
                Assert.True(person.Transform.LocalPosition.Y > 2f, $"{who}: below the roof");
            }
        }
    }

    [Fact]
    public void TheLevelsGrowBusierAndEachHasGroupsAndRoofShooters()
    {
        var counts = new List<int>();
        for (int level = 1; level <= 3; level++)
        {
            // Declared inside the loop, the town is disposed at the end of each pass, before the
            // next level is loaded.
            using var town = LevelFixture.Load(level);
            var people = All<PeopleAgent>(town.World);
            counts.Add(people.Count);
            Assert.Contains(people, p => p.mimicTargets.Length >= 2);
            Assert.Contains(people, p => p.aim is null);
            // The property pattern also demands an aim that is not null, so a roof shooter cannot
            // satisfy this line or the next. The next one further shuts out leaders and followers:
            // each level needs somebody who acts alone.
            Assert.Contains(people, p => p.aim is { isDistanceRequest: true });
            Assert.Contains(people, p => p.aim is { isDistanceRequest: false } && p.mimicSource is null && p.mimicTargets.Length == 0);
        }
        Assert.True(counts[0] < counts[1] && counts[1] < counts[2], string.Join(", ", counts));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void KillStreaksShowReadableBadgesAtTheCreature(int level)
    {
        using var town = LevelFixture.Load(level);
        var world = town.World;
        var kills = world.FindObjectOfType<GameplayKillManager>()!;
        Assert.Same(town.Player, kills.player);
        // The sequences are compared in order, so the streaks must also be listed from the
        // smallest to the largest.
        Assert.Equal(
            [(3, FloatingTextManager.FloatingSpriteType.Mega_Kill), (5, FloatingTextManager.FloatingSpriteType.Ultra_Kill), (8, FloatingTextManager.FloatingSpriteType.Unstoppable)],
            kills.killStreakInfos.Select(k => (k.requestKills, k.floatingSpriteType)));
        // ToDictionary throws when two entries share a type, so each badge type may have one
        // sprite only.
        var badges = world.FindObjectOfType<FloatingTextManager>()!.floatingSpriteDatas.ToDictionary(d => d.type, d => d.sprite!.Name);
        Assert.Equal("MEGA KILL!", badges[FloatingTextManager.FloatingSpriteType.Mega_Kill]);
        Assert.Equal("ULTRA KILL!", badges[FloatingTextManager.FloatingSpriteType.Ultra_Kill]);
        Assert.Equal("UNSTOPPABLE!", badges[FloatingTextManager.FloatingSpriteType.Unstoppable]);

        // A group of three dying together is a spree of three: the badge floats up with its caption.
        town.Step();
        var leader = All<PeopleAgent>(world).First(p => p.mimicTargets.Length >= 2 && p.aim is not null);
        // Only the leader is hit. The spree can reach three only if the followers die with it, and
        // it is read before any frame is stepped, so those deaths must be counted within this
        // call.
        leader.TakeDamage(new DamageInfo(10000f, null));
        Assert.True(kills.currentKillingSpree >= 3);
        FloatingSprite? shown = null;
        // The search stops at the first frame that has a badge, so the distance below is measured
        // before it has floated far. The limit of 240 frames turns a missing badge into a failed
        // check instead of an endless loop.
        for (int i = 0; i < 240 && shown is null; i++)
        {
            town.Step();
            shown = All<FloatingSprite>(world).FirstOrDefault();
        }
        Assert.NotNull(shown);
        // The expected caption follows the size of the group: a leader with two followers makes 3
        // and MEGA KILL!, one with four followers makes 5 and ULTRA KILL!.
        Assert.Equal(kills.currentKillingSpree >= 5 ? "ULTRA KILL!" : "MEGA KILL!", shown!.caption!.text);
        Assert.True(Vector3.Distance(shown.Transform.Position, town.Player.Transform.Position) < 1.5f);
        Assert.Equal(0, world.Errors.Count);
    }

    /// <summary>From where each shot starts on its way to the creature standing still at its
    /// spawn in the first town (0, 0, −20).</summary>
    public static TheoryData<string, Vector3> Muzzles => new()
    {
        { "in the open", new Vector3(6f, 1f, -20f) },
        // The line to the creature runs through the house at (−14, −14): 4 × 6, 3.9 high.
        { "behind a house", new Vector3(-18f, 1f, -10f) },
        // Inside the ground's slab, rising out of it.
        { "under the ground", new Vector3(-6f, -0.3f, -20f) },
    };

    [Theory]
    [MemberData(nameof(Muzzles))]
    public void ABulletFliesThroughEverythingButTheCreatureAndHurtsIt(string from, Vector3 muzzle)
    {
        using var town = LevelFixture.Load(level: 1);
        var world = town.World;
        // Nobody else shoots.
        var people = All<PeopleAgent>(world);
        // Inactive people still serve as arguments: the first of them is named as the shooter
        // below.
        foreach (var person in people) person.SceneObject.SetActive(false);
        var player = town.Player;
        // No hunger either: the feed moves by hits alone.
        player.growth.Set("starveRatioPer", 0f);
        // Standing still, unsteered: the bullet, a static trigger moved by its transform, meets it
        // because its body is dynamic.
        town.StepSeconds(2f);
        // Any drift of the creature's own would be counted as the bullet's push further down.
        Assert.True(player.rigidbody.Velocity.Length() < 0.01f, "the creature is still moving");
        float feed = player.growth.CurrentFeed;
        var before = player.Transform.Position;

        var spawner = world.FindObjectOfType<PeopleAgentSpawner>()!;
        spawner.ShootRequest(player.Transform, new Vector3(0f, 0.5f, 0f), muzzle, 2f, people[0]);
        var bullet = All<AgentBullet>(world).Single(b => b.SceneObject.ActiveSelf);
        // The same point half a unit above the creature's position is used as for the shot. From
        // (6, 1, −20) to (0, 0.5, −20) the direction is about (−0.997, −0.083, 0), so the push has
        // to go mainly towards −X.
        var direction = Vector3.Normalize(before + new Vector3(0f, 0.5f, 0f) - muzzle);
        for (int i = 0; i < 600 && bullet.SceneObject.ActiveSelf; i++) town.Step();
        // The nudge is a move of the body, made at the next physics step.
        town.StepSeconds(0.05f);

        Assert.False(bullet.SceneObject.ActiveSelf, $"{from}: the bullet is still flying");
        Assert.True(bullet.isDead);
        Assert.Equal(feed - 2f, player.growth.CurrentFeed, 3);
        var push = player.Transform.Position - before;
        // The dot product keeps only the part of the push that lies along the flight; a sideways
        // shove of any size would not pass.
        Assert.True(Vector3.Dot(push, direction) > 0.15f, $"{from}: pushed {push}");
        Assert.Equal(0, world.Errors.Count);
    }

    [Fact]
    public void ADeadPersonFliesOffAsARagdollAndComesBackWhereItStarted()
    {
        using var town = LevelFixture.Load(level: 1);
        var world = town.World;
        town.Step();
        var person = Person(town, "Person 1");
        var spawn = person.spawnPoint;
        var creature = town.Player.Transform.Position;
        person.TakeDamage(new DamageInfo(10000f, null));

        // No frame has been stepped since the damage: the person must vanish, and its ragdoll
        // appear, within the TakeDamage call.
        Assert.False(person.SceneObject.ActiveSelf);
        var spawner = world.FindObjectOfType<PeopleAgentSpawner>()!;
        // The pool's body is the copy's root: the body the throw pushes carries the whole figure.
        var ragdoll = spawner.ragdollPool.pool.Single(b => b.SceneObject.ActiveSelf);
        Assert.Equal(GameLayers.Ragdoll, ragdoll.SceneObject.Layer);
        float apex = 0f;
        var start = ragdoll.Transform.Position;
        // Counted outside the loop because the wait for the person's return is reckoned from the
        // death, across the stretches stepped in between.
        int frames = 0;
        for (; frames < town.Host.FramesIn(spawner.ragdollDeactiveTime - 0.5f); frames++)
        {
            town.Step();
            apex = MathF.Max(apex, ragdoll.Transform.Position.Y - start.Y);
        }
        // A flight the camera can follow: well up, not out of the picture, and away from the creature.
        Assert.InRange(apex, 1.5f, 8f);
        var away = ragdoll.Transform.Position - start;
        // Both vectors are flattened to the ground, so the height of the flight cannot pass for
        // distance from the creature.
        Assert.True(Vector3.Dot(new Vector3(away.X, 0f, away.Z), new Vector3(start.X - creature.X, 0f, start.Z - creature.Z)) > 0f, $"thrown {away}");
        Assert.InRange(ragdoll.Transform.Position.Y, -0.5f, 1f);

        // The loop stopped half a second before the ragdoll's time was up; this second carries
        // play half a second past it.
        town.StepSeconds(1f);
        frames += town.Host.FramesIn(1f);
        Assert.False(ragdoll.SceneObject.ActiveSelf);
        Assert.False(person.SceneObject.ActiveSelf);
        // Steps only what is left of the wait. If the spawn time were 5 s and the ragdoll's 3 s,
        // 2.5 s and 1 s would be played already, leaving 1.6 s. The spawn time must therefore stay
        // well above the ragdoll's.
        town.Step(town.Host.FramesIn(spawner.spawnTime + 0.1f) - frames);
        Assert.True(person.SceneObject.ActiveSelf);
        Assert.False(person.isDead);
        Assert.True(Vector3.Distance(spawn, person.Transform.Position) < 3f);
        Assert.Equal(0, world.Errors.Count);
    }

    [Fact]
    public void ARoofShooterFiresDownAtTheCreatureStandingOnItsFeet()
    {
        using var town = LevelFixture.Load(level: 1);
        var world = town.World;
        town.Step();
        // The first town must keep exactly one roof shooter: Single throws on a second.
        var roof = All<PeopleRoofAttack>(world).Single();
        var building = roof.Transform.Parent!.Position;
        // Into range, in the street beside the shooter's building.
        town.Player.rigidbody.Position = building + new Vector3(-4f, 0f, 4f);
        town.StepSeconds(0.5f);

        Assert.True(world.Counters.GetValueOrDefault(PeopleAgentSpawner.BulletsFiredCounter) >= 1, "no shot");
        var shooter = roof.Transform;
        // Forward has length one, so this asks for a look more than about 11.5 degrees below the
        // horizon.
        Assert.True(shooter.Forward.Y < -0.2f, $"looks along {shooter.Forward}");
        // Two transforms are compared: the shooter's own tilts down to aim, while the animated
        // figure under it must stay upright and only turn. A dot product above 0.999 allows about
        // 2.6 degrees between them.
        var figure = roof.agent.animator.Transform;
        Assert.True(Vector3.Dot(figure.Up, Vector3.UnitY) > 0.999f, $"the figure leans: up {figure.Up}");
        var heading = Vector3.Normalize(new Vector3(shooter.Forward.X, 0f, shooter.Forward.Z));
        Assert.True(Vector3.Dot(figure.Forward, heading) > 0.999f, "the figure does not face the creature");
        Assert.Equal(0, world.Errors.Count);
    }

    [Theory]
    [InlineData(PeopleTemplates.Person)]
    [InlineData(PeopleTemplates.PersonBlue)]
    [InlineData(PeopleTemplates.PersonYellow)]
    [InlineData(PeopleTemplates.RoofShooter)]
    public void APersonWalksFlinchesRecoilsAndPosesAtTheEnd(string template)
    {
        using var town = LevelFixture.Load(level: 1);
        var world = town.World;
        var copy = world.Instantiate(GameContent.CreateRegistry().Get(template), new Vector3(30f, 0f, 30f), Quaternion.Identity, null);
        var person = copy.GetComponent<PeopleAgent>()!;
        // The gun points ahead of the person, at chest height.
        var gun = copy.GetComponent<PeopleAgentAttack>()?.muzzlePosition ?? copy.GetComponent<PeopleRoofAttack>()!.muzzlePosition;
        var muzzle = copy.Transform.InverseTransformPoint(gun.Position);
        Assert.True(muzzle.Z > 0.3f && muzzle.Y is > 0.4f and < 1.2f, $"muzzle at {muzzle}");
        // The components do not drive the animator while the game stands still: the test does.
        town.Gameplay.gameState = GameplayManager.GameState.Stop;
        town.Step();
        var animator = person.animator;
        var leg = animator.Transform.Find(PeopleAnimations.LeftLeg)!;

        animator.SetFloat("locomotionSpeed", 1f);
        town.StepSeconds(0.3f);
        Assert.Equal("Walk", animator.CurrentStateName);
        var stride = leg.LocalRotation;
        // The pause must not match a whole cycle of the walk, or the leg would be back where it
        // was and seem not to move.
        town.StepSeconds(0.2f);
        Assert.NotEqual(stride, leg.LocalRotation);
        animator.SetFloat("locomotionSpeed", 0f);
        town.StepSeconds(0.3f);
        Assert.Equal("Idle", animator.CurrentStateName);

        // Each trigger must take hold within one frame and run out by itself within 0.6 s. Ending
        // in Idle also gives the next trigger the same starting state.
        foreach (var (trigger, state) in new[] { ("getHit", "Get Hit"), ("attack", "Attack") })
        {
            animator.SetTrigger(trigger);
            town.Step();
            Assert.Equal(state, animator.CurrentStateName);
            town.StepSeconds(0.6f);
            Assert.Equal("Idle", animator.CurrentStateName);
        }

        person.PlayGameOverAnimation(isWin: true);
        town.Step();
        Assert.Equal("Win", animator.CurrentStateName);
        person.PlayGameOverAnimation(isWin: false);
        town.Step();
        Assert.Equal("Lose", animator.CurrentStateName);
        Assert.Equal(0, world.Errors.Count);
    }
}

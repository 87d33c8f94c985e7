/*
 * Pins how ParticlesManager pools one-shot effects per particle type: it fills the pools when it
 * enters the world, hands out free entries on request and takes them back at half-second checks.
 * Setup builds a world, a host stepping 0.1 s frames and a manager whose effects last a chosen
 * time; Pool and Playing then read the manager's state. An entry counts as free when it is
 * inactive in the hierarchy, so the tests follow active flags and parents rather than particles.
 * Times are counted in frames after a request, five to each check.
 */
namespace BerryBrute.Game.Tests.Util;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Particles;
using BerryBrute.Engine.Tests;
using BerryBrute.Game.Util;

public class ParticlesManagerTests
{
    /// <summary>A one-shot effect template: a short burst, and a child burst whose particles live
    /// <paramref name="lifetime"/> seconds.</summary>
    static ParticleSystem Template(float lifetime)
    {
        var obj = new SceneObject("Effect");
        var system = Burst(obj, 0.1f);
        // Holds the pool parent of the entry, to which it goes back once the effect is over.
        obj.AddComponent<ParticleDeactivator>();
        var child = new SceneObject("Trail");
        child.Transform.SetParent(obj.Transform);
        // The root's particles live 0.1 s, so with a longer lifetime the child decides when the
        // whole effect ends.
        Burst(child, lifetime);
        return system;
    }

    static ParticleSystem Burst(SceneObject obj, float lifetime)
    {
        var system = obj.AddComponent<ParticleSystem>();
        system.burstCount = 3;
        system.duration = 0.1f;
        // Equal minimum and maximum leave no random spread, so the end of an effect can be worked
        // out exactly.
        system.startLifetimeMin = system.startLifetimeMax = lifetime;
        return system;
    }

    /// <summary>A world with the manager, stepped by a host at frames of 0.1 s: the manager checks
    /// its effects every half second, so the frames of its checks can be named.</summary>
    static (SimulationHost Host, ParticlesManager Manager) Setup(float lifetime = 0.2f, params ParticleType[] types)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var host = new SimulationHost(world, frameTime: 0.1f);
        host.Step();
        if (types.Length == 0) types = [ParticleType.Hit];
        // Built outside the world, so that particleDatas is filled before Adopt brings the manager
        // to life; the pools are made from it at that moment, without a further step.
        var obj = new SceneObject("Particles Manager");
        var manager = obj.AddComponent<ParticlesManager>();
        manager.particleDatas = Array.ConvertAll(types, t => new ParticleData { particleType = t, particleTemplates = [Template(lifetime)] });
        world.Adopt(obj, null);
        return (host, manager);
    }

    static List<ParticleSystem> Pool(ParticlesManager manager, ParticleType type = ParticleType.Hit) =>
        manager.dataPerType[type].particlePooler;

    /// <summary>
    /// Counts the entries in use, not those still emitting: a finished effect is included until a
    /// check puts it back.
    /// </summary>
    static int Playing(ParticlesManager manager)
    {
        int n = 0;
        foreach (var entry in Pool(manager)) if (entry.SceneObject.ActiveInHierarchy) n++;
        return n;
    }

    [Fact]
    public void PoolsAreMadeAtStartWithReadableNames()
    {
        var (_, manager) = Setup(0.2f, ParticleType.Hit, ParticleType.Building_Hit);
        var hitParent = manager.Transform.Find("Parent - Hit")!;
        Assert.NotNull(manager.Transform.Find("Parent - Building_Hit"));
        Assert.Same(hitParent, manager.dataPerType[ParticleType.Hit].particleParent);
        Assert.Equal(Vector3.Zero, hitParent.Position);
        var pool = Pool(manager);
        // Ten entries per type are made in advance, inactive and named by index.
        Assert.Equal(10, pool.Count);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal("HitParticle - " + i, pool[i].Name);
            Assert.Same(hitParent, pool[i].Transform.Parent);
            Assert.False(pool[i].SceneObject.ActiveSelf);
        }
        Assert.Equal("Building_HitParticle - 0", Pool(manager, ParticleType.Building_Hit)[0].Name);
    }

    [Fact]
    public void TwentyRequestsPlayTheTwentyFirstWaitsUntilOneFinishes()
    {
        var (host, manager) = Setup();
        // Each request has its own x, so an entry's position tells which request it served. The
        // first ten take the prepared entries; the next ten are added one by one, up to the limit
        // of 20.
        for (int i = 0; i < 20; i++) manager.Hit(new Vector3(i, 0, 0), Vector3.Zero);
        var pool = Pool(manager);
        Assert.Equal(20, pool.Count);
        Assert.Equal(20, Playing(manager));
        Assert.All(pool, p => Assert.True(p.IsPlaying));
        Assert.Equal("HitParticle (Additional)", pool[10].Name);
        Assert.Equal(new Vector3(12, 0, 0), pool[12].Transform.Position);

        // With 20 in use the request is dropped: no new entry, no effect cut short and no error.
        manager.Hit(Vector3.One, Vector3.Zero);
        Assert.Equal(20, pool.Count);
        Assert.Equal(20, Playing(manager));
        Assert.Empty(host.World.Errors.Lines);

        host.Step(5); // the 0.5 s check frees every finished effect
        Assert.Equal(0, Playing(manager));
        manager.Hit(Vector3.One, Vector3.Zero);
        Assert.Equal(1, Playing(manager));
        Assert.Equal(20, pool.Count);
        // The search runs from the front of the list, so the first free entry is used.
        Assert.Equal(Vector3.One, pool[0].Transform.Position);
    }

    [Theory]
    [InlineData(ParticleType.None)]
    [InlineData(ParticleType.Berry)]
    [InlineData(ParticleType.Growth)]
    public void SpawnOfATypeWithoutAPoolDoesNothing(ParticleType type)
    {
        var (host, manager) = Setup();
        // Setup pools Hit alone, so none of these types has data. An unchanged object count shows
        // that nothing was made on the quiet.
        int objects = host.World.Objects.Count;
        manager.Spawn(type, Vector3.One, Vector3.Zero);
        Assert.Equal(objects, host.World.Objects.Count);
        Assert.Equal(0, Playing(manager));
        Assert.Empty(host.World.Errors.Lines);
    }

    [Fact]
    public void SpawnPlacesTurnsAttachesAndPlays()
    {
        var (host, manager) = Setup(lifetime: 0.2f);
        var holder = host.World.CreateObject("holder").Transform;
        holder.Position = new Vector3(5, 0, 0);
        // The position is a world position even with a holder: the entry stands at (1, 2, 3), not
        // at (6, 2, 3).
        manager.Spawn(ParticleType.Hit, new Vector3(1, 2, 3), new Vector3(0, 90, 0), holder);
        var entry = Pool(manager)[0];
        Assert.Same(holder, entry.Transform.Parent);
        Approx.Near(new Vector3(1, 2, 3), entry.Transform.Position);
        Approx.Near(Rotation3.Euler(0, 90, 0), entry.Transform.Rotation);
        Assert.True(entry.IsPlaying);
        Assert.Same(manager.dataPerType[ParticleType.Hit].particleParent, entry.GetComponent<ParticleDeactivator>()!.originalParent);

        host.Step(5);
        Assert.Same(manager.dataPerType[ParticleType.Hit].particleParent, entry.Transform.Parent);
        Assert.False(entry.SceneObject.ActiveSelf);
        // Going back to the pool parent keeps the world position. Its local value under the holder
        // was (-4, 2, 3), which would show here if that were kept instead.
        Approx.Near(new Vector3(1, 2, 3), entry.Transform.Position);
    }

    [Theory]
    [InlineData("entry")]
    [InlineData("attached-to")]
    [InlineData("pool parent")]
    public void AnEntryIsFreeWhenItOrAParentIsInactive(string inactive)
    {
        // Five seconds outlast the test, so an entry can become free through inactivity alone.
        var (host, manager) = Setup(lifetime: 5f);
        var holder = host.World.CreateObject("holder").Transform;
        manager.Spawn(ParticleType.Hit, Vector3.Zero, Vector3.Zero, inactive == "attached-to" ? holder : null);
        // Occupies the second entry, which makes pool[2] the next free one after the first is
        // taken again.
        manager.Hit(Vector3.Zero, Vector3.Zero);
        var pool = Pool(manager);
        var first = pool[0];
        switch (inactive)
        {
            case "entry": first.SceneObject.SetActive(false); break;
            case "attached-to": holder.SceneObject.SetActive(false); break;
            default: manager.dataPerType[ParticleType.Hit].particleParent!.SceneObject.SetActive(false); break;
        }
        // Request switches the entry itself on, but under an inactive pool parent it stays hidden
        // and so still counts as free. That is why the checks below leave this case out.
        Assert.Same(first, manager.dataPerType[ParticleType.Hit].Request());
        Assert.True(first.SceneObject.ActiveSelf);
        if (inactive != "pool parent")
        {
            // It is back under its pool parent and shows again.
            Assert.Same(manager.dataPerType[ParticleType.Hit].particleParent, first.Transform.Parent);
            Assert.True(first.SceneObject.ActiveInHierarchy);
            Assert.Same(pool[2], manager.dataPerType[ParticleType.Hit].Request());
        }
    }

    [Fact]
    public void ALongEffectIsFreedAtTheFirstHalfSecondCheckAfterItEnds()
    {
        // A lifetime of 0.7 s ends between two checks, which separates "over" from "put back".
        var (host, manager) = Setup(lifetime: 0.7f);
        manager.Hit(Vector3.Zero, Vector3.Zero);
        var entry = Pool(manager)[0];
        host.Step(5); // 0.5 s: first check, still alive
        Assert.True(entry.IsAlive());
        Assert.True(entry.SceneObject.ActiveSelf);
        host.Step(4); // 0.9 s: over since 0.7 s, not yet checked again
        Assert.False(entry.IsAlive());
        Assert.True(entry.SceneObject.ActiveSelf);
        host.Step(); // 1.0 s: second check
        Assert.False(entry.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ADestroyedEntryIsReplacedOnceInItsPlaceAsMissing()
    {
        var (host, manager) = Setup(lifetime: 5f);
        for (int i = 0; i < 3; i++) manager.Hit(Vector3.Zero, Vector3.Zero);
        var pool = Pool(manager);
        // Three requests hold entries 0 to 2, so the destroyed one is the next that the search
        // reaches.
        host.World.DestroyImmediate(pool[3].SceneObject);

        manager.Hit(new Vector3(0, 4, 0), Vector3.Zero);
        // Replaced at its own index: the list does not grow, and the new entry serves the request
        // that found the gap.
        Assert.Equal(10, pool.Count);
        var replacement = pool[3];
        Assert.True(Component.Alive(replacement));
        Assert.Equal("HitParticle - 3(Missing)", replacement.Name);
        Assert.True(replacement.SceneObject.ActiveInHierarchy);
        Assert.True(replacement.IsPlaying);
        Assert.Equal(new Vector3(0, 4, 0), replacement.Transform.Position);

        // The replacement is now in use, so this request goes on to entry 4 and makes no second
        // replacement.
        manager.Hit(Vector3.Zero, Vector3.Zero);
        Assert.Equal(10, pool.Count);
        Assert.True(pool[4].SceneObject.ActiveSelf);
    }

    [Fact]
    public void ATypeListedTwiceStopsTheSetUpAtThatEntry()
    {
        // The second Hit fails because the type is already registered. The first pool stays
        // complete, Berry after it gets none, and the failure ends up in the world's error lines
        // instead of reaching the caller of Adopt.
        var (host, manager) = Setup(0.2f, ParticleType.Hit, ParticleType.Hit, ParticleType.Berry);
        Assert.Single(manager.dataPerType);
        Assert.Equal(10, Pool(manager).Count);
        Assert.Empty(manager.particleDatas[2].particlePooler);
        Assert.NotEmpty(host.World.Errors.Lines);
    }
    /// <summary>Frames of 0.1 s: an effect is looked at 0.5 s after it started and every 0.5 s
    /// after that, and put back at the first look that finds it over.</summary>
    [Theory]
    [InlineData(0.2f, 5)]
    [InlineData(0.45f, 5)]
    [InlineData(0.7f, 10)]
    [InlineData(1.2f, 15)]
    public void AnEffectIsPutBackAtTheFirstHalfSecondCheckAfterItEnds(float lifetime, int framesToFree)
    {
        var (host, manager) = Setup(lifetime);
        manager.Hit(Vector3.Zero, Vector3.Zero);
        var entry = Pool(manager)[0];
        // One frame before the expected check the entry must still be active, even where its
        // particles are long gone: with 0.2 s they end three frames before the check at 0.5 s.
        host.Step(framesToFree - 1);
        Assert.True(entry.SceneObject.ActiveSelf);
        host.Step();
        Assert.False(entry.SceneObject.ActiveSelf);
        Assert.Same(manager.dataPerType[ParticleType.Hit].particleParent, entry.Transform.Parent);
    }

    [Fact]
    public void APooledEffectPlayedAgainAllocatesNothingUntilItIsBack()
    {
        var (host, manager) = Setup(lifetime: 0.2f);
        var entry = Pool(manager)[0];
        // Once through, so that every first-time cost (particle buffers, hooks) is paid.
        manager.Hit(Vector3.Zero, Vector3.Zero);
        host.Step(5);
        Assert.False(entry.SceneObject.ActiveSelf);

        // The measured action is a full cycle: the five frames reach the check that puts the entry
        // back, so it ends as it began and a repeat would use the same entry rather than a new
        // one.
        long bytes = SteadyAllocation.Measure(() =>
        {
            manager.Hit(Vector3.One, Vector3.Zero);
            host.Step(5);
        });
        Assert.Equal(0, bytes);
        Assert.False(entry.SceneObject.ActiveSelf);
        Assert.Empty(host.World.Errors.Lines);
    }
}

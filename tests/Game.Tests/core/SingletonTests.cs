/*
 * Pins down what Singleton<T>.instance returns: the component created last, or, when there is none
 * alive in the current world, one found by searching that world, or null. Each test makes Probe
 * components in fresh worlds and reads Probe.instance after creating, destroying or switching.
 * Creating a world also makes it the current one, so the order in which worlds are built matters.
 * The last test runs two worlds on two threads and checks ObjectPooler's tag pools for the same
 * separation.
 */
namespace BerryBrute.Game.Tests.Core;

using BerryBrute.Engine;
using BerryBrute.Game.Core;
using BerryBrute.Game.Util;

public class SingletonTests
{
    sealed class Probe : Singleton<Probe> { }

    static World NewWorld() => new(new WorldOptions { EchoErrors = false });

    /// <summary>
    /// The active state is set before the component is added. The other way round, the component
    /// would join an active object and the search for inactive ones would go untested.
    /// </summary>
    static Probe Make(World world, string name, bool active = true)
    {
        var obj = world.CreateObject(name);
        obj.SetActive(active);
        return obj.AddComponent<Probe>();
    }

    [Fact]
    public void LastCreatedWins()
    {
        var world = NewWorld();
        var first = Make(world, "first");
        var second = Make(world, "second");
        Assert.Same(second, Probe.instance);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void EmptySlotIsFilledBySearchOfInactiveObjectsAndTemplates()
    {
        var world = NewWorld();
        var template = new SceneObject("template");
        var inTemplate = template.AddComponent<Probe>();
        world.RegisterTemplate(template);
        Assert.Same(inTemplate, Probe.instance);

        // An inactive object never ran its creation hook; the search still reaches it.
        var world2 = NewWorld();
        var inactive = Make(world2, "inactive", active: false);
        Assert.Same(inactive, Probe.instance);
        Assert.Same(inactive, Probe.instance);
    }

    /// <summary>
    /// A failed search must not be remembered: the null from the first read may not hide the probe
    /// made after it.
    /// </summary>
    [Fact]
    public void NothingLoadedYieldsNoneAndALaterCallSearchesAgain()
    {
        var world = NewWorld();
        Assert.Null(Probe.instance);
        var late = Make(world, "late", active: false);
        Assert.Same(late, Probe.instance);
    }

    [Fact]
    public void DestroyedInstanceCountsAsNone()
    {
        var world = NewWorld();
        var survivor = Make(world, "survivor");
        var doomed = Make(world, "doomed");
        Assert.Same(doomed, Probe.instance);
        world.DestroyImmediate(doomed.SceneObject);
        // The survivor lost its place when doomed was created, so it can only come back through a
        // new search.
        Assert.Same(survivor, Probe.instance);
        world.DestroyImmediate(survivor.SceneObject);
        Assert.Null(Probe.instance);
    }

    [Fact]
    public void InstanceOfAnEarlierWorldCountsAsNone()
    {
        var old = NewWorld();
        var oldProbe = Make(old, "old");
        Assert.Same(oldProbe, Probe.instance);
        // The new world is not kept, as building it is enough to make it current. The old probe is
        // still alive but belongs to another world, and MakeCurrent brings it back into view.
        NewWorld();
        Assert.Null(Probe.instance);
        old.MakeCurrent();
        Assert.Same(oldProbe, Probe.instance);
    }

    [Fact]
    public void WorldsOnTwoThreadsNeverSeeEachOthersManagersOrTagPools()
    {
        // Both threads build their world, then wait for each other before reading, so each read
        // happens while the other world is alive and full.
        using var bothBuilt = new Barrier(2);
        var seen = new (Probe Made, Probe Found, ObjectPooler.PooledObject Pool, int Pools)[2];
        // An exception that escapes a plain thread would end the process, so each thread stores
        // its own for the test thread to check after Join.
        var errors = new Exception?[2];
        var threads = new Thread[2];
        for (int t = 0; t < 2; t++)
        {
            int index = t;
            threads[t] = new Thread(() =>
            {
                try
                {
                    var world = NewWorld();
                    var made = Make(world, "probe " + index);
                    var pool = ObjectPooler.GetPooledObject("tag " + index);
                    bothBuilt.SignalAndWait();
                    // The pool is asked for again by the same tag and must be the one made before
                    // the wait. A table shared by the threads would hold two pools here, not one.
                    seen[index] = (made, Probe.instance, ObjectPooler.GetPooledObject("tag " + index), ObjectPooler.pooledObjects.Count);
                    Assert.Same(pool, seen[index].Pool);
                }
                catch (Exception e) { errors[index] = e; }
            });
            threads[t].Start();
        }
        foreach (var thread in threads) thread.Join();

        // This comes first because a thread that failed early leaves its slot in seen empty, and
        // the checks below would then hide the real cause.
        Assert.All(errors, Assert.Null);
        for (int t = 0; t < 2; t++)
        {
            Assert.Same(seen[t].Made, seen[t].Found);
            Assert.Equal(1, seen[t].Pools);
        }
        Assert.NotSame(seen[0].Made, seen[1].Made);
        Assert.NotSame(seen[0].Pool, seen[1].Pool);
    }
}

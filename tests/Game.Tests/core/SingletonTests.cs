namespace BerryBrute.Game.Tests.Core;

using BerryBrute.Engine;
using BerryBrute.Game.Core;

public class SingletonTests
{
    sealed class Probe : Singleton<Probe> { }

    static World NewWorld() => new(new WorldOptions { EchoErrors = false });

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
        NewWorld();
        Assert.Null(Probe.instance);
        old.MakeCurrent();
        Assert.Same(oldProbe, Probe.instance);
    }
}

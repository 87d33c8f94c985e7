/*
 * Pins the life of pooled instances: copied from a template on first spawn, handed out, released
 * and reused under their tag. A PooledObject keeps two dictionaries, occupiedInstances and
 * availableInstances; spawning moves an instance into the first and releasing moves it into the
 * second and deactivates it. Setup gives each test a world, a template and the pool for a tag, and
 * MakeParent adds a placed parent where one is needed. Since pools are held in a static registry,
 * a tag used twice would carry instances over from one test into another.
 */
namespace BerryBrute.Game.Tests.Util;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Game.Util;

public class ObjectPoolerTests
{
    /// <summary>
    /// Lets a test pool by component as well as by scene object.
    /// </summary>
    sealed class Spark : Component { }

    // The registry lives for the whole run: every test takes a tag of its own.
    static (World World, ObjectPooler.PooledObject Tags, SceneObject Template) Setup(string tag)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var template = new SceneObject("spark");
        template.AddComponent<Spark>();
        return (world, ObjectPooler.GetPooledObject(tag), template);
    }

    static Transform MakeParent(World world, string name, Vector3 position)
    {
        var t = world.CreateObject(name).Transform;
        t.Position = position;
        return t;
    }

    [Fact]
    public void EachTagHasOneRegisteredPool()
    {
        var (_, tags, _) = Setup("registry");
        // Asking again for a tag must not replace its pool, or the instances already handed out
        // could no longer be released through it.
        Assert.Same(tags, ObjectPooler.GetPooledObject("registry"));
        Assert.Same(tags, ObjectPooler.pooledObjects["registry"]);
        Assert.NotSame(tags, ObjectPooler.GetPooledObject("registry other"));
        Assert.Equal("registry", tags.tag);
        Assert.Empty(tags.availableInstances);
        Assert.Empty(tags.occupiedInstances);
    }

    [Fact]
    public void FirstSpawnCopiesTheTemplateAtTheGivenPose()
    {
        var (world, tags, template) = Setup("first spawn");
        var parent = MakeParent(world, "parent", new Vector3(10, 0, 0));
        var obj = tags.SpawnObject(template, "spark 1", new Vector3(1, 2, 3), new Vector3(0, 90, 0), parent, false);
        Assert.Equal("spark 1", obj.Name);
        Assert.Same(parent, obj.Transform.Parent);
        Approx.Near(new Vector3(1, 2, 3), obj.Transform.Position);
        Approx.Near(Rotation3.Euler(0, 90, 0), obj.Transform.Rotation);
        // Instances are filed under themselves: key and value are the same object.
        Assert.Same(obj, tags.occupiedInstances[obj]);
    }

    [Fact]
    public void ReleasedInstanceIsReusedRenamedActivatedAndMoved()
    {
        var (world, tags, template) = Setup("reuse");
        var parent = MakeParent(world, "parent", Vector3.Zero);
        var obj = tags.SpawnObject(template, "a", parent, false);
        tags.ReleaseObject(obj);
        Assert.False(obj.ActiveSelf);
        Assert.Same(obj, tags.availableInstances[obj]);
        Assert.Empty(tags.occupiedInstances);

        // An available instance wins over a new copy, so the name, pose and active state left from
        // its last use all have to be set anew.
        var again = tags.SpawnObject(template, "b", new Vector3(4, 0, 0), new Vector3(0, 45, 0), parent, false);
        Assert.Same(obj, again);
        Assert.Equal("b", again.Name);
        Assert.True(again.ActiveInHierarchy);
        Approx.Near(new Vector3(4, 0, 0), again.Transform.Position);
        Approx.Near(Rotation3.Euler(0, 45, 0), again.Transform.Rotation);
        Assert.Empty(tags.availableInstances);
        Assert.Single(tags.occupiedInstances);
    }

    [Theory]
    [InlineData(false, 4, 0, 0)] // the world pose stays
    [InlineData(true, 14, 0, 0)] // the local values stay: it moves with the new parent
    public void ReuseUnderANewParentKeepsWorldOrLocalValues(bool localizeTransform, float x, float y, float z)
    {
        // The flag is part of the tag, so the two rows do not share a pool.
        var (world, tags, template) = Setup($"reparent {localizeTransform}");
        var oldParent = MakeParent(world, "old", Vector3.Zero);
        var newParent = MakeParent(world, "new", new Vector3(10, 0, 0));
        var obj = tags.SpawnObject(template, "a", oldParent, false);
        tags.ReleaseObject(obj);
        // The requested position is (4, 0, 0) and the new parent stands at x = 10. Keeping world
        // values leaves x at 4; keeping local values gives 10 + 4 = 14.
        tags.SpawnObject(template, "b", new Vector3(4, 0, 0), Vector3.Zero, newParent, localizeTransform);
        Assert.Same(newParent, obj.Transform.Parent);
        Approx.Near(new Vector3(x, y, z), obj.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReuseUnderTheSameParentMovesToTheLastSibling(bool setTransform)
    {
        var (world, tags, template) = Setup($"last sibling {setTransform}");
        var parent = MakeParent(world, "parent", Vector3.Zero);
        var obj = tags.SpawnObject(template, "a", parent, false);
        tags.SpawnObject(template, "b", parent, false);
        tags.ReleaseObject(obj);
        // Releasing leaves the sibling order alone: the first instance is still at index 0, ahead
        // of "b". Only its reuse sends it to the end, index 1.
        Assert.Equal(0, obj.Transform.GetSiblingIndex());
        if (setTransform) tags.SpawnObject(template, "c", parent, false);
        else tags.SpawnObjectWithoutTransformSet(template, "c", parent, false);
        Assert.Equal(1, obj.Transform.GetSiblingIndex());
    }

    [Fact]
    public void SpawnWithoutTransformSetKeepsWhereTheInstanceStands()
    {
        var (world, tags, template) = Setup("no transform");
        var parent = MakeParent(world, "parent", new Vector3(10, 0, 0));
        // A fresh copy has no place of its own yet, so here the localize flag still decides and
        // puts it at the parent.
        var fresh = tags.SpawnObjectWithoutTransformSet(template, "a", parent, true);
        Approx.Near(parent.Position, fresh.Transform.Position);

        fresh.Transform.Position = new Vector3(2, 0, 0);
        tags.ReleaseObject(fresh);
        var other = MakeParent(world, "other", new Vector3(-5, 0, 0));
        // Reused with localizing on, the instance still keeps its world position. Under the first
        // parent its local x was 2 - 10 = -8; had that been kept under the parent at -5, it would
        // now stand at -13.
        var again = tags.SpawnObjectWithoutTransformSet(template, "b", other, true);
        Assert.Same(fresh, again);
        Assert.Same(other, again.Transform.Parent);
        Approx.Near(new Vector3(2, 0, 0), again.Transform.Position);
        Assert.True(again.ActiveInHierarchy);
    }

    [Fact]
    public void DestroyedAvailableInstancesAreDroppedNotHandedOut()
    {
        var (world, tags, template) = Setup("destroyed");
        var parent = MakeParent(world, "parent", Vector3.Zero);
        var a = tags.SpawnObject(template, "a", parent, false);
        var b = tags.SpawnObject(template, "b", parent, false);
        var c = tags.SpawnObject(template, "c", parent, false);
        tags.ReleaseObject(a);
        tags.ReleaseObject(b);
        tags.ReleaseObject(c);
        // Destroying goes past the pool, which still lists both objects as available until a spawn
        // looks at them.
        world.DestroyImmediate(a);
        world.DestroyImmediate(b);

        Assert.Same(c, tags.SpawnObject(template, "reused", parent, false));
        // The one spawn took c and also cleared out the two destroyed entries, so the next spawn
        // has nothing to reuse and must copy the template.
        Assert.Empty(tags.availableInstances);
        var fresh = tags.SpawnObjectWithoutTransformSet(template, "fresh", parent, false);
        Assert.False(fresh.IsDestroyed);
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
    }

    [Fact]
    public void ComponentInstancesSwitchTheirSceneObject()
    {
        var (world, tags, template) = Setup("components");
        var parent = MakeParent(world, "parent", Vector3.Zero);
        // Given a component, the pool tracks and returns the copy's component, but it is the scene
        // object behind it that gets switched on and off.
        var spark = tags.SpawnObject(template.GetComponent<Spark>()!, "spark", parent, false);
        Assert.NotSame(template, spark.SceneObject);
        tags.ReleaseObject(spark);
        Assert.False(spark.SceneObject.ActiveSelf);
        Assert.Same(spark, tags.SpawnObject(template.GetComponent<Spark>()!, "spark", parent, false));
        Assert.True(spark.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ReleasingAnUnoccupiedObjectFailsAndChangesNothing()
    {
        var (world, tags, template) = Setup("twice");
        // A null parent is allowed when spawning.
        var obj = tags.SpawnObject(template, "a", null, false);
        tags.ReleaseObject(obj);
        // After the first release the object is listed as available, no longer as occupied, so the
        // second release is refused. Otherwise one instance could end up with two users.
        var error = Assert.Throws<InvalidOperationException>(() => tags.ReleaseObject(obj));
        Assert.Equal("Trying to release an unoccupied object (tag: twice)", error.Message);
        Assert.Single(tags.availableInstances);
        Assert.Empty(tags.occupiedInstances);

        var stranger = world.CreateObject("stranger");
        Assert.Throws<InvalidOperationException>(() => tags.ReleaseObject(stranger));
        // Still active, so the check comes before the object is switched off.
        Assert.True(stranger.ActiveSelf);
        Assert.Single(tags.availableInstances);
    }

    [Fact]
    public void ReleaseAllMakesEveryOccupiedInstanceAvailableAndInactive()
    {
        var (_, tags, template) = Setup("release all");
        // On a pool that has not spawned anything this does nothing and does not throw.
        tags.ReleaseAllObjects();
        Assert.Empty(tags.availableInstances);

        var spawned = new[]
        {
            tags.SpawnObject(template, "a", null, false),
            tags.SpawnObject(template, "b", null, false),
            tags.SpawnObject(template, "c", null, false),
        };
        // Three instances, so that one skipped while the occupied entries are emptied would show
        // in the counts.
        tags.ReleaseAllObjects();
        Assert.Empty(tags.occupiedInstances);
        Assert.Equal(3, tags.availableInstances.Count);
        Assert.All(spawned, o => Assert.False(o.ActiveSelf));
    }
}

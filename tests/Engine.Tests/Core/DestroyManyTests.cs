/*
 * Checks the bookkeeping after World.Destroy, which the following World.Frame completes: parents,
 * scenes and the world's object list drop the destroyed objects and keep the rest in order. Family
 * builds the parent with its children for two of the tests; the third uses root objects.
 */
namespace BerryBrute.Engine.Tests.Core;

/// <summary>Many objects destroyed in one frame (a collapse's rubble going): each list they leave
/// keeps the others in order, and until the world's own lists are compacted the destroyed take no
/// part in the frame.</summary>
public class DestroyManyTests
{
    sealed class Ticker : Behaviour
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    /// <summary>
    /// The parent is created first, so it leads world.Objects. One frame is run before returning,
    /// so tests start with objects that have already taken part in a frame.
    /// </summary>
    static (World World, SceneObject Parent, List<SceneObject> Children) Family(int count)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var parent = world.CreateObject("parent");
        var children = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var child = world.CreateObject("child " + i);
            child.AddComponent<Ticker>();
            child.Transform.SetParent(parent.Transform, worldPositionStays: false);
            children.Add(child);
        }
        world.Frame(1f / 120f);
        return (world, parent, children);
    }

    /// <summary>
    /// The numbers are the first index, the step and how many to take. (0, 2) picks the 50 even
    /// children, since the loop stops at 100; (0, 1, 50) picks 0 to 49; (99, 1) picks only the
    /// last.
    /// </summary>
    [Theory]
    [InlineData("every other", 0, 2)]
    [InlineData("the first half", 0, 1, 50)]
    [InlineData("the last", 99, 1)]
    [InlineData("all", 0, 1)]
    public void DestroyedChildrenLeaveTheirParentAndTheRestKeepTheirOrder(string which, int first, int step, int count = 100)
    {
        _ = which;
        var (world, parent, children) = Family(100);
        var gone = new HashSet<SceneObject>();
        for (int i = first; i < Math.Min(100, first + count * step); i += step) gone.Add(children[i]);
        // In an order of their own, not the parent's.
        foreach (var child in gone.Reverse()) world.Destroy(child);

        world.Frame(1f / 120f);

        var expected = children.Where(c => !gone.Contains(c)).Select(c => c.Transform).ToList();
        Assert.Equal(expected, parent.Transform.Children);
        Assert.All(gone, c => Assert.Null(c.Transform.Parent));
        Assert.All(gone, c => Assert.True(c.IsDestroyed));
        // Children left the world's list as well, and the parent still stands before the
        // survivors.
        Assert.Equal(expected.Select(t => t.SceneObject).Prepend(parent), world.Objects);
    }

    [Fact]
    public void DestroyedRootsLeaveTheirSceneInOrder()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var roots = Enumerable.Range(0, 20).Select(i => world.CreateObject("root " + i)).ToList();
        world.Frame(1f / 120f);
        // Destroys 19, 16, 13 and so on down to 1, seven of the twenty, from last to first. The
        // filter below keeps those whose distance from 19 is no multiple of 3.
        for (int i = 19; i >= 0; i -= 3) world.Destroy(roots[i]);

        world.Frame(1f / 120f);

        var scene = world.Scenes.ActiveScene;
        Assert.Equal(roots.Where((_, i) => (19 - i) % 3 != 0), scene.RootObjects);
    }

    [Fact]
    public void AFewDestroyedAmongManyTakeNoPartInLaterFrames()
    {
        // Too few to compact the world's lists at once: the destroyed entries wait in them.
        var (world, _, children) = Family(100);
        var doomed = children[0].GetComponent<Ticker>()!;
        var kept = children[1].GetComponent<Ticker>()!;
        world.Destroy(children[0]);
        world.Frame(1f / 120f);
        // Read after the frame that completed the destruction, so an update during that frame
        // would not count against the check.
        int before = doomed.updates, keptBefore = kept.updates;

        for (int i = 0; i < 5; i++) world.Frame(1f / 120f);

        Assert.Equal(before, doomed.updates);
        Assert.Equal(keptBefore + 5, kept.updates);
        // The destroyed ticker was created before this one, so a search that failed to skip it
        // would return it first.
        Assert.Same(kept, world.FindObjectOfType<Ticker>());
        Assert.DoesNotContain(children[0], world.Objects);
    }
}

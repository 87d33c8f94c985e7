namespace BerryBrute.Game.Tests.Levels;

using System.Globalization;

/// <summary>
/// The first town with the bot, played as the allocation benchmark plays it: after the first
/// seconds, no frame in which nothing came into the world allocates on the game's thread. That
/// covers the hits and the rubble falling, tumbling and settling (bodies, contact lists and
/// groups readied at the load), the meals (flights and refills begun again), the shakes, the
/// bullets and their trails taken from their pool, the bushes a rule shows, the damage numbers
/// going. Frames that add objects (the floating texts, a building's bricks) may allocate. It runs
/// on its own: its collections would hold up the other tests, and their work would blur its count.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class QuietFramesTests
{
    [Fact]
    public void TheFirstTownWithTheBotAllocatesOnlyInFramesThatAddObjects()
    {
        // The same seed plays the same game frame for frame. The runtime does some work of its
        // own (code compiled again as it warms up, sooner or later as the machine is busy) on
        // whatever thread meets it, so a frame is only blamed when it allocates in three plays.
        // Full collections come at any moment in a long session (and in a test process shared
        // with others); what the runtime drops in one and builds again on use (its caches of a
        // type's details) must not be built mid-play. A thread keeps them coming meanwhile.
        using var collections = new CollectionsMeanwhile();
        var first = QuietAllocations(out _);
        var second = QuietAllocations(out _);
        var third = QuietAllocations(out int mostRubble);
        Assert.True(collections.Seen > 100, $"{collections.Seen} full collections during the plays");

        Assert.Empty(third.Keys.Intersect(second.Keys).Intersect(first.Keys).Select(frame => third[frame]));
        // The stretch saw bricks knocked loose.
        Assert.True(mostRubble >= 10, $"{mostRubble} bricks of rubble at most");
    }

    /// <summary>Frames 600 to 2,600 of a play: the ones without new objects that allocated, by
    /// frame; and the most loose bricks at once in them.</summary>
    static Dictionary<int, string> QuietAllocations(out int mostRubble)
    {
        using var level = LevelFixture.Load(level: 1, autoplay: true);
        var world = level.World;
        level.Host.Step(600);
        mostRubble = 0;
        var allocating = new Dictionary<int, string>(2000);
        for (int i = 0; i < 2000; i++)
        {
            long added = world.ObjectsAdded;
            long before = GC.GetAllocatedBytesForCurrentThread();
            level.Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0 && world.ObjectsAdded == added)
                allocating[i] = string.Create(CultureInfo.InvariantCulture, $"{world.Clock.Time:0.000} s: {bytes} B");
            mostRubble = Math.Max(mostRubble, level.Buildings.RubbleCount);
        }
        return allocating;
    }

    /// <summary>A thread that runs a full collection every few milliseconds until disposed.</summary>
    sealed class CollectionsMeanwhile : IDisposable
    {
        readonly Thread thread;
        readonly int startCount = GC.CollectionCount(2);
        volatile bool stop;

        public CollectionsMeanwhile()
        {
            thread = new Thread(() =>
            {
                while (!stop)
                {
                    GC.Collect();
                    Thread.Sleep(2);
                }
            }) { IsBackground = true, Name = "collects meanwhile" };
            thread.Start();
        }

        public int Seen => GC.CollectionCount(2) - startCount;

        public void Dispose()
        {
            stop = true;
            thread.Join();
        }
    }
}
